/*
 * Checks that CSV and JSON tables can be read by archive and text name once their scrambled
 * archives have loaded. Two archives and the manifest are written, AssetManager loads both while
 * the fixture steps frames, and the two data managers then parse the texts. A missing CSV text
 * gives null, while a missing JSON text throws.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

[Collection("GameState")]
public class ArchiveTableTests
{
    [Fact]
    public void Tables_and_key_value_texts_come_out_of_their_archives()
    {
        TestLog.ExpectErrors("ConfigManagerByJson: the key", "Pondrel.Game.Framework.AssetLoader/LoadResource<T>");
        using var f = new ShippedArchives();
        // The line under the header is not data; the row with ID 1 follows it, so looking up 1 and
        // then Data gives 3^1#111.
        f.AddTexts("csvconfig/csvconfig.ab", new() { ["ShapeData"] = "ID,Data\n-\n1,3^1#111\n" });
        f.AddTexts("jsonconfig/jsonconfig.ab", new()
        {
            ["UIFormsConfigInfo"] = """{"ConfigInfo":[{"Key":"GameLogoLayer","Value":"layer_1/GameLogoLayer"}]}""",
            ["Twice"] = """{"ConfigInfo":[{"Key":"a","Value":"1"},{"Key":"a","Value":"2"}]}""",
        });
        f.WriteManifest();
        var am = AssetManager.GetInstance();
        int loaded = 0;
        am.LoadArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, _ => loaded++);
        am.LoadArchive(GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG, _ => loaded++);
        // Both callbacks must have run first, because the lookups below do not wait for a load.
        f.Until(() => loaded == 2);

        var shapes = CSVDataManager.GetInstance().LoadFromArchive("csvconfig", "csvconfig", "ShapeData", false)!;
        Assert.Equal("csvconfig/csvconfig/ShapeData", shapes.Name);
        Assert.Equal("3^1#111", shapes["1"]!["Data"]);
        Assert.Null(CSVDataManager.GetInstance().LoadFromArchive("csvconfig", "csvconfig", "Nothing", false));

        var forms = JsonManager.GetInstance().LoadFromArchive("jsonconfig", "jsonconfig", "UIFormsConfigInfo", true);
        Assert.Equal("layer_1/GameLogoLayer", forms.dataStr["GameLogoLayer"]);
        // Key a stands twice in this text, with values 1 and 2, and the load throws rather than
        // pick one.
        Assert.Throws<JsonAnlysisException>(() => JsonManager.GetInstance().LoadFromArchive("jsonconfig", "jsonconfig", "Twice", false));
        Assert.Throws<JsonAnlysisException>(() => JsonManager.GetInstance().LoadFromArchive("jsonconfig", "jsonconfig", "Nothing", false));
    }
}
