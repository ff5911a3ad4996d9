using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the play screen's two small pop-ups. "pause" plays level 12 and presses its pause button
/// once the board has come in; "pause:event" enters a level of the hosted level event as its map would and opens
/// the pause pop-up over the event board. "rate" plays level 5 and opens the rating prompt as the post-win chain
/// does (submitting goes on to the win form).
/// </summary>
public sealed class PauseRatePreview : Component
{
    public const int PauseLevel = 12, RateLevel = 5;
    /// <summary>The board's entrance: the screen swallows taps until it has come in.</summary>
    public const float BoardInSeconds = 2.5f;

    private PlayPreview? _play;
    private bool _rate;

    public static void BuildPause(Scene scene, string arg)
    {
        if (arg.Split(':').Contains("event"))
        {
            EventPlayPreview.Build(scene, "1");
            new Node(nameof(PauseRatePreview)).AddComponent<PauseRatePreview>();
            return;
        }
        var view = new Node(nameof(PauseRatePreview)).AddComponent<PauseRatePreview>();
        view._play = PlayPreview.Build(scene, PauseLevel, auto: false);
    }

    public static void BuildRate(Scene scene)
    {
        var view = new Node(nameof(PauseRatePreview)).AddComponent<PauseRatePreview>();
        view._play = PlayPreview.Build(scene, RateLevel, auto: false);
        view._rate = true;
    }

    protected override void Start() => StartCoroutine(_play == null ? PauseEventLevel() : OnPlayScreen(_play));

    private IEnumerator OnPlayScreen(PlayPreview play)
    {
        yield return play.ShowScreen(nameof(PauseRatePreview));
        if (play.Screen is not { } screen) yield break;
        yield return Wait(BoardInSeconds);
        if (_rate) screen.OpenRateForm(afterPiggyBank: false);
        else screen.PauseClickFunc(null);
    }

    private static IEnumerator PauseEventLevel()
    {
        // The host marks the event level once it shows; the form manager is not asked before, as it is built late.
        float waited = 0;
        while (!GameGlobalDataModel.GetInstance().InEventLevel && waited < 30f) { waited += Time.unscaledDeltaTime; yield return null; }
        var ui = UIManager.GetInstance();
        if (!GameGlobalDataModel.GetInstance().InEventLevel || !ui.IsShowing(EventGameLayer.LayerName))
        {
            Log.Error("--preview pause:event: the event level did not open.");
            yield break;
        }
        yield return Wait(BoardInSeconds);
        ui.ShowUIForms(GamePauseLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
    }

    private static IEnumerator Wait(float seconds)
    {
        float waited = 0;
        while (waited < seconds) { waited += Time.unscaledDeltaTime; yield return null; }
    }
}
