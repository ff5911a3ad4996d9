using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>
/// A message window set up by its opener right after opening: title, message and button by text key, an optional
/// close button, the panel's height, and what OK and close do. With <see cref="ifOkClose"/> false and no close
/// button it stays up for good (the back key does nothing): the forced-update prompt.
/// </summary>
[TemplateComponent]
public class GameTipWindowLayer : BaseUIForm
{
#pragma warning disable IDE1006
    public string? titleStr;
    public string? contentStr;
    public string? buttonStr;
    public bool ifShowCloseBt;
    /// <summary>Above 0: the height of the panel "BgImage".</summary>
    public float ySize = -1;
    public bool ifOkClose = true;
    public Action? OkButtonAction;
    public Action? CloseAction;
    /// <summary>Adjusts the message's text field before the message is set.</summary>
    public Action<Text>? TextComponentFix;
    public RectTransform? ImageObj;
#pragma warning restore IDE1006

    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        var bg = SceneHelper.FindTheChildNode(Node, "BgImage");
        ImageObj = bg == null ? null : RectTransform.Of(bg);
        if (ImageObj != null && ySize > 0) ImageObj.SizeDelta = new Vector2(ImageObj.SizeDelta.X, ySize);
        var close = SceneHelper.FindTheChildNode(Node, "CloseBt");
        close?.SetActive(ifShowCloseBt);
        Bind(close, CloseFunc);
        Bind(SceneHelper.FindTheChildNode(Node, "OkBt"), OkFunc);
        DialogPopUp.Enter(Node, _rootSc, ("OkBt", 0.15f));
        SetTexts(bg ?? Node);
    }

    private void Bind(Node? button, Action action) => RigisterButtonObjectEvent(button, _ => action(), false, true, Vector2.Zero);

    private void SetTexts(Node bg)
    {
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(bg, "Title", Text(lang, titleStr));
        var tips = SceneHelper.FindTheChildNode(bg, "Tips")?.GetComponent<Text>();
        if (tips != null)
        {
            TextComponentFix?.Invoke(tips);
            if (GameGlobalDataModel.GetInstance().CurLanguage is GameLauguage.ZH or GameLauguage.JP or GameLauguage.KR) tips.BestFit = false;
            if (Text(lang, contentStr) is { } message) tips.Value = message;
        }
        DialogPopUp.SetText(bg, "OkStr", Text(lang, buttonStr));
    }

    private static string? Text(LauguageMgr lang, string? key) => string.IsNullOrEmpty(key) ? null : lang.ShowText(key);

    /// <summary>The back key is taken and does nothing.</summary>
    public override void BackMsg() { }

    public void OkFunc()
    {
        if (_closing) return;
        OkButtonAction?.Invoke();
        if (ifOkClose) Exit();
    }

    public void CloseFunc()
    {
        if (_closing) return;
        CloseAction?.Invoke();
        Exit();
    }

    private void Exit()
    {
        _closing = true;
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }
}
