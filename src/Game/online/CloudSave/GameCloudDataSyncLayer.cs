using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The cloud-save sign-in: Facebook or Google (Apple is hidden on this platform). Opened from the home tab's cloud
/// button, the coin-purchase result, the post-win prompt and the settings, which set <see cref="LoginIndex"/>;
/// from the home tab it flies back into the cloud button when closed.
/// </summary>
[TemplateComponent]
public class GameCloudDataSyncLayer : CloudSavePopUp
{
    public const int FromHome = 1;
    public const int FromPurchase = 2;
    public const int FromWin = 3;
    public const int FromSettings = 4;

    /// <summary>The home tab's cloud button, which pulses when the form flies back into it.</summary>
    [TemplateIgnore] public Node? HomeCloudBt;
    /// <summary>Where the form was opened from: 1 home, 2 coin purchase, 3 after a win, 4 settings.</summary>
    public int LoginIndex = FromHome;
    /// <summary>The home cloud button's place in the home tab; zero for the common exit.</summary>
    public Vector2 BackPos = Vector2.Zero;

    protected override void Awake() => SetKind(UIFormShowMode.Normal, canBack: true);

    protected override void Start()
    {
        Bind("CloseBt", CloseFunc);
        Bind("Facebook", () => SignIn(CSLoginType.FaceBook));
        Bind("Apple", () => SignIn(CSLoginType.AppID));
        Bind("Google", () => SignIn(CSLoginType.Google));
        HideApple();
        SetTexts();
        Enter(("Facebook", 0.15f), ("Apple", 0.25f), ("Google", 0.35f));

        GameCloudDataSyncTool.GetInstance().LoginIndex = LoginIndex;
        if (LoginIndex == FromWin) Model.mIfGameOverPop = true;
    }

    // The panel loses the row of the hidden button: its background grows shorter and the panel stays centred.
    private void HideApple()
    {
        var apple = Find("Apple");
        if (apple == null || !apple.ActiveSelf) return;
        apple.SetActive(false);
        float cell = apple.Parent?.GetComponent<GridLayoutGroup>() is { } grid ? grid.CellSize.Y + grid.Spacing.Y : 0;
        if (cell <= 0) return;
        if (Find("BG") is { } bg && bg.GetComponent<RectTransform>() is { } rt)
        {
            rt.SizeDelta = rt.SizeDelta with { Y = rt.SizeDelta.Y - cell };
            bg.LocalPosition = bg.LocalPosition with { Y = bg.LocalPosition.Y + cell / 2 };
        }
        if (Find(DialogPopUp.PanelName) is { } root) root.LocalPosition = root.LocalPosition with { Y = root.LocalPosition.Y - cell / 2 };
    }

    private void SetTexts()
    {
        SetText("Title", "sign_title", upper: true);
        SetText("Tip1", "sign_tip");
        SetText("Tip2", "sign_coin");
        string with = Lang.ShowText("sign_with") ?? "{0}";
        SetPlain("FacebookStr", with.Replace("{0}", "Facebook", StringComparison.Ordinal));
        SetPlain("AppleStr", with.Replace("{0}", "Apple", StringComparison.Ordinal));
        SetPlain("GoogleStr", with.Replace("{0}", "Google", StringComparison.Ordinal));
        (float, float, float)? sizes = Language switch
        {
            GameLauguage.ES => (40, 43, 43),
            GameLauguage.FR => (42, 46, 46),
            GameLauguage.DE => (46, 50, 50),
            _ => null,
        };
        if (sizes is not { } size) return;
        var (facebook, apple, google) = size;
        FontSize(facebook, "FacebookStr");
        FontSize(apple, "AppleStr");
        FontSize(google, "GoogleStr");
    }

    private void SignIn(CSLoginType type)
    {
        if (!BeginLeaving()) return;
        CloudSyncManager.LoginCloudSync(type);
        RemoveUIForm();
        LeaveWinChain();
    }

    // Over the level-won form the prompt holds its chain of pop-ups; leaving by either road lets it go on.
    private void LeaveWinChain()
    {
        if (LoginIndex != FromWin) return;
        Model.mIfGameOverPop = false;
        ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (Leaving) return;
        LeaveWinChain();
        if (LoginIndex == FromHome) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        if (BackPos == Vector2.Zero)
        {
            OutAction();
            return;
        }
        BeginLeaving();
        FlyBack();
    }

    // The panel shrinks into the home tab's cloud button, which pulses as it arrives.
    private void FlyBack()
    {
        var group = DialogPopUp.Group(Node);
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.15f);
        var root = Find(DialogPopUp.PanelName);
        var def = GameDef.GetInstance();
        float scale = def.IsFullScreen ? def.FullScreenScale : 1f;
        if (root == null)
        {
            Tween.DelayedCall(0.2f, () => { if (!IsDestroyed) RemoveUIForm(); });
        }
        else
        {
            Tween.Kill(root);
            Tween.MoveLocal(root, BackPos * scale, 0.2f).SetEase(Ease.OutQuart);
            Tween.Scale(root, 0f, 0.2f).SetEase(Ease.OutQuart).OnComplete(() => { if (!IsDestroyed) RemoveUIForm(); });
        }
        var button = HomeCloudBt;
        if (button == null || button.IsDestroyed) return;
        Tween.Kill(button);
        Tween.Sequence()
            .AppendInterval(0.2f)
            .Append(Tween.Scale(button, 1.1f, 0.15f))
            .Append(Tween.Scale(button, 1f, 0.1f))
            .SetTarget(button);
    }
}
