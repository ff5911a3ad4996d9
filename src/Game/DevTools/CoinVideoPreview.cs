using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the play screen's free gift: "coinvideo:B" (the cool-down variant) or "coinvideo:C" (the
/// count-limited one) plays level 12 with the SDK stand-in's videos, and presses the free-gift button once the
/// level shows, which opens the offer. LIMIT replaces the group's remote value: C's daily videos, B's cool-down
/// seconds. Watching the offer's video (the stand-in plays one) opens the gift and flies it to the counters.
/// </summary>
public sealed class CoinVideoPreview : Component
{
    public const int PreviewLevel = 12;

    private string _letter = "C";
    private long? _limit;
    private PlayPreview? _play;

    public static Node Build(Scene scene, string arg)
    {
        var parts = arg.Split(':', StringSplitOptions.RemoveEmptyEntries);
        var node = new Node("CoinVideoPreview");
        var view = node.AddComponent<CoinVideoPreview>();
        view._letter = parts.Length > 0 && parts[0].Equals("B", StringComparison.OrdinalIgnoreCase) ? "B" : "C";
        if (parts.Length > 1 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var limit)) view._limit = Math.Max(0, limit);
        // The facade and the countdowns the free gift leans on; the facade writes the letter when created, so it comes first.
        if (MySdkTool.GetInstance() == null) new Node("MySdkTool").AddComponent<MySdkTool>();
        if (GameTimeManager.GetInstance() == null) new Node("GameTimeManager").AddComponent<GameTimeManager>();
        var model = GameGlobalDataModel.GetInstance();
        model.CurGameBottomCoinVideotTest = view._letter;
        model.GamePlayBottomCoinVideoInfo = new GamePlayBottomCoinVideoState { NewDayClick = 1 };
        model.SaveGamePlayBottomCoinVideo();
        view._play = PlayPreview.Build(scene, PreviewLevel, auto: false);
        return node;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (_play == null) yield break;
        yield return _play.ShowScreen(nameof(CoinVideoPreview));
        if (_play.Screen is not { } screen) yield break;
        GameGlobalDataModel.GetInstance().LoadConfig();
        FirebaseConfigHelper.GetInstance().LocalConfig();
        if (_limit is { } limit && FirebaseConfigHelper.GetInstance().GetGamePlayBottomCoinVideoConfig() is { } config) config.GroupInfo[_letter] = limit;
        screen.RefreshGameBottomCoinVideoTest(true);
        float waited = 0;
        while (waited < 1.5f) { waited += Time.unscaledDeltaTime; yield return null; }
        Log.Info($"CoinVideoPreview: group {_letter}, limit {BottomVideoReward.DailyLimit}, cool-down {BottomVideoReward.CoolDownSeconds} s; pressing the free gift.");
        screen.CoinVideoFunc();
    }
}
