using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// Tells the player that new picture sets were downloaded and takes them to the picture list: the main page's
/// collection tab on the home page, the collection pop-up over any other screen.
/// </summary>
[TemplateComponent]
public class GameNewImageUpdateLayer : BaseUIForm
{
    public const string NAME = "GameNewImageUpdateLayer";
    public const float ScrollDelay = 0.05f;

    /// <summary>The picture the list scrolls to; its openers set none.</summary>
    public int ImageID;

    private bool _closed;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        var rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "OKBt"), _ => ConfirmFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("image_update_title"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("image_update_tip"));
        DialogPopUp.SetText(Node, "OKStr", lang.GetUpperText("pause_album"));
        DialogPopUp.Enter(Node, rootSc, ("OKBt", 0.15f));
        // Over a level-end screen the notice is one of its post-win pop-ups.
        if (!Model.IfInMainLayer) Model.mIfGameOverPop = true;
    }

    /// <summary>
    /// The back key only closes the notice: the player stays where they are, and the home queue or the level end
    /// goes on as after the button. The notice counts as answered, so it does not come back for these pictures.
    /// </summary>
    public override void BackMsg()
    {
        if (_closed) return;
        _closed = true;
        bool home = Model.IfInMainLayer;
        Model.mIfToNewTheme = true;
        RemoveUIForm();
        if (home) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        else
        {
            Model.mIfGameOverPop = false;
            ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
        }
    }

    public void ConfirmFunc()
    {
        if (_closed) return;
        _closed = true;
        bool home = Model.IfInMainLayer;
        if (home)
        {
            ApplicationFacade.Notify(ApplicationFacade.ToMainThemeImage);
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        }
        else
        {
            MainPagePanelPopUp.OpenCollection(13);
            ApplicationFacade.Notify(ApplicationFacade.ToThemeImage);
        }
        int picture = ImageID;
        Tween.DelayedCall(ScrollDelay, () => ApplicationFacade.Notify(ApplicationFacade.ImageScorllToId, picture));
        RemoveUIForm();
        if (!home) Model.mIfGameOverPop = false;
    }
}
