using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// Shows a theme or picture set won on the mission track (or from a gift bag). "OkBt" applies it, flying the
/// preview to the collection tab; "ApplyBt" goes to the collection to look at it. In its event mode it shows a
/// picture won in a live event.
/// </summary>
[TemplateComponent]
public class GameGetThemeLayer : BaseUIForm
{
    public const string NAME = "GameGetThemeLayer";
    public const float EventTipRise = 50f;

    /// <summary>The theme's or the picture set's id.</summary>
    public int UnlockIndex = 1;
    /// <summary>The item's icon pack.</summary>
    public int mAbIndex;
    /// <summary><see cref="MisionItemType.Theme"/> or <see cref="MisionItemType.Atlas"/> (a picture set).</summary>
    public MisionItemType _type = MisionItemType.Theme;
    /// <summary>The event mode: a picture won in a live event.</summary>
    public bool mIsTheme;
    /// <summary>Runs after the item flew to the collection tab; may be empty.</summary>
    public Action? CloseCallBack;
    /// <summary>Runs when the player goes to look at the item; may be empty.</summary>
    public Action? mApplyCallBack;

    private Vector2 _rootSc = Vector2.One;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "OkBt"), _ => OkFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "ApplyBt"), _ => ApplyFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText(RewardPopUp.TitleKey));
        DialogPopUp.SetText(Node, "OkStr", lang.GetUpperText(mIsTheme ? "bt_ok" : "bt_apply"));
        DialogPopUp.SetText(Node, "ApplyStr", lang.GetUpperText("theme_check"));
        RewardPopUp.ApplyFontSizes(Node, RewardPopUp.ItemSizes);
        ShowItem();
        DialogPopUp.Enter(Node, _rootSc, ("OkBt", 0.15f), ("ApplyBt", 0.25f));
        if (SceneHelper.FindTheChildNode(Node, RewardPopUp.ShowRootName) is { } show) AnimatorHelper.GetInstance().PopPanelEnter(show, _rootSc);
        RewardPopUp.RotateLights(Node);
    }

    private void ShowItem()
    {
        if (!mIsTheme)
        {
            // Another kind leaves the template's pictures and sentence.
            RewardPopUp.ShowItem(Node, _type, UnlockIndex, mAbIndex);
            return;
        }
        SceneHelper.FindTheChildNode(Node, "ThemeBg")?.SetActive(true);
        SceneHelper.FindTheChildNode(Node, "ThemeIcon")?.SetActive(true);
        RewardPopUp.ShowPicture(Node, "ThemeIcon", RewardPopUp.PictureIcon(UnlockIndex, 0), $"event picture {UnlockIndex}");
        if (SceneHelper.FindTheChildNode(Node, "Tip") is { } tip) tip.LocalPosition += new Vector2(0, EventTipRise);
        DialogPopUp.SetText(Node, "Tip", LauguageMgr.GetInstance().ShowText("image_unlock"));
    }

    public override void BackMsg() => OkFunc();

    /// <summary>"OkBt": the theme becomes the current one, or the picture set is selected, and the preview flies away.</summary>
    public void OkFunc()
    {
        if (!RewardPopUp.TakeTouch()) return;
        if (mIsTheme)
        {
            RewardPopUp.ShrinkAway(Node, Close);
            ApplicationFacade.Notify(ApplicationFacade.CheckEventClaimreward);
            return;
        }
        RewardPopUp.FlyToCollection(Node, fadeBackground: true, () =>
        {
            try { CloseCallBack?.Invoke(); }
            catch (Exception e) { Log.Exception(e, $"{NAME}: the close action"); }
            Close();
        });
        switch (_type)
        {
            case MisionItemType.Theme:
                ApplicationFacade.Notify(ApplicationFacade.ThemeChange, UnlockIndex);
                var backgrounds = BackgroundUpdateTool.GetInstance();
                if (backgrounds != null) backgrounds.LoadBackground(UnlockIndex);
                else Log.Warn($"{NAME}: no background tool; theme {UnlockIndex} shows from the next start.");
                break;
            case MisionItemType.Atlas:
                ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, UnlockIndex);
                break;
        }
    }

    /// <summary>"ApplyBt": the collection opens on the item, as the main page's tab or as a pop-up over this screen.</summary>
    public void ApplyFunc()
    {
        if (!RewardPopUp.TakeTouch()) return;
        RewardPopUp.ShrinkAway(Node, Close);
        if (mIsTheme)
        {
            if (MainPagePanelPopUp.OpenCollection(15) is { } collection) RaiseOverLevelEnd(collection.Node);
            ApplicationFacade.Notify(ApplicationFacade.ToThemeImage);
            int picture = UnlockIndex;
            Tween.DelayedCall(0.1f, () => ApplicationFacade.Notify(ApplicationFacade.ImageScorllToId, picture));
            return;
        }
        try { mApplyCallBack?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{NAME}: the apply action"); }
        bool home = Model.IfInMainLayer;
        switch (_type)
        {
            case MisionItemType.Theme when home:
                ApplicationFacade.Notify(ApplicationFacade.ToMainThemeBackground, UnlockIndex);
                break;
            case MisionItemType.Theme:
                MainPagePanelPopUp.OpenCollection(14);
                ApplicationFacade.Notify(ApplicationFacade.ToPlayThemeBackground, UnlockIndex);
                break;
            case MisionItemType.Atlas when home:
                ApplicationFacade.Notify(ApplicationFacade.ToMainThemeImage);
                break;
            case MisionItemType.Atlas:
                MainPagePanelPopUp.OpenCollection(14);
                ApplicationFacade.Notify(ApplicationFacade.ToThemeImage);
                break;
        }
    }

    /// <summary>The event map's collection pop-up draws above the level-end screen, its bottom bar above that (where they have canvases).</summary>
    private static void RaiseOverLevelEnd(Node collection)
    {
        Sort(collection, 20);
        if (SceneHelper.FindTheChildNode(collection, "Bottom") is { } bottom) Sort(bottom, 21);
    }

    private static void Sort(Node node, int order)
    {
        if (node.GetComponent<Canvas>() is not { } canvas) return;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }

    private void Close() { if (!IsDestroyed) RemoveUIForm(); }

    protected override void OnDestroy() => Model.CanTouch = true;
}
