/*
 * Turns the rows of the shop and booster tables into ShopItemInfo products and decides which of
 * them are on offer. ReadItems runs ReadTable over both tables; each row goes through ParseRow and
 * lands in _shopItemDic by id and in _allGroupDic by group. ApplyOfferRules then overwrites the
 * show flags of the packs, the ads removal and the subscriptions, so it has to run after the
 * tables are read and before rows are built from the flags. CatalogueItem serves single lookups,
 * even before the catalogue is filled.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

// The catalogue: the two shop tables read into products, and the rules that decide what is on offer now.
public partial class ShopScrollView
{
    public const int NoAdsRow = 1;
    /// <summary>
    /// ApplyOfferRules compares these ids with the result of CheckShopPackState, so they have to
    /// stay the ids that method returns.
    /// </summary>
    public static readonly int[] PackRows = { 8, 9, 10 };
    /// <summary>
    /// Only the first of these can be put on offer by ApplyOfferRules; the others are hidden there.
    /// </summary>
    public static readonly int[] SubscriptionRows = { 13, 14, 15 };
    /// <summary>
    /// Both ends are read. Booster rows share one dictionary with the shop rows, so the two id
    /// ranges must not overlap.
    /// </summary>
    public const int FirstBoosterRow = 5001, LastBoosterRow = 5006;

    public static readonly int[] SubscriptionGroups = { 11, 12, 13 };
    public const int NoAdsGroup = 14;
    public static readonly int[] PackGroups = { 1001, 1002, 1003 };
    public const int BoosterGroup = 4000, CoinGroup = 5000;

    /// <summary>Reads the shop rows, then the booster rows, into the catalogue and their groups, and publishes the catalogue.</summary>
    private void ReadItems()
    {
        var model = Model;
        _shopConfig = model.ShopConfig;
        _shopBoosterConfig = model.ShopBoosterConfig;
        ReadTable(_shopConfig, "ShopConfig", 1, GameGlobalDataModel.ShopRowCount, shopRows: true);
        model.ShopItemDic = _shopItemDic;
        ReadTable(_shopBoosterConfig, "ShopBoosterConfig", FirstBoosterRow, LastBoosterRow, shopRows: false);
        // Display order matters beyond looks: a coin pack that joins a visibility entry needs the
        // pack that creates the entry to be built before it.
        foreach (var rows in _allGroupDic.Values) rows.Sort((a, b) => a.SortIndex.CompareTo(b.SortIndex));
    }

    private void ReadTable(CSVTable? table, string name, int first, int last, bool shopRows)
    {
        if (table == null)
        {
            Log.Warn($"ShopScrollView: the table {name} is not loaded; its products are not on sale.");
            return;
        }
        // A bad row is logged and skipped, and the rest of the table still goes on sale.
        for (int id = first; id <= last; id++)
        {
            var row = table[id.ToString(CultureInfo.InvariantCulture)];
            var info = row == null ? null : ParseRow(row, id, shopRows);
            if (info == null)
            {
                Log.Error($"ShopScrollView: {name} row {id} is missing or unreadable; it is not on sale.");
                continue;
            }
            // Reading an id again would replace it here but add a second copy to its group below,
            // so the groups have to be empty when reading starts.
            _shopItemDic[id] = info;
            if (!_allGroupDic.TryGetValue(info.GroupSort, out var group)) _allGroupDic[info.GroupSort] = group = new List<ShopItemInfo>();
            group.Add(info);
        }
    }

    /// <summary>A shop row from the published catalogue, or read from the table before the list was built; null when neither has it.</summary>
    public static ShopItemInfo? CatalogueItem(int id)
    {
        // Before the catalogue is filled, each call parses a new object and does not store it. Its
        // IfShow is then the table's own flag, without the offer rules applied.
        var model = GameGlobalDataModel.GetInstance();
        if (model.ShopItemDic.TryGetValue(id, out var info)) return info;
        var row = model.ShopConfig?[id.ToString(CultureInfo.InvariantCulture)];
        return row == null ? null : ParseRow(row, id, shopRow: true);
    }

    /// <summary>One table row as a product; null (logged) when a number or the group is unreadable.</summary>
    public static ShopItemInfo? ParseRow(CSVDataObject row, int id, bool shopRow)
    {
        try
        {
            var info = new ShopItemInfo
            {
                ID = id,
                ItemType = (ShopItemType)row.getIntForKey("ShopItemType"),
                Reward = row.getIntForKey("Reward"),
                DefPrice = row["DefPriceStr"],
                SortIndex = row.getIntForKey("SortIndex"),
                Info = Parts(row["Info"]).ToList(),
                IapKey = row["IAPKey"],
            };
            // The cell reads show flag, limit type, time: "1^2^24" gives a shown product with
            // TimeLimit and a LimitTime of 24, and "0^1" a hidden one with NoLimit.
            var limit = Parts(row["LimitType"]);
            if (limit.Length >= 2)
            {
                info.IfShow = limit[0] != "0";
                info.LType = limit[1] switch { "2" => LimitType.TimeLimit, "0" => LimitType.Null, _ => LimitType.NoLimit };
                if (info.LType == LimitType.TimeLimit && limit.Length > 2)
                    info.LimitTime = float.Parse(limit[2], NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            else
            {
                // An empty or one-part cell means shown and unlimited, even when that single part
                // is "0".
                info.IfShow = true;
                info.LType = LimitType.NoLimit;
            }
            var group = Parts(row["GroupType"]);
            // All three parts are needed: the first picks the group, and the other two pick the
            // frame and row templates.
            if (group.Length < 3)
            {
                Log.Error($"ShopScrollView: row {id} has the group '{row["GroupType"]}', not three parts.");
                return null;
            }
            info.GroupSort = Extensions.IntParse(group[0]);
            info.GroupIndex_1 = Extensions.IntParse(group[1]);
            info.GroupIndex_2 = Extensions.IntParse(group[2]);
            if (shopRow)
            {
                var extra = Parts(row["RewardExtra"]);
                // Only the second part counts, so "1^5" gives 5; a cell with fewer parts gives 0.
                info.RewardExtra = extra.Length > 1 ? Extensions.IntParse(extra[1]) : 0;
            }
            return info;
        }
        catch (FormatException e)
        {
            // Only a FormatException becomes a skipped row; any other exception reaches the
            // caller.
            Log.Error($"ShopScrollView: row {id} holds a number it cannot read ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Empty parts are dropped and later ones move left: "1^^24" gives two parts, "1" and "24".
    /// </summary>
    private static string[] Parts(string text) => text.Split('^', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>What is on offer now, over the tables' show flags: one timed pack, the ads removal while ads run, no subscription row in group 1.</summary>
    public static void ApplyOfferRules(IReadOnlyDictionary<int, ShopItemInfo> items, GameGlobalDataModel model)
    {
        // At most one pack can match. A result that is none of the three ids hides them all.
        int pack = model.CheckShopPackState();
        foreach (int id in PackRows)
            if (items.TryGetValue(id, out var info)) info.IfShow = id == pack;
        // Needs ads to be running, and is withheld from subscribers in test group 2.
        if (items.TryGetValue(NoAdsRow, out var noAds))
            noAds.IfShow = !(model.SubscribeGroupTest == 2 && model.IsSubcribe) && model.HAVE_ADS;
        // Hidden first for everyone, so the early return below leaves them hidden; group 2 players
        // without a subscription then get the first one back.
        foreach (int id in SubscriptionRows)
            if (items.TryGetValue(id, out var info)) info.IfShow = false;
        if (model.SubscribeGroupTest != 2) return;
        Log.Info("---purchase  shop Check");
        if (!model.IsSubcribe && items.TryGetValue(SubscriptionRows[0], out var weekly)) weekly.IfShow = true;
    }
}
