/*
 * Runs the model's configuration load against small archives built for the test, under a French
 * system culture. LoadArchives writes the tables and the French texts, loads both archives and
 * waits for them, and must come before LoadConfig, which reads from them. The number of shop rows
 * is the one thing that varies: 16 satisfies the loader, while 10 makes it report gaps.
 */
using System.Globalization;
using System.Text;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public class LoadConfigTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly ShippedArchives _archives = new();

    public LoadConfigTests()
    {
        // The fixture's table archive holds only the tables these cases read.
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet, "ShopBoosterConfig");
        // Drops the language manager so that the next one is created under the culture set below;
        // Dispose drops it again so the French one doesn't reach later tests.
        GameServices.Current.Forget(typeof(LauguageMgr));
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("fr-FR");
    }

    public void Dispose()
    {
        GameServices.Current.Forget(typeof(LauguageMgr));
        _archives.Dispose();
        _state.Dispose();
    }

    private void LoadArchives(int shopRows)
    {
        // Two heading lines come before the data, the names and a line of dashes. Row 12 then
        // reads 12,pondrel.pack12,$12.99,12.99.
        var shop = new StringBuilder("ID,IAPKey,DefPriceStr,DefPrice\n-,-,-,-\n");
        for (int i = 1; i <= shopRows; i++) shop.Append($"{i},pondrel.pack{i},${i}.99,{i}.99\n");
        _archives.AddTexts("csvconfig/csvconfig.ab", new()
        {
            ["ShopConfig"] = shop.ToString(),
            ["ShapeData"] = "ID,Data\n-\n1,x\n",
            ["MissionConfig"] = "ID,Stage,Type,Target,Reward\n-,-,-,-,-\n1,1,2,10,50\n",
            ["ImageAssetConfig"] = "ID,ImageID,Type,Target,SortIndex,PackageIndex,ABIndex\n-,-,-,-,-,-,-\n1,1,0,0,1,1,1\n",
            ["ThemeConfig"] = "ID,BackgroundID,Group,GroupSort,SortIndex,Type,Stage,Target,ABIndex\n-,-,-,-,-,-,-,-,-\n1,1,1,1,1,0,1,0,1\n"
        });
        _archives.AddTexts("jsonconfig/jsonconfig.ab", new()
        {
            ["LauguageJSONConfig_FR"] = """{"ConfigInfo":[{"Key":"bt_ok","Value":"D'accord"}]}""",
        });
        // Written once both archives have been added and before the first load is asked for.
        _archives.WriteManifest();
        int loaded = 0;
        AssetManager.GetInstance().LoadArchive("csvconfig", "csvconfig", _ => loaded++);
        AssetManager.GetInstance().LoadArchive("jsonconfig", "jsonconfig", _ => loaded++);
        // Loading finishes through callbacks, so the test has to wait for both before it may read
        // a table.
        _archives.Until(() => loaded == 2);
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void Loading_the_configuration_sets_the_language_and_the_default_prices()
    {
        // The fixture has no FirebaseConfig table, so these errors are expected and must be
        // announced before the load.
        TestLog.ExpectErrors("GameGlobalDataModel.LoadConfig: table FirebaseConfig is not in the archive csvconfig", "Pondrel.Game.Framework.AssetLoader/LoadResource<T>");
        LoadArchives(16);
        var model = GameStateSandbox.Model;
        model.LoadConfig();

        Assert.Equal("D'accord", LauguageMgr.GetInstance().ShowText("bt_ok"));
        // Two further language holders, for events and for tournaments, have to follow the same
        // culture.
        Assert.Equal(LanguageType.FR, EventsLanguageMgr.mCurLanguageType);
        Assert.Equal(TournamentLanguageControl.LanguageType.FR, TournamentLanguageControl.GetLanguageType());
        Assert.Equal(16, model.PriceDic.Count);
        var pack = model.PriceDic["pondrel.pack12"];
        // The entry is found by its IAPKey, and RealPrice comes from the DefPriceStr column.
        Assert.Equal((12, "$12.99", 12.99f), (pack.ID, pack.RealPrice, pack.DefPrice));
        Assert.NotNull(model.AllShapeDataConfig);
        // Table cells come back as text, hence "50" and not a number.
        Assert.Equal("50", model.MissionConfig!["1"]!["Reward"]);
        Assert.Equal("1", model.ImageAssetConfig!["1"]!["ImageID"]);
    }

    [Fact]
    public void Missing_shop_rows_are_logged_and_the_rest_still_load()
    {
        TestLog.ExpectErrors("GameGlobalDataModel.LoadConfig: ShopConfig has no row", "GameGlobalDataModel.LoadConfig: table FirebaseConfig is not in the archive csvconfig", "Pondrel.Game.Framework.AssetLoader/LoadResource<T>", "The table not include data of this key");
        LoadArchives(10);
        var model = GameStateSandbox.Model;
        model.LoadConfig();
        Assert.Equal(10, model.PriceDic.Count);
        // The loader asks for rows beyond the table's end, so the first gap with ten rows is row
        // 11; the ten that exist must still be stored.
        Assert.Contains(_archives.Errors, e => e.Contains("ShopConfig has no row 11"));
    }
}
