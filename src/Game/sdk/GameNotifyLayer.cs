using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Asks a player whose device blocks the game's notifications to allow them in the system settings, or not to be
/// asked again. Closing it goes on with the post-win chain with 3 at once when it was opened after a win, without
/// waiting for the player to come back from the settings.
/// </summary>
[TemplateComponent]
public class GameNotifyLayer : PostWinPrompt
{
    private bool _closing;

    protected override void Awake() => SetKind(UIFormType.Normal);

    protected override void Start()
    {
        Bind("ApplyBt", ApplyFunc);
        Bind("OkBt", CloseFunc);
        Bind("NoRemindBt", NoRemindFunc);
        SetTexts();
        ShowCheckMark(UserFileData.GetInstance().GetBoolForKey(GameDef.NOT_REMIND_NOTIF, false));
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, ("OkBt", 0.15f), ("ApplyBt", 0.25f));
    }

    private void SetTexts()
    {
        var lang = LauguageMgr.GetInstance();
        string game = lang.ShowText("game_name") ?? "";
        var title = DialogPopUp.SetText(Node, "Title", lang.ShowText("notif_title"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("notif_tip")?.Replace("{0}", game));
        var ok = DialogPopUp.SetText(Node, "OkStr", lang.ShowText("notif_not"));
        var apply = DialogPopUp.SetText(Node, "ApplyStr", lang.ShowText("bt_ok"));
        DialogPopUp.SetText(Node, "NoRemind", lang.ShowText("notif_notremind"));
        float? buttons = GameGlobalDataModel.GetInstance().CurLanguage switch
        {
            GameLauguage.DE => 55,
            GameLauguage.JP or GameLauguage.PT => 60,
            GameLauguage.KR or GameLauguage.FR => 50,
            _ => null,
        };
        if (GameGlobalDataModel.GetInstance().CurLanguage == GameLauguage.DE && title != null) title.FontSize = 70;
        if (buttons is float size)
        {
            if (ok != null) ok.FontSize = size;
            if (apply != null) apply.FontSize = size;
        }
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>The app's page of the system settings; the prompt closes at once.</summary>
    public void ApplyFunc()
    {
        if (_closing) return;
        MySdkTool.MyGotoSet();
        CloseFunc();
    }

    /// <summary>Flips "do not remind me"; the prompt stays open.</summary>
    public void NoRemindFunc()
    {
        if (_closing) return;
        var store = UserFileData.GetInstance();
        bool notRemind = !store.GetBoolForKey(GameDef.NOT_REMIND_NOTIF, false);
        store.SetBoolForKey(GameDef.NOT_REMIND_NOTIF, notRemind);
        ShowCheckMark(notRemind);
    }

    private void ShowCheckMark(bool on) => SceneHelper.FindTheChildNode(Node, "Icon")?.SetActive(on);

    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        GoOnWithChain(3);
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }
}
