using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Collection;

/// <summary>The new season as the list sees it: the values for the season screen, the screen, and the scroll up to the new stage.</summary>
public sealed partial class MissionScrollViewInreegular
{
    /// <summary>A new season started and its screen is still to be shown.</summary>
    [TemplateIgnore] public bool waitForNextStage { get; private set; }
    /// <summary>The values the season screen shows, taken before the model paid the box out and moved on.</summary>
    [TemplateIgnore] public int SafeBoxCoin { get; private set; }
    [TemplateIgnore] public int FinishStage { get; private set; }
    [TemplateIgnore] public int NextStage { get; private set; }
    [TemplateIgnore] public int FinishStar { get; private set; }

    /// <summary>The season scroll's length in seconds: 6 on a common screen, longer on a tall one, at most 10.</summary>
    public static float SeasonScrollSeconds(float fullScreenScale) =>
        Math.Clamp(6f / (fullScreenScale <= 0 ? 1 : fullScreenScale), 6f, 10f);

    /// <summary>The model is about to pay the box out and move on: what the season screen will show.</summary>
    public void WaitForNewSeasonAnim()
    {
        var m = Model;
        waitForNextStage = true;
        SafeBoxCoin = m.MySafeBoxCoin;
        FinishStage = m.MyStage;
        NextStage = FinishStage + 1;
        FinishStar = m.StarCount;
    }

    /// <summary>The new stage's archives are in: the season screen opens, once.</summary>
    public void LoadedShowAnim()
    {
        if (!waitForNextStage) return;
        // Cleared at once: a later load in this run (a cloud restore, more content) must not show it again.
        waitForNextStage = false;
        var screen = UIManager.GetInstance().ShowUIForms(GameDef.GAMENEWSEASONLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameNewSeasonLayer>();
        if (screen == null)
        {
            Log.Warn("MissionScrollViewInreegular: the season screen did not open; the track goes on to the new stage.");
            ApplicationFacade.Notify(ApplicationFacade.ToMainMission);
            return;
        }
        (screen.FinishStage, screen.NextStage, screen.SafeBoxCoin, screen.FinishStar) = (FinishStage, NextStage, SafeBoxCoin, FinishStar);
    }

    /// <summary>Back from the season screen: the track scrolls up from its start to the new stage, touches held meanwhile.</summary>
    public void NewSeasonAnim()
    {
        if (_scroll == null || Content == null)
        {
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
            return;
        }
        var scroll = _scroll;
        _ifCheckQuickBt = false;
        ShowArrows(false, false);
        scrllTween?.Kill();
        a?.Kill();
        _scorllAnimTargetPos = GetItemQuickMoveY(GetCurShowIndexScrollDisH());
        FullNotClick?.SetActive(true);
        _scorllAnim = true;
        scroll.Inertia = false;
        scroll.StopMovement();
        ContentY = -ContentHeight();
        float target = -GameDef.ResolutionHeight - singleHeight * (Model.MyStage - 1);
        void Done()
        {
            if (IsDestroyed) return;
            scroll.Inertia = true;
            _ifCheckQuickBt = true;
            _scorllAnim = false;
            FullNotClick?.SetActive(false);
        }
        a = Tween.To(() => ContentY, y => ContentY = y, target, SeasonScrollSeconds(Scale)).SetEase(Ease.InOutExpo).SetTarget(Content)
            .OnStart(() => scroll.ResetCriticalItems())
            .OnComplete(() =>
            {
                Done();
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
            })
            // Stopped by the developer key: the list is free again, but the queue waits as it would.
            .OnKill(Done);
    }
}
