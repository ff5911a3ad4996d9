using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Theme tiles: kind 26, dressed with the running event's collectible, dealt from whole triples of ordinary
/// tiles so every kind keeps a multiple of three; taken off and dealt again around a shuffle.
/// </summary>
public partial class GamePlayLayer
{
    public const int ThemeKind = 26;
    public const string ThemeCollectibleAsset = "cl_ActivityProp";

    /// <summary>Theme tiles per kind, counted before a shuffle.</summary>
    private readonly Dictionary<int, int> themeCellTypes = new();

    /// <summary>3 to <see cref="MaxThemeCellCount"/> in steps of 3 (0 for an empty board): a twentieth of the tiles plus 0 to 5.</summary>
    public int GetThemeCellCount(int tileCount)
    {
        if (tileCount <= 0) return 0;
        int n = GameRandom.Range(0, 6) + (int)(tileCount / 20f);
        n = (n + 2) / 3 * 3;
        if (n > MaxThemeCellCount) n = MaxThemeCellCount;
        else if (n == 0) n = 3;
        return n;
    }

    public void Create_ThemeCells()
    {
        var list = SpecialList(CellType.Special_Theme);
        list.Clear();
        var board = Board;
        var kinds = new List<int>();
        var counts = new Dictionary<int, int>();
        int tiles = 0;
        foreach (var layer in board)
            foreach (var c in layer.mapData)
            {
                if (c.state == CellState.No_Fill || c.imageType == 0) continue;
                tiles++;
                if (!counts.ContainsKey(c.imageType)) { counts[c.imageType] = 0; kinds.Add(c.imageType); }
                counts[c.imageType]++;
            }
        var special = GetUseImageCount();
        int themeCount = GetThemeCellCount(tiles);
        Log.Info("ThemeSet Count " + themeCount.ToString(CultureInfo.InvariantCulture));
        if (themeCount == 0) return;

        var give = new Dictionary<int, int>();
        int given = 0;
        foreach (int kind in kinds)
        {
            int ordinary = counts[kind] - special.GetValueOrDefault(kind);
            if (ordinary < 3) continue;
            int amount = ordinary / 3 * 3;
            if (given + amount >= themeCount)
            {
                give[kind] = themeCount - given;
                given = themeCount;
                break;
            }
            give[kind] = amount;
            given += amount;
        }

        var collectible = ThemeCollectibleSprite();
        for (int l = board.Count - 1; l >= 0 && list.Count < themeCount; l--)
            RandomThemeCellInLayer(board[l], give, themeCount, collectible);
    }

    /// <summary>Converts a layer's tiles, in place order, while their kinds still owe theme tiles.</summary>
    private void RandomThemeCellInLayer(ShapeLayerInfo layer, Dictionary<int, int> give, int themeCount, Sprite? collectible)
    {
        var list = SpecialList(CellType.Special_Theme);
        foreach (var c in layer.mapData)
        {
            if (list.Count >= themeCount) return;
            if (c.state == CellState.No_Fill || c.cellType is CellType.Special_1 or CellType.Special_2) continue;
            if (!give.TryGetValue(c.imageType, out int left) || left <= 0) continue;
            give[c.imageType] = left - 1;
            c.imageType = ThemeKind;
            c.SetSpecial_Theme(collectible);
            list.Add(c);
        }
    }

    /// <summary>Kinds of the current mode's special tiles (none in the normal mode).</summary>
    protected Dictionary<int, int> GetUseImageCount()
    {
        var result = new Dictionary<int, int>();
        var type = CurPlayMode switch
        {
            GamePlayState.GameSpecial_1 => CellType.Special_1,
            GamePlayState.GameSpecial_2 => CellType.Special_2,
            _ => CellType.Normal,
        };
        if (type == CellType.Normal) return result;
        foreach (var c in SpecialList(type)) result[c.imageType] = result.GetValueOrDefault(c.imageType) + 1;
        return result;
    }

    /// <summary>The running event's collectible; none when its archive is not loaded.</summary>
    protected virtual Sprite? ThemeCollectibleSprite()
    {
        string archive = FrameworkHooks.EventArchive(EventGameDataModel.GetInstance().CurconfigID);
        if (string.IsNullOrEmpty(archive)) return null;
        var frame = AssetManager.GetInstance().LoadResourceFromSubAsset<SpriteFrame>(archive, ThemeCollectibleAsset, ThemeCollectibleAsset, false);
        return frame == null ? null : Sprite.From(frame);
    }

    /// <summary>A theme tile leaving the bar gets the ordinary look back.</summary>
    public void ResetSpecial_Theme(CellInfo barTile) => barTile.ResetSpecial_Theme();

    protected void BeforeShuffle_Theme()
    {
        themeCellTypes.Clear();
        var list = SpecialList(CellType.Special_Theme);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.state == CellState.Clear) continue;
            themeCellTypes[c.imageType] = themeCellTypes.GetValueOrDefault(c.imageType) + 1;
            c.ClearSpecialCell();
            list.RemoveAt(i);
        }
    }

    protected void AfterShuffle_Theme()
    {
        var list = SpecialList(CellType.Special_Theme);
        var collectible = ThemeCollectibleSprite();
        foreach (var layer in Board)
            foreach (var c in layer.mapData)
            {
                if (c.state is not (CellState.CanClick or CellState.CanNotClick) || c.cellType != CellType.Normal) continue;
                if (!themeCellTypes.TryGetValue(c.imageType, out int left) || left <= 0) continue;
                themeCellTypes[c.imageType] = left - 1;
                c.SetSpecial_Theme(collectible);
                list.Add(c);
            }
    }
}
