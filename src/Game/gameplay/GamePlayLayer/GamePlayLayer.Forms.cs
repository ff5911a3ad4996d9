using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>The forms the play screen opens, and what it sets on them before they show.</summary>
public partial class GamePlayLayer
{
    public const string WinForm = "GameOverLayer";
    public const string FailForm = "GameFailLayer";
    public const string ReviveForm = "GameReviveLayer";

    /// <summary>Raised with each form the screen opens (tests and tools watch it).</summary>
    public event Action<string>? FormOpened;

    /// <summary>Tests open the forms their own way: the form manager needs the UI archives.</summary>
    internal Func<string, Node?>? FormOpener;

    /// <summary>Opens a form of the UI archive; none when the form manager cannot build it.</summary>
    protected Node? OpenForm(string name) => FormOpener != null ? FormOpener(name) : UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);

    protected bool OpenCloudSignIn()
    {
        var form = OpenAndTell("GameCloudDataSyncLayer")?.GetComponent<GameCloudDataSyncLayer>();
        if (form != null) form.LoginIndex = GameCloudDataSyncLayer.FromWin;
        return form != null;
    }

    // Over the win form the sign-in takes its turn among the form's own pop-ups (the mission cup, the track, the
    // daily task), so one shows at a time and the back key reaches the one on top.
    private void OweCloudSignIn()
    {
        if (UIManager.GetInstance().GetCachedForm(WinForm) is GameOverLayer { IsDestroyed: false } win) win.OwePrompt(OpenCloudSignIn);
        else OpenCloudSignIn();
    }

    protected void OpenHelpCarousel()
    {
        var form = OpenAndTell("GameHelpLayer")?.GetComponent<GameHelpLayer>();
        if (form != null) form.IfInSet = false;
    }

    private Node? OpenAndTell(string name)
    {
        var node = OpenForm(name);
        FormOpened?.Invoke(name);
        return node;
    }

    /// <summary>The win form (level won, stars, a prompt came first when step is 1 to 5) or the loss form.</summary>
    public void OpenLevelEndForm(string name, int level, int stars, int step)
    {
        var node = OpenAndTell(name);
        if (node == null)
        {
            // Without its form the level's end would wait for ever: go on as its main button would.
            Log.Warn($"OpenLevelEndForm: '{name}' did not open; the game goes on without it");
            ApplicationFacade.Notify(name == WinForm ? ApplicationFacade.GameoverNextlevel : ApplicationFacade.GameplayFailReplay);
            return;
        }
        if (node?.GetComponent<GameOverLayer>() is { } win)
        {
            win.StarCount = stars;
            win.Level = level;
            win.mGamePlayCoinRoot = Node.Find("StCoinRoot");
            if (step >= 1 && step <= 5) win.IfBgFade = false;
        }
        else if (node?.GetComponent<GameFailLayer>() is { } fail) fail.Level = level;
    }

    public void OpenRateForm(bool afterPiggyBank)
    {
        var rate = OpenAndTell("GameRateLayer")?.GetComponent<GameRateLayer>();
        if (rate == null)
        {
            // The prompt cannot show: the win form must still come.
            Log.Warn("OpenRateForm: the rating form did not open");
            ApplicationFacade.Notify(ApplicationFacade.GameplaySuccess, 1);
            return;
        }
        rate.IfGameSuc = true;
        if (afterPiggyBank) rate.PopIndex = 4;
    }
    public void OpenReviveForm()
    {
        if (OpenAndTell(ReviveForm) != null) return;
        // An offer that cannot show counts as declined.
        Log.Warn("OpenReviveForm: the revive offer did not open");
        ApplicationFacade.Notify(ApplicationFacade.GameplayFail);
    }
    public void OpenChangeCurtain() => OpenAndTell("GameChangeLayer");
    public void PlayEffect(string clip) => PlayClip(clip);

    /// <summary>To the home page: the screen hides and leaves the back-key list.</summary>
    public void GoHome()
    {
        CloseUIForm();
        // A screen the manager does not hold (tools, tests) hides itself.
        if (Node.ActiveSelf) Node.SetActive(false);
        UIManager.GetInstance().RemoveBackMsgByName(LayerName);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, 0);
    }

    /// <summary>Back from the home page.</summary>
    public void ComeBack()
    {
        if (UIManager.GetInstance().GetCachedForm(LayerName) == this) UIManager.GetInstance().ShowUIForms(LayerName, GameDef.UILAYER_PATH_LAYER_1);
        else Node.SetActive(true);
        MainToGame();
        UIManager.GetInstance().AddBackMsgByName(LayerName);
    }
}
