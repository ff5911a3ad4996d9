/*
 * Turns a preview string such as "daily:3:5" into a call to the builder that fills the given
 * scene. TryBuild checks for a debug build, cuts the string at its first colon, looks the name up
 * in Views and passes the rest on as the argument. Each builder reads its own argument, so the
 * format after the name is decided there or in the small lambdas of the table. Names is the help
 * text printed when the lookup fails; it is kept by hand next to the table.
 */
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>The developer views the command line can open in place of the game; only in a debug build.</summary>
public static class DevPreviews
{
    /// <summary>
    /// Keys match in any letter case, but option words tested here with Contains, such as "auto",
    /// "lose" and "banner", must be lower case. Lambdas adapt builders whose parameters differ from
    /// (scene, arg); matching ones are listed directly. A number that does not parse falls back to
    /// a default: 0 for board, 7 for eventhome, 1 for play. A key written twice would not fail: the
    /// later entry replaces the earlier.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene, string>> Views = new(StringComparer.OrdinalIgnoreCase)
    {
        ["gallery"] = (scene, _) => WidgetGallery.Build(scene),
        ["placeholder"] = (scene, _) => PlaceholderScene.Build(scene),
        ["board"] = (scene, arg) => BoardPreview.Build(scene, int.TryParse(arg, out var n) ? n : 0),
        ["ad"] = (scene, arg) => AdOverlayPreview.Build(scene, arg),
        ["lists"] = (scene, _) => ListGallery.Build(scene),
        ["forms"] = (scene, _) => FormsPreview.Build(scene),
        ["store"] = (scene, arg) => StorePreview.Build(scene, arg),
        ["service"] = (scene, arg) => GameServicePreview.Build(scene, arg),
        ["leaderboard"] = (scene, arg) => LeaderboardPreview.Build(scene, arg),
        ["tournament"] = (scene, arg) => TournamentPreview.Build(scene, arg),
        ["main"] = (scene, arg) =>
        {
            // ParseMain reads both the tab and the level from the argument, but the level is used
            // only for the Events and Home tabs; for other tabs it is dropped.
            var (tab, level) = EventHomePreview.ParseMain(arg);
            if (tab is MainTabs.Events or MainTabs.Home) EventHomePreview.Build(scene, tab, level, null);
            else MainPagePreview.Build(scene, tab);
        },
        ["home"] = HomeEntrancesPreview.Build,
        ["collection"] = CollectionPreview.Build,
        ["picture"] = PicturePopUpPreview.BuildPicture,
        ["videopicture"] = PicturePopUpPreview.BuildVideo,
        ["storagefull"] = (scene, _) => PicturePopUpPreview.BuildStorageFull(scene),
        ["missions"] = (scene, arg) => MissionsPreview.Build(scene, arg),
        ["shop"] = (scene, arg) => ShopPreview.Build(scene, arg, subscribe: false),
        ["subscribe"] = (scene, arg) => ShopPreview.Build(scene, arg, subscribe: true),
        ["wheel"] = TurntablePreview.Build,
        ["daily"] = DailyTaskPreview.Build,
        ["pack"] = OfferPreview.BuildPack,
        ["piggy"] = OfferPreview.BuildPiggy,
        ["mission"] = (scene, arg) => MissionClaimPreview.Build(scene, arg),
        ["season"] = (scene, arg) => MissionClaimPreview.BuildSeason(scene, arg),
        ["event"] = (scene, arg) => EventPlayPreview.Build(scene, arg),
        ["rising"] = (scene, arg) => EventPlayPreview.BuildRising(scene, arg),
        ["down"] = (scene, arg) => EventPlayPreview.BuildDown(scene, arg),
        ["eventhome"] = (scene, arg) => EventHomePreview.Build(scene, int.TryParse(arg, out var n) ? n : 7),
        ["eventmap"] = EventPopUpPreview.BuildMap,
        ["eventpop"] = EventPopUpPreview.BuildPopUp,
        ["giftbag"] = GiftbagPreview.Build,
        ["collect"] = CollectedEventPreview.Build,
        ["lost"] = (scene, arg) => LevelLostPreview.Build(scene, arg),
        ["won"] = (scene, arg) =>
        {
            // Only the first word picks the builder, and the whole argument is passed on:
            // "won:event:5" arrives here as "event:5" and goes to EventWonPreview unchanged. With
            // no argument, Split still yields one empty string, so index 0 exists and
            // LevelWonPreview is used.
            if (arg.Split(':')[0].Equals("event", StringComparison.OrdinalIgnoreCase)) EventWonPreview.Build(scene, arg);
            else LevelWonPreview.Build(scene, arg);
        },
        ["reward"] = (scene, arg) => RewardPreview.Build(scene, arg, gift: false),
        ["gift"] = (scene, arg) => RewardPreview.Build(scene, arg, gift: true),
        ["coinvideo"] = (scene, arg) => CoinVideoPreview.Build(scene, arg),
        ["coinunlock"] = CoinUnlockPreview.Build,
        ["prompt"] = (scene, arg) => PromptPreview.Build(scene, arg),
        ["link"] = (scene, arg) => DeepLinkPreview.Build(scene, arg, giftCode: false),
        ["giftcode"] = (scene, arg) => DeepLinkPreview.Build(scene, arg, giftCode: true),
        ["pause"] = PauseRatePreview.BuildPause,
        ["rate"] = (scene, _) => PauseRatePreview.BuildRate(scene),
        ["settings"] = SettingsPreview.BuildSettings,
        ["language"] = SettingsPreview.BuildLanguage,
        ["help"] = SettingsPreview.BuildHelp,
        ["testpanel"] = SettingsPreview.BuildTestPanel,
        ["queue"] = (scene, _) => PopQueuePreview.Build(scene, showQueue: true, PopQueuePreview.QueueView),
        ["support"] = (scene, arg) => SupportPreview.Build(scene, arg),
        ["cloud"] = (scene, arg) => CloudSavePreview.Build(scene, arg),
        ["consent"] = (scene, arg) => PrivacyPreview.Build(scene, "consent", arg),
        ["about"] = (scene, arg) => PrivacyPreview.Build(scene, "about", arg),
        ["delete"] = (scene, arg) => PrivacyPreview.Build(scene, "delete", arg),
        ["play"] = (scene, arg) => PlayPreview.Build(scene, int.TryParse(arg.Split(':')[0], out var n) ? n : 1, arg.Split(':').Contains("auto"), PlayPreview.ModeOf(arg),
            careless: arg.Split(':').Contains("lose"), banner: arg.Split(':').Contains("banner")),
    };

