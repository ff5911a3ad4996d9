using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of a lost level on the real play screen. "lost" shows the revive offer, "lost:fail" the loss
/// screen, "lost:skip" and "lost:addseat" the coin offers. "lost:story[:STAGE]" plays carelessly and walks the
/// whole road, stopping at STAGE: 1 the first revive offer, 2 back in play after a coin revive, 3 the second
/// revive offer, 4 the loss screen, 5 the level replayed.
/// </summary>
public sealed class LevelLostPreview : Component
{
    public const int PreviewLevel = 12;
    private const float TapSeconds = 0.25f;

    private string _mode = "";
    private int _stopAt = int.MaxValue;
    private PlayPreview? _play;

    public static Node Build(Scene scene, string arg)
    {
        var parts = arg.Split(':');
        var node = new Node("LevelLostPreview");
        var view = node.AddComponent<LevelLostPreview>();
        view._mode = parts[0].ToLowerInvariant();
        if (parts.Length > 1 && int.TryParse(parts[1], out var stage)) view._stopAt = stage;
        view._play = PlayPreview.Build(scene, PreviewLevel, auto: false);
        return node;
    }

    protected override void Start() => StartCoroutine(Run());


    private IEnumerator Run()
    {
        if (_play == null) yield break;
        yield return _play.ShowScreen("LevelLostPreview");
        if (_play.Screen is not { } screen) yield break;
        yield return Wait(1.5f);
        switch (_mode)
        {
            case "fail":
                ApplicationFacade.Notify(ApplicationFacade.GameplayFail);
                break;
            case "skip":
                if (UIManager.GetInstance().ShowUIForms(GameCoinSkipLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameCoinSkipLayer>() is { } skip) skip.LocalIndex = 1;
                break;
            case "addseat":
                UIManager.GetInstance().ShowUIForms(GameAddSeatLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
                break;
            case "story":
                yield return Story(screen);
                break;
            default:
                ApplicationFacade.Notify(ApplicationFacade.GameplayFailRevive);
                break;
        }
    }

    private IEnumerator Story(GamePlayLayer screen)
    {
        yield return LoseCarelessly(screen);
        yield return WaitForForm(GameReviveLayer.NAME);
        Log.Info($"LevelLostPreview: stage 1, the first revive offer (frame {Time.frameCount})");
        if (_stopAt <= 1) yield break;
        yield return Wait(1.5f);
        Form<GameReviveLayer>(GameReviveLayer.NAME)?.CoinFunc();
        yield return Wait(1f);
        Log.Info($"LevelLostPreview: stage 2, playing on after the revive (frame {Time.frameCount})");
        if (_stopAt <= 2) yield break;
        yield return PlayOnAfterRevive(screen);
        yield return LoseCarelessly(screen);
        yield return WaitForForm(GameReviveLayer.NAME);
        Log.Info($"LevelLostPreview: stage 3, the second revive offer (frame {Time.frameCount})");
        if (_stopAt <= 3) yield break;
        yield return Wait(1.5f);
        Form<GameReviveLayer>(GameReviveLayer.NAME)?.NoVideoFunc();
        yield return WaitForForm(GameFailLayer.NAME);
        Log.Info($"LevelLostPreview: stage 4, the loss screen (frame {Time.frameCount})");
        if (_stopAt <= 4) yield break;
        yield return Wait(2.5f);
        Form<GameFailLayer>(GameFailLayer.NAME)?.ReplayFunc();
        yield return Wait(1f);
        Log.Info($"LevelLostPreview: stage 5, the level replayed (frame {Time.frameCount})");
    }

    private static T? Form<T>(string name) where T : BaseUIForm =>
        UIManager.GetInstance().GetCachedForm(name) is T form && form.Node.ActiveInHierarchy ? form : null;

    private static IEnumerator WaitForForm(string name)
    {
        float waited = 0;
        while (UIManager.GetInstance().GetCachedForm(name) is not { } f || !f.Node.ActiveInHierarchy)
        {
            waited += Time.unscaledDeltaTime;
            if (waited > 30f) { Log.Error($"LevelLostPreview: {name} did not open"); yield break; }
            yield return null;
        }
    }

    private static IEnumerator Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Time.deltaTime) yield return null;
    }

    /// <summary>
    /// Clears a few triples, then gives the nine revive slots back, as the revive's hints will; until those land
    /// the play screen keeps the slots, and a bar of sixteen cannot fill.
    /// </summary>
    private static IEnumerator PlayOnAfterRevive(GamePlayLayer screen)
    {
        for (int taps = 0; taps < 12 && screen.CurSelectCell.Count > 3 && !screen.IfSuccess; taps++)
        {
            yield return Wait(TapSeconds);
            var pick = PlayPreview.ChooseTile(screen);
            if (pick?.cellObject != null) screen.CellClick(pick.cellObject);
        }
        yield return Wait(1f);
        screen.Proxy.ExtraSeatNum = Math.Max(0, screen.Proxy.ExtraSeatNum - 9);
    }

    /// <summary>Taps free tiles whose kind is not in the bar yet, so no triple forms and the bar fills.</summary>
    private static IEnumerator LoseCarelessly(GamePlayLayer screen)
    {
        while (!screen.IsDestroyed && !screen.IfFail && !screen.IfSuccess)
        {
            yield return Wait(TapSeconds);
            var pick = ChooseCareless(screen);
            if (pick?.cellObject != null) screen.CellClick(pick.cellObject);
        }
    }

    private static CellInfo? ChooseCareless(GamePlayLayer screen)
    {
        var free = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.CanClick).ToList();
        if (free.Count == 0) return null;
        var inBar = screen.CurSelectCell.Where(c => c.state != CellState.Clear).GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count());
        return free.OrderBy(c => inBar.GetValueOrDefault(c.imageType) switch { 0 => 0, 1 => 1, _ => 2 }).ThenByDescending(c => c.layerIndex).First();
    }
}
