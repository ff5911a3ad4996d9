using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// Shows a theme or picture set won on the mission track when a follow-up is due: on close the item flies to
/// the collection tab and then the opener's follow-up runs (the safe box, or the next stage).
/// </summary>
[TemplateComponent]
public class GameGetMissionItemLayer : BaseUIForm
{
    public const string NAME = "GameGetMissionItemLayer";

    /// <summary>The theme's or the picture set's id.</summary>
    public int UnlockIndex = 1;
    /// <summary>The item's icon pack.</summary>
    public int mAbIndex;
    /// <summary><see cref="MisionItemType.Theme"/> or <see cref="MisionItemType.Atlas"/> (a picture set).</summary>
    public MisionItemType _type = MisionItemType.Atlas;
    /// <summary>Runs once the item has flown away; may be empty.</summary>
    public Action? CloseCallBack;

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
        var def = GameDef.GetInstance();
        if (def.IsFullScreen && SceneHelper.FindTheChildNode(Node, RewardPopUp.ShowRootName) is { } show) show.LocalScale = new Vector2(def.FullScreenScale);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "OkBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText(RewardPopUp.TitleKey));
        DialogPopUp.SetText(Node, "OkStr", lang.GetUpperText("bt_ok"));
        RewardPopUp.ApplyFontSizes(Node, RewardPopUp.ItemSizes);
        ShowItem();
        DialogPopUp.Enter(Node, _rootSc, ("OkBt", 0.15f));
        if (SceneHelper.FindTheChildNode(Node, RewardPopUp.ShowRootName) is { } showRoot) AnimatorHelper.GetInstance().PopPanelEnter(showRoot, _rootSc);
        RewardPopUp.RotateLights(Node);
    }

    private void ShowItem()
    {
        if (RewardPopUp.ShowItem(Node, _type, UnlockIndex, mAbIndex)) return;
        SceneHelper.FindTheChildNode(Node, "Tiles")?.Parent?.SetActive(false);
        SceneHelper.FindTheChildNode(Node, "ThemeIcon")?.SetActive(false);
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (!RewardPopUp.TakeTouch()) return;
        RewardPopUp.FlyToCollection(Node, fadeBackground: false, () =>
        {
            try { CloseCallBack?.Invoke(); }
            catch (Exception e) { Log.Exception(e, $"{NAME}: the follow-up"); }
            if (!IsDestroyed) RemoveUIForm();
        });
    }

    protected override void OnDestroy() => GameGlobalDataModel.GetInstance().CanTouch = true;
}
