using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>
/// The storage-full advice of the home pop-up queue, at most once a network day while the device storage is full
/// and downloaded picture sets are stored. Its button leads to the picture list and points at the delete button;
/// the back key leaves it up.
/// </summary>
[TemplateComponent]
public sealed class GameDeleteUnuseLayer : BaseUIForm
{
    public const string NAME = "GameDeleteUnuseLayer";

    /// <summary>Where the prompt shrinks to when it closes, in world space; given in the form's own space once it closes.</summary>
    public Vector2 TargetPos;

    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>The network day as the prompt stores it: yyyymmdd, so no two days share a stamp.</summary>
    public static string DayStamp(DateTime utcDay) => Extensions.DayStamp(utcDay).ToString(CultureInfo.InvariantCulture);

    /// <summary>Today's network day (the device's UTC day when the SDK has no network time).</summary>
    public static string TodayStamp() => DayStamp(MySdkTool.getRealNetUTCTimeSec());

    /// <summary>The prompt has not been shown on this network day.</summary>
    public static bool DueToday() => UserFileData.GetInstance().GetStringForKey(GameDef.MEMORY_POP_COUNT, "") != TodayStamp();

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);

    protected override void Start()
    {
        UserFileData.GetInstance().SetStringForKey(GameDef.MEMORY_POP_COUNT, TodayStamp());
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "GoToDelete"), _ => GoToDelete(), false, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), false, true, Vector2.Zero);
        _rootSc = DialogPopUp.PreparePanel(Node);
        SetTexts();
        if (SceneHelper.FindTheChildNode(Node, "Help") is { } help) StorageHelpArt.Attach(help);

        if (Node.GetComponent<Image>() is { } backdrop)
        {
            float alpha = backdrop.Alpha;
            backdrop.Alpha = 0;
            Tween.Fade(backdrop, alpha, 0.15f);
        }
        DialogPopUp.Group(Node).Alpha = 1;
        DialogPopUp.EnterButton(Node, "GoToDelete", 0.15f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    private void SetTexts()
    {
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("img_title"));
        DialogPopUp.SetText(Node, "Tip1", lang.ShowText("img_deltips"));
        var tip2 = DialogPopUp.SetText(Node, "Tip2", lang.ShowText("img_ram"));
        var tip3 = DialogPopUp.SetText(Node, "Tip3", lang.ShowText("img_howdel"));
        DialogPopUp.SetText(Node, "OkTxt", lang.GetUpperText("img_del"));
        var language = Model.CurLanguage;
        if (language == GameLauguage.PT && tip2 != null) PicturePopUps.SetFontSize(tip2, 52);
        if (language == GameLauguage.JP && tip3 != null) PicturePopUps.SetFontSize(tip3, 32);
    }

    // Taken and swallowed: the player answers with a button.
    public override void BackMsg() { }

    /// <summary>To the picture list's downloaded pictures, with the hand over the delete button.</summary>
    public void GoToDelete()
    {
        if (_closing) return;
        ApplicationFacade.Notify(ApplicationFacade.ToMainThemeImage);
        ApplicationFacade.Notify(ApplicationFacade.ImageScorllToId, ImageScrollView.FirstDownloadedId);
        ApplicationFacade.Notify(ApplicationFacade.ImageOutofmemory);
        CloseFunc();
    }

    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        var group = DialogPopUp.Group(Node);
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.15f);
        if (SceneHelper.FindTheChildNode(Node, "Help") is { } help) Tween.Fade(help.GetOrAddComponent<FadeGroup>(), 0, 0.15f);
        TargetPos = Node.InverseTransformPoint(TargetPos);
        if (SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName) is { } root)
        {
            Tween.Kill(root);
            Tween.MoveLocal(root, TargetPos, 0.2f);
            Tween.Scale(root, 0.1f, 0.2f).OnComplete(() => { if (!IsDestroyed) RemoveUIForm(); });
        }
        else RemoveUIForm();
        ApplicationFacade.Notify(Model.IfInMainLayer ? ApplicationFacade.MainPopCheckLayerClose : ApplicationFacade.OverMissionClose);
    }
}
