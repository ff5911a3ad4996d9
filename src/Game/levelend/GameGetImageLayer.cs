/*
 * Announces an unlocked picture set and waits for the player to dismiss it. UnlockIndex and
 * ABIndex must be set before Start runs, as it reads them once to show the icon. Both buttons and
 * the back key end in CloseFunc, which plays the exit and then removes the form, and OnDestroy
 * hands touch back.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Shows a picture set the player has just unlocked by a video; both buttons only close it.</summary>
[TemplateComponent]
public class GameGetImageLayer : BaseUIForm
{
    public const string NAME = "GameGetImageLayer";

    /// <summary>The picture set's id.</summary>
    public int UnlockIndex = 1;
    /// <summary>The picture set's icon pack.</summary>
    public int ABIndex;

    private Vector2 _rootSc = Vector2.One;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "OkBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "ApplyBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText(RewardPopUp.TitleKey));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("image_unlock_tip_1"));
        DialogPopUp.SetText(Node, "OkStr", lang.GetUpperText("bt_got"));
        DialogPopUp.SetText(Node, "ApplyStr", lang.GetUpperText("theme_check"));
        RewardPopUp.ApplyFontSizes(Node, RewardPopUp.PictureSizes);
        DialogPopUp.Enter(Node, _rootSc, ("OkBt", 0.15f), ("ApplyBt", 0.25f));
        RewardPopUp.ShowPicture(Node, "Icon", RewardPopUp.PictureIcon(UnlockIndex, ABIndex), $"picture set {UnlockIndex}");
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        // When TakeTouch refuses, the press is dropped; without this gate a second press could
        // start another exit.
        if (!RewardPopUp.TakeTouch()) return;
        // The form may be destroyed by other means while the exit plays, hence the check before
        // removing it.
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    /// <summary>
    /// Touch is restored here and not in CloseFunc, so it also comes back when the form goes
    /// without its exit.
    /// </summary>
    protected override void OnDestroy() => GameGlobalDataModel.GetInstance().CanTouch = true;
}
