/*
 * Loads the two table archives the build ships and parses the assets in them, so a table that no
 * longer reads fails here under its own name. The test points the streaming path at the content
 * beside the test binaries, clears the shared game root, open archives and manifest, and asks the
 * asset manager for both archives. It steps frames until both have reported, then goes through
 * their asset names. The finally block clears the same shared state and puts the old path back, so
 * later tests do not see this content.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

/// <summary>The tables the build ships, read the way the game reads them.</summary>
[Collection("GameState")]
public class ShippedTablesTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    [Fact]
    public void Shipped_table_archives_load_and_every_table_parses()
    {
        Assert.True(File.Exists(Path.Combine(Shipped, "ab_def", "ab_def")), "the game build puts the shipped content next to the tests");
        var old = Application.StreamingPath;
        Application.StreamingPath = Shipped;
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        // Archives and manifest are static state, so what was loaded under the old path has to go
        // before the manager is asked for anything.
        ABManifestLoader.Reset();
        try
        {
            var am = AssetManager.GetInstance();
            var heard = new List<string>();
            am.LoadArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, heard.Add);
            am.LoadArchive(GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG, heard.Add);
            // The loads finish over frames: time and scene are stepped by hand, 1/60 s a turn,
            // until both callbacks have added their archive's name.
            Waiting.Until(() => heard.Count >= 2, () => { Time.Advance(1f / 60f); Scene.Current.Step(new InputState()); }, "the table archives");
            Assert.Contains("csvconfig/csvconfig.ab", heard);
            Assert.Contains("jsonconfig/jsonconfig.ab", heard);

            var firebase = CSVDataManager.GetInstance().LoadFromArchive("csvconfig", "csvconfig", "FirebaseConfig", false)!;
            Assert.Equal(new[] { "GamePlayBottomVideo", "LevelTest2", "EventGameLevel", "Leaderboard_1" },
                new[] { "2", "3", "4", "5" }.Select(k => firebase[k]!["FirebaseKey"]));

            var csv = AssetArchive.FindLoaded("csvconfig/csvconfig.ab")!;
            // The asset name doubles as the assertion message, which tells a failing table from
            // the rest.
            foreach (var name in csv.GetAllAssetNames())
                Assert.True(CSVDataManager.GetInstance().LoadFromArchive("csvconfig", "csvconfig", name, false) != null, name);
            var json = AssetArchive.FindLoaded("jsonconfig/jsonconfig.ab")!;
            foreach (var name in json.GetAllAssetNames())
                Assert.True(JsonManager.GetInstance().LoadFromArchive("jsonconfig", "jsonconfig", name, false).GetDataCount() >= 0, name);
        }
        finally
        {
            AssetArchive.UnloadAll(true);
            ABManifestLoader.Reset();
            GameRoot.Renew();
            Application.StreamingPath = old;
        }
    }
}
