using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The follow-us prompt of the post-win chain: invites the player to open the game's page on the social network.
/// "Do not remind me" is offered from the fourth showing on. Whatever the player does, the won level's end screen
/// follows once the prompt has gone.
/// </summary>
[TemplateComponent]
public class GameFacebookLayer : PostWinPrompt
{
    /// <summary>The chain's step after this prompt.</summary>
    public const int SuccessBody = 5;
    /// <summary>The showing from which "do not remind me" is offered.</summary>
    public const int NoRemindFromShowing = 4;

    private bool _canTouch = true;

    public GameFacebookLayer() => IfGameSuc = true;

    protected override void Awake() => SetKind(UIFormType.PopUp);

    protected override void Start()
    {
        Bind("OKBt", OkFunc);
        Bind("CloseBt", CloseFunc);
        Bind("NoRemindBt", NoRemindFunc);
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, ("OKBt", 0.15f));
        SetTexts();
        AnimatorHelper.GetInstance().LightRotateAnima(Find("guang1"), Find("guang2"));

        var store = UserFileData.GetInstance();
        int shown = store.GetIntForKey(GameDef.FACEBOOK_REMIND, 0) + 1;
        store.SetIntForKey(GameDef.FACEBOOK_REMIND, shown);
        Find("NoRemind")?.SetActive(shown >= NoRemindFromShowing);
        ShowCheckMark(store.GetBoolForKey(GameDef.NOT_FACEBOOK, false));
    }

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    private void SetTexts()
    {
        var lang = LauguageMgr.GetInstance();
        var title = DialogPopUp.SetText(Node, "Title", lang.ShowText("facebook_tiptitle"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("facebook_tip"));
        DialogPopUp.SetText(Node, "OKStr", lang.ShowText("facebook_tipok"));
        DialogPopUp.SetText(Node, "NoRemind", lang.ShowText("notif_notremind"));
        float? size = GameGlobalDataModel.GetInstance().CurLanguage switch
        {
            GameLauguage.ZH or GameLauguage.DE or GameLauguage.ES => 56,
            GameLauguage.JP or GameLauguage.KR => 48,
            _ => null,
        };
        if (title != null && size is float s) title.FontSize = s;
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>Opens the game's page; the prompt goes.</summary>
    public void OkFunc()
    {
        if (!_canTouch) return;
        MySdkTool.MyFacebook();
        UserFileData.GetInstance().SetBoolForKey(GameDef.POP_FACEBOOK, true);
        Exit();
    }

    public void CloseFunc()
    {
        if (!_canTouch) return;
        Exit();
    }

    /// <summary>Flips "do not remind me"; the prompt stays up.</summary>
    public void NoRemindFunc()
    {
        if (!_canTouch) return;
        var store = UserFileData.GetInstance();
        bool notRemind = !store.GetBoolForKey(GameDef.NOT_FACEBOOK, false);
        store.SetBoolForKey(GameDef.NOT_FACEBOOK, notRemind);
        ShowCheckMark(notRemind);
    }

    private void ShowCheckMark(bool on) => Find("Icon")?.SetActive(on);

    private void Exit()
    {
        _canTouch = false;
        DialogPopUp.Exit(Node, () =>
        {
            if (IsDestroyed) return;
            RemoveUIForm();
            GoOnWithChain(SuccessBody);
        }, fade: false);
    }
}
