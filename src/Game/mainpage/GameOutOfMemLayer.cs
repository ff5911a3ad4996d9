using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The low-memory warning, from the loading screen or the home pop-up queue. Closing it lets the queue go on;
/// "do not remind me" keeps the loading screen from showing it again.
/// </summary>
[TemplateComponent]
public class GameOutOfMemLayer : BaseUIForm
{
    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);

    protected override void Start()
    {
        Bind("CloseBt", CloseFunc);
        Bind("OkBt", CloseFunc);
        Bind("NoRemindBt", NoRemindFunc);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.ShowText("mem_opps"));
        DialogPopUp.SetText(Node, "Tips", lang.ShowText("mem_mem"));
        DialogPopUp.SetText(Node, "OkStr", lang.ShowText("bt_ok"));
        DialogPopUp.SetText(Node, "NoRemind", lang.ShowText("notif_notremind"));
        ShowCheckMark(UserFileData.GetInstance().GetBoolForKey(GameDef.NOT_REMIND_MEMORY, false));
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, ("OkBt", 0.15f));
    }

    private void Bind(string button, Action action) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, button), _ => action(), true, true, Vector2.Zero);

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        DialogPopUp.Exit(Node, () =>
        {
            if (IsDestroyed) return;
            RemoveUIForm();
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        });
    }

    /// <summary>Flips "do not remind me"; the warning stays up.</summary>
    public void NoRemindFunc()
    {
        if (_closing) return;
        var store = UserFileData.GetInstance();
        bool notRemind = !store.GetBoolForKey(GameDef.NOT_REMIND_MEMORY, false);
        store.SetBoolForKey(GameDef.NOT_REMIND_MEMORY, notRemind);
        ShowCheckMark(notRemind);
    }

    private void ShowCheckMark(bool on) => SceneHelper.FindTheChildNode(Node, "Icon")?.SetActive(on);
}
