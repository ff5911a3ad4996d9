using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>Says why a gift link or a gift code cannot be claimed; a link that needs a newer app leads to the store page.</summary>
[TemplateComponent]
public class GameDeepLinkErrorLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_GAMEDEEPLINKERRORLAYER;
    public const int DeepLink = 0, GiftCode = 1;
    /// <summary>The button of a link that needs a newer app: "Update" ("image_update_title" titles the new pictures).</summary>
    public const string UpdateKey = "version_update_title";

    public int erorrcode;
    public int erorrType;
    public bool mainPopList;

    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    /// <summary>The text key of the reason.</summary>
    public static string TipKey(int errorType, int code) => errorType == GiftCode
        ? code switch { 2 => "code_redeemed", 9 => "deep_disconnect", _ => "code_invalid" }
        : code switch
        {
            DeepLinkInfoPacket.VersionTooLow => "deep_version",
            DeepLinkInfoPacket.AlreadyClaimed => "deep_hasclaim",
            DeepLinkInfoPacket.OutsideWindow => "deep_expire",
            _ => "deep_invalid",
        };

    private bool NeedsUpdate => erorrType == DeepLink && erorrcode == DeepLinkInfoPacket.VersionTooLow;

    protected override void Awake()
    {
        // A pop-up like the reward form: above the page or level it interrupts, and the back key closes it.
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.ShowText("deep_fail"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText(TipKey(erorrType, erorrcode)));
        DialogPopUp.SetText(Node, "YesStr", lang.ShowText(NeedsUpdate ? UpdateKey : "bt_ok"));
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, ("YesBt", 0.15f));
        RigisterButtonObjectEvent("YesStr", _ => CloseFunc(), false, true, Vector2.One);
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        var shrink = RewardPopUp.ShrinkPanel(Node, fadeBackground: true);
        if (shrink != null) shrink.OnComplete(Finish);
        else Tween.DelayedCall(0.2f, Finish).SetTarget(this);
    }

    private void Finish()
    {
        if (IsDestroyed) return;
        // Gone from the form cache first: the queue's next entry may be another gift, which needs a fresh form.
        RemoveUIForm();
        if (mainPopList) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        if (NeedsUpdate) MySdkTool.MyRate();
    }
}
