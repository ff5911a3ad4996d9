using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>The running level: its shape, its board in play, its kinds, the slot bar and the score.</summary>
public class GamePlayDataModel
{
    public const int MaxLayerCount = 21;

    /// <summary>The shape table ("ShapeData"): shape index → "Data", "FirstRange", "RandRange".</summary>
    public IShapeTable? AllShapeData;
    public int CurShapeIndex = 1;
    public int CurLevelIndex = 1;
    /// <summary>Tiles of the loaded shape.</summary>
    public int CurMapCell;
    public string CurImageAsset = "1";
    /// <summary>The loaded shape; its records and nodes belong to the pool.</summary>
    public List<ShapeLayerInfo> CurShapeData = new();
    /// <summary>The board in play: own records sharing the loaded shape's nodes.</summary>
    public List<ShapeLayerInfo> CurPlayShapeData = new();
    /// <summary>Kind → tile count drawn for the board, in the order the kinds were drawn.</summary>
    public Dictionary<int, int> CurImageCount = new();
    public int ImageTypeCount = 5;
    public Queue<CellInfo> SelectCellPool = new();
    public List<Vector3> SelectCellPos = new();
    public List<CellInfo> CurSelectCell = new();
    public Node?[] ShapeLayerRoot = new Node?[MaxLayerCount];
    public int CurScore;
    public int StarCount;
    public int ExtraSeatNum;
    public GameModelInfo CurGameSpecialModelInfo = new();
}
