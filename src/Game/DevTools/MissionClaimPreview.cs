using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the track's claims and the season change, run on the main page as a player reaches them:
/// "mission:claim" taps the first item's claim button (a theme, with its reward pop-up); "mission:box" claims the
/// last item of the last stage on the device, so the safe box flies in; "mission:season" claims the last item with
/// the next stage downloaded, and the season screen follows once its archives are in; "mission:cup" wins a level
/// two stars short of the first item, so the cup shows. "season:COINS" opens the season screen after stage 1 with
/// COINS in the safe box.
/// </summary>
public sealed class MissionClaimPreview : Component
{
    private const float SettleSeconds = 1.6f;

    private string _view = "claim";
    private float _waited;
    private bool _done;

    public static void Build(Scene scene, string arg)
    {
        string view = arg.Length == 0 ? "claim" : arg.ToLowerInvariant();
        switch (view)
        {
            case "box": MissionsPreview.Build(scene, 2500, 1, hosted: false, MainTabs.Mission); break;
            case "season": MissionsPreview.Build(scene, 2500, 1, hosted: true, MainTabs.Mission); break;
            case "cup": MissionsPreview.Build(scene, 7, 1, hosted: false, MainTabs.Home); break;
            default: MissionsPreview.Build(scene, 10, 1, hosted: false, MainTabs.Mission); break;
        }
        new Node("MissionClaimPreview").AddComponent<MissionClaimPreview>()._view = view;
    }

    public static void BuildSeason(Scene scene, string arg)
    {
        int coins = int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : 300;
        MissionsPreview.Build(scene, 2400, 2, hosted: true, MainTabs.Mission);
        var view = new Node("MissionClaimPreview").AddComponent<MissionClaimPreview>();
        view._view = "season:" + coins.ToString(CultureInfo.InvariantCulture);
    }

    private static MissionScrollViewInreegular? List =>
        GameLayerHelper.GetInstance().MissionLayer?.GetComponent<GameMissionLayer>()?.MissionScroll;

    protected override void Update()
    {
        if (_done || GameHomeLayer.Instance == null || List == null) return;
        _waited += Time.deltaTime;
        if (_waited < SettleSeconds) return;
        _done = true;
        var model = GameGlobalDataModel.GetInstance();
        // As after loading: the archives' announcement waits for these.
        model.IfLoadAllSuc = true;
        model.IfInMainLayer = true;
        var m = MissionDataModel.GetInstance();
        var list = List!;
        switch (_view)
        {
            case "box":
                // One item short of the end, so the claim opens the box, as the reward pop-up's close would.
                m.MyClaimProgress = m.CurStageItems[^2].Target;
                m.RefreshStateData(0, false);
                list.DoloadSucRefresh();
                m.MyClaimProgress = m.CurRange.maxStar;
                list.ShowSafeBox();
                break;
            case "season":
                m.MyClaimProgress = m.CurStageItems[^2].Target;
                m.RefreshStateData(0, false);
                list.DoloadSucRefresh();
                Tap(list, m.CurStageItems[^1]);
                // The coin item ends the stage without a pop-up; the main page's queue would start the season.
                ApplicationFacade.Notify(ApplicationFacade.HomePopNewseason);
                break;
            case "cup":
                WinLevel();
                break;
            case "claim":
                Tap(list, m.CurStageItems.FirstOrDefault(i => i.state == MissionItemClaimState.WillClaim));
                break;
            default:
                OpenSeasonScreen(int.Parse(_view["season:".Length..], CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>Taps the item's claim button, as the player would.</summary>
    private static void Tap(MissionScrollViewInreegular list, NewMissItemInfo? item)
    {
        if (item == null)
        {
            Log.Error("MissionClaimPreview: no item to claim.");
            return;
        }
        int index = list.AllMissionInfo.IndexOf(item);
        if (list.Scroll?.GetRectNodeItem(index) == null) list.Scroll?.ScrollTo(index);
        var claim = list.Scroll?.GetRectNodeItem(index) is { } cell ? SceneHelper.FindTheChildNode(cell, "Claim") : null;
        if (claim == null)
        {
            Log.Error($"MissionClaimPreview: {item} has no claim button in view.");
            return;
        }
        EventTriggerListener.Get(claim).onClick?.Invoke(claim);
    }

    /// <summary>The road of a level: the page gives way to the level, which is won with three stars.</summary>
    private static void WinLevel()
    {
        ApplicationFacade.Notify(ApplicationFacade.HomePlay);
        var model = GameGlobalDataModel.GetInstance();
        model.CurGameIndex = 1;
        // The level's coins per star, as start-up reads them.
        FirebaseConfigHelper.GetInstance().LocalConfig();
        var form = UIManager.GetInstance().ShowUIForms(GameOverLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameOverLayer>();
        if (form == null)
        {
            Log.Error("MissionClaimPreview: the level-won form did not open.");
            return;
        }
        form.StarCount = 3;
        form.Level = model.CurLevel;
    }

    private static void OpenSeasonScreen(int coins)
    {
        var screen = UIManager.GetInstance().ShowUIForms(GameDef.GAMENEWSEASONLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameNewSeasonLayer>();
        if (screen == null)
        {
            Log.Error("MissionClaimPreview: the season screen did not open.");
            return;
        }
        (screen.FinishStage, screen.NextStage, screen.SafeBoxCoin, screen.FinishStar) = (1, 2, coins, MissionDataModel.MaxShownStars);
    }
}
