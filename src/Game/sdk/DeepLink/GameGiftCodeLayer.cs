using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>Sends a typed gift code to the redeem service; the answer comes back to the link manager.</summary>
[TemplateComponent]
public class GameGiftCodeLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_GAMEGIFTCODELAYER;
    /// <summary>Codes are short; a pasted essay is cut here.</summary>
    public const int MaxCodeLength = 32;

    public bool _ifFade = true;

    private Vector2 _rootSc = Vector2.One;
    private InputField? _inputField;
    private bool _closing;

    public InputField? Field => _inputField;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UI_IsCanBack = true;
        ApplicationFacade.Current.RegisterMediator(new GameGiftCodeLayerMediator(this));
    }

    protected override void Start()
    {
        var root = SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName);
        _inputField = root?.Children.FirstOrDefault(c => c.Name == "InputField")?.GetComponent<InputField>();
        if (_inputField != null) _inputField.CharacterLimit = MaxCodeLength;
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent("OkBt", _ => Submit(), true, true, Vector2.One);
        RigisterButtonObjectEvent("CloseBt", _ => CloseFunc(), true, true, Vector2.One);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.ShowText("code_giftenter"));
        DialogPopUp.SetText(Node, "OkStr", lang.ShowText("bt_ok"));
        if (_inputField?.Placeholder is Text hint) hint.Value = lang.ShowText("code_enter_hint") ?? "";
        DialogPopUp.EnterFadingIn(Node, _rootSc, _ifFade, "OkBt");
    }

    /// <summary>Sends the code, trimmed; an empty field sends nothing. The pop-up stays open for the answer.</summary>
    public void Submit()
    {
        if (!GameGlobalDataModel.GetInstance().CanTouch || _inputField == null) return;
        var text = _inputField.Value;
        if (string.IsNullOrEmpty(text)) return;
        QVSDK.UseRedeem(text.Trim());
    }

    /// <summary>A gift was claimed: the field empties for the next code.</summary>
    public void ClearCode()
    {
        if (_inputField != null) _inputField.Value = "";
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    protected override void OnDestroy() => FormMediators.RemoveMediatorOf(this, GameGiftCodeLayerMediator.NAME);
}