    /// <summary>
    /// These are usage patterns for people to read, not lookup keys: "board:SHAPE" stands for the
    /// key "board". Nothing ties them to Views, so a view added, renamed or given new options there
    /// must be changed here too.
    /// </summary>
    public static IEnumerable<string> Names => new[] { "gallery", "placeholder", "board:SHAPE", "ad:interstitial|rewarded|banner", "lists", "forms", "play:LEVEL[:auto|:lose][:facedown|:lock][:banner]", "store[:demo]", "service[:signin|join]", "leaderboard[:win]", "won:STARS|vip|box|wait|pig|daily|event[:N|vip]", "lost[:fail|skip|addseat|story[:STAGE]]", "main:TAB[:LEVEL]", "home[:folded][:LEVEL]", "collection:images|themes", "picture:ID[:event]", "videopicture:ID", "storagefull", "missions:STARS[:STAGE]", "mission:claim|box|season|cup", "season:COINS", "shop[:14|1001|1002|1003|4000|5000]", "subscribe", "pack:8|9|10", "piggy:fill|full", "wheel[:free|:pay]", "daily:TYPE[:PROGRESS]", "eventhome:ID", "event:LEVEL[:collect]", "rising:LEVEL[:theme][:resume][:win]", "down:LEVEL", "eventmap:LEVEL", "eventpop:reward|collect|hint|picture|spotlight", "giftbag[:CLAIMED]",
        "reward:coin:N[:plain|:boosters]|prop:KIND|image:ID|theme:ID|mission|vip|newimage", "gift[:SKIN]", "coinvideo:B|C[:LIMIT]", "coinunlock:image|theme",
        "tournament[:start|result|claim|gift]",
        "prompt:email|notify[:road]|follow[:N]|update|oom", "pause[:event]", "rate", "settings", "language[:XX]", "help:PAGE", "testpanel", "queue", "link:reward[:coins|boosters|picture|theme]|error:CODE", "giftcode", "support[:faq|rate|social|settings|toast|mail]",
        "cloud:login|loading|error:CODE|select|warn[:local]|signout|reward|road[:local]",
        "consent", "about", "delete[:progress|offline]",
        "collect:POINTS[:fly]" };

    /// <summary>Builds the view named "name" or "name:argument"; false (with a logged reason) when it cannot.</summary>
    public static bool TryBuild(Scene scene, string preview)
    {
        // Checked before the name is looked up, so outside a debug build even an unknown name gets
        // this message and no builder runs.
        if (!Application.IsDebugBuild)
        {
            Log.Error($"--preview {preview}: developer views exist only in a debug build.");
            return false;
        }
        // Only the first colon separates name from argument, so "coinvideo:C:5" gives the name
        // "coinvideo" and the argument "C:5", which the builder splits further. Without a colon
        // the argument is an empty string, not null, and builders can split or parse it without a
        // null check.
        var colon = preview.IndexOf(':');
        var name = colon < 0 ? preview : preview[..colon];
        var arg = colon < 0 ? "" : preview[(colon + 1)..];
        // An empty name, as in ":x", is not in the table either and ends here with the list of
        // known views.
        if (!Views.TryGetValue(name, out var build))
        {
            Log.Error($"--preview: no developer view '{name}'. Known: {string.Join(", ", Names)}.");
            return false;
        }
        // A true result means the builder was found and returned, not that the view is on screen.
        // Some builders finish later through callbacks or delays, and they log problems with their
        // argument themselves. An exception thrown by a builder passes through to the caller.
        build(scene, arg);
        return true;
    }
}
