/*
 * Loads the language texts and the configuration tables into the model's fields, then derives the
 * default store prices from one of them. LoadConfig drives the work: language first, then one
 * LoadTable call per table, with FillPrices run only after ShopConfig is set. A table missing from
 * the archive is logged and leaves its field null, so readers must allow for null.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

public sealed partial class GameGlobalDataModel
{
    public const int ShopRowCount = 16;

    public CSVTable? MissionConfig;
    public CSVTable? ImageAssetConfig;
    public CSVTable? ThemeConfig;
    public CSVTable? ShopConfig;
    public CSVTable? ShopBoosterConfig;
    public CSVTable? FirebaseCsvConfig;
    public CSVTable? AllShapeDataConfig;
    /// <summary>The last master download table.</summary>
    public CSVTable? mCloudConfig;

    /// <summary>Loads the language texts and the configuration tables once the start-up archives are in.</summary>
    public void LoadConfig()
    {
        var language = CurLanguage;
        // Only an unreadable language table is caught here, so the tables below still load after
        // it.
        try { LauguageMgr.GetInstance().LoadLauguageCache((int)language); }
        catch (JsonAnlysisException e) { Log.Error($"GameGlobalDataModel.LoadConfig: language table unreadable: {e.Message}"); }
        ModelHooks.EventLanguage(language);
        ModelHooks.TournamentLanguage(language);

        MissionConfig = LoadTable("MissionConfig");
        ImageAssetConfig = LoadTable("ImageAssetConfig");
        ThemeConfig = LoadTable("ThemeConfig");
        ShopConfig = LoadTable("ShopConfig");
        ShopBoosterConfig = LoadTable("ShopBoosterConfig");
        FillPrices();
        FirebaseCsvConfig = LoadTable("FirebaseConfig");
        AllShapeDataConfig = LoadTable("ShapeData");
    }

    private static CSVTable? LoadTable(string name)
    {
        var table = CSVDataManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, name, false);
        if (table == null) Log.Error($"GameGlobalDataModel.LoadConfig: table {name} is not in the archive {GameDef.UILAYER_PATH_CSVCONFIG}.");
        return table;
    }

    /// <summary>The default prices of the sixteen store products, by store key.</summary>
    private void FillPrices()
    {
        if (ShopConfig == null) return;
        // Rows are fetched by the texts "1" to "16"; a row numbered 17 would be ignored until
        // ShopRowCount grows.
        for (int row = 1; row <= ShopRowCount; row++)
        {
            var data = ShopConfig[row.ToString(CultureInfo.InvariantCulture)];
            if (data == null)
            {
                Log.Error($"GameGlobalDataModel.LoadConfig: ShopConfig has no row {row}.");
                continue;
            }
            string key = data["IAPKey"];
            // Comparing IDs lets a repeated load rewrite its own entry unreported. If rows 3 and 7
            // share a key, the clash is logged and row 7 wins.
            if (PriceDic.ContainsKey(key) && PriceDic[key].ID != row)
                Log.Error($"GameGlobalDataModel.LoadConfig: ShopConfig rows {PriceDic[key].ID} and {row} share the store key '{key}'.");
            // Text that does not parse, such as "1,99", gives price 0, and the entry is still
            // stored.
            float.TryParse(data["DefPrice"], NumberStyles.Float, CultureInfo.InvariantCulture, out float price);
            PriceDic[key] = new PirceInfo(row, data["DefPriceStr"], price);
        }
    }
}
