using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Online;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.Content;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// The whole game, headless, measured with its own faces, in a tall and a wide window: the main page's tabs, every
/// form of "layer_1", of the start-up archive and of the tournament's archive, and each event's hint, in the eight
/// languages as the picker switches them, with no label cut, off its panel, too small to read or under an inline picture.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class TextsFitTests
{
    private static UIManager Ui => UIManager.GetInstance();

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Every_screen_reads_whole_in_every_language(int width, int height)
    {
        var faults = new List<string>();
        var opened = new HashSet<string>();
        var tournament = new List<string>();
        int hints = 0;
        OnMainPage(width, height, host =>
        {
            var forms = FormsOf(GameDef.UILAYER_PATH_LAYER_1).Where(f => f != GameDef.UILAYER_GAMEMAIN)
                .Select(f => (Name: f, Archive: GameDef.UILAYER_PATH_LAYER_1))
                .Concat(FormsOf(GameDef.UILAYER_PATH_SYS).Select(f => (Name: f, Archive: GameDef.UILAYER_PATH_SYS)))
                .Concat(FormsOf(GameDef.UILAYER_PATH_LEADERBOARD).Select(f => (Name: f, Archive: GameDef.UILAYER_PATH_LEADERBOARD)))
                .ToList();
            tournament = forms.Where(f => f.Archive == GameDef.UILAYER_PATH_LEADERBOARD).Select(f => f.Name).ToList();
            Console.WriteLine("tournament forms: " + string.Join(", ", tournament));
            foreach (var language in TextFit.Languages)
            {
                Pick(host, language);
                foreach (var tab in GameMainLayer.ButtonNames)
                {
                    host.Tap(tab);
                    host.RunSeconds(1.5f);
                    faults.AddRange(Scene.Current.Roots.SelectMany(TextFaults.Of).Select(f => $"{language} {tab}: {f}"));
                }
                host.Tap("HomeBt");
                host.RunSeconds(1);
                foreach (var (name, archive) in forms)
                {
                    var node = Open(name, archive);
                    if (node == null) continue;
                    opened.Add(name);
                    host.RunSeconds(1.2f);
                    if (!node.IsDestroyed) faults.AddRange(TextFaults.Of(node).Select(f => $"{language} {name}: {f}"));
                    Ui.CloseUIFormsAndClearCatch(name);
                    host.RunSeconds(0.3f);
                }
                // Each event's hint, from the event's own archive.
                var run = GameEventsRun.mInstance!;
                foreach (var id in run.mIActivityDic.Keys.ToList())
                {
                    run.ShowEventHint(id, false, null);
                    host.RunSeconds(1.2f);
                    var hint = Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(n => n.Name == "EventsHintLayer" && n.ActiveInHierarchy);
                    if (hint == null) continue;
                    hints++;
                    faults.AddRange(TextFaults.Of(hint).Select(f => $"{language} event {id} hint: {f}"));
                    hint.GetComponent<EventHintBase>()!.CloseFunc(null);
                    host.RunSeconds(0.5f);
                }
            }
        });
        Assert.True(hints >= 2 * TextFit.Languages.Length, "the events' hints did not open");
        Assert.Contains(GameDef.UILAYER_GAMETOURNAMENTLAYER, tournament);
        Assert.Empty(tournament.Except(opened));
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>Opens a form by name; the offers as their openers do, with the pack they show.</summary>
    private static Node? Open(string name, string archive) => name switch
    {
        GamePigPackLayer.NAME => GamePigPackLayer.Open(null, null)?.Node,
        GameShopPackLayer.NAME => GameShopPackLayer.Open(8, null, null)?.Node,
        _ when archive == GameDef.UILAYER_PATH_LEADERBOARD => TournamentUIController.OpenForm(name),
        _ => Ui.ShowUIForms(name, archive),
    };

    /// <summary>The forms of an archive that the form list names, in the archive's order.</summary>
    private static List<string> FormsOf(string archive)
    {
        var listed = JsonManager.GetInstance().LoadFromArchive(SysDefine.SYS_JSON_DEF_ROOT, SysDefine.SYS_JSON_DEF_ROOT, SysDefine.SYS_PATH_UIFORMS_CONFIG_INFO, false).dataStr;
        var loaded = AssetArchive.FindLoaded(archive + "/" + archive + AssetManager.ArchiveSuffix)!;
        return loaded.GetAllAssetNames()
            .Where(n => listed.ContainsKey(n) && loaded.LoadAsset<Node>(n)?.GetComponent<BaseUIForm>() != null)
            .ToList();
    }

    /// <summary>Switches the whole game's language as the picker does, and lets every screen read its texts again.</summary>
    private static void Pick(GameHost host, GameLauguage language)
    {
        GameLanguageLayer.SwitchGameLanguage(language);
        host.RunSeconds(0.5f);
    }

    /// <summary>Starts the game on a fresh data folder of a player past the tournament's level, with the hosted events, up to the main page.</summary>
    private static void OnMainPage(int width, int height, Action<GameHost> body)
    {
        using var rig = new WholeGameRig(banner: false, width: width, height: height, playerLevel: 31);
        ShippedFaces.MeasureWith(rig.Backend);
        rig.ToMainPage();
        body(rig.Host);
    }
}
