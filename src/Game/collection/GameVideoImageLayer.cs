using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>
/// Offers a picture set of the video kind for one rewarded video. The yes button asks for a video and stays up, so
/// the player can try again; a watched video unlocks the set, shows it in the picture-unlocked pop-up and closes
/// this one. However it goes, its going asks the collection tab to report the video offer again.
/// </summary>
[TemplateComponent]
public sealed class GameVideoImageLayer : BaseUIForm
{
    public const string NAME = "GameVideoImageLayer";

    /// <summary>The picture set; set by the opener.</summary>
    public int UnlockIndex = 1;
    /// <summary>The set's icon pack; set by the opener.</summary>
    public int ABIndex;
    /// <summary>The tab's coin counter, handed on to the subscription offer.</summary>
    [TemplateIgnore] public Node? HideObject;

    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameVideoImageLayerMediator.NAME);
        facade.RegisterMediator(new GameVideoImageLayerMediator(this));
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "NoBt"), _ => OKFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "YesBt"), _ => ApplyFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        PicturePopUps.SetTitle(Node, UnlockIndex, ABIndex);
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("image_unlock_video_tip"));
        DialogPopUp.SetText(Node, "NoStr", lang.GetUpperText("bt_no"));
        DialogPopUp.SetText(Node, "YesStr", lang.GetUpperText("bt_yes"));
        _rootSc = DialogPopUp.PreparePanel(Node);
        EnterAction();
        RewardPopUp.ShowPicture(Node, "Icon", RewardPopUp.PictureIcon(UnlockIndex, ABIndex), $"picture set {UnlockIndex}");
        PicturePopUps.WireSubscribeButton(this, () => HideObject);
        PicturePopUps.SetSubscribePanel(Node, PicturePopUps.OffersSubscription, lang.ShowText("sub_unlockad") ?? "");
    }

    public void EnterAction()
    {
        DialogPopUp.Group(Node).Alpha = 1;
        DialogPopUp.EnterButton(Node, "YesBt", 0.15f);
        DialogPopUp.EnterButton(Node, "NoBt", 0.25f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    /// <summary>Asks for a video; the offer stays up whether one comes or not.</summary>
    public void ApplyFunc()
    {
        if (_closing) return;
        MySdkTool.MyTGAEventTrigger(21, (int)MySdkTool.VIDEO_INDEX.UnlockImage);
        var sdk = MySdkTool.GetInstance();
        if (sdk == null) Log.Warn($"{NAME}: no SDK facade to show a video.");
        else sdk.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.UnlockImage, -1);
    }

    public void OKFunc() => OutAction();

    public override void BackMsg() => OutAction();

    /// <summary>The video was watched: the set is the player's, the unlocked pop-up shows it, and this one goes at once.</summary>
    public void UnlockImage()
    {
        if (_closing) return;
        _closing = true;
        MySdkTool.MyTGAEventTrigger(5, UnlockIndex);
        ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, UnlockIndex);
        var shown = UIManager.GetInstance().ShowUIForms(GameGetImageLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
        FormFields.Set(shown, (nameof(GameGetImageLayer.UnlockIndex), UnlockIndex), (nameof(GameGetImageLayer.ABIndex), ABIndex));
        RemoveUIForm();
    }

    public void OutAction()
    {
        if (_closing) return;
        _closing = true;
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    protected override void OnDestroy()
    {
        FormMediators.RemoveMediatorOf(this, GameVideoImageLayerMediator.NAME);
        ApplicationFacade.Notify(ApplicationFacade.ImagelayerVideoUnlockTgaCheck);
    }
}
