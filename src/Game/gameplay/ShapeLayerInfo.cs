namespace Pondrel.Game.Gameplay;

/// <summary>One board layer: w × h records in row-major order, empty positions included.</summary>
public sealed class ShapeLayerInfo
{
    public int w;
    public int h;
    /// <summary>Filled positions.</summary>
    public int count;
    public List<CellInfo> mapData = new();

    public ShapeLayerInfo() { }

    public ShapeLayerInfo(int w, int h)
    {
        this.w = w;
        this.h = h;
        mapData = new List<CellInfo>(w * h);
    }
}
