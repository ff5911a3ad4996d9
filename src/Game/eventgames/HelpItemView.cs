/*
 * Shows the booster bar of the event mini-games and wires its buttons to handlers supplied by the
 * view that uses it. Awake first lets CheckVedio settle which bottom layout stays, then collects
 * the item nodes, labels and images by name into arrays in ItemType order. The owner then chooses
 * the visible items, binds the clicks and sets the counts. Nodes that were not found stay null and
 * are skipped. For groups with the video button, a press may open the offer form and pause the
 * event game.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The items of the mini-games' booster bar, in bar order.</summary>
public enum ItemType
{
    Skip = 0,
    Back = 1,
    Shuffle = 2,
    Hit = 3,
}

/// <summary>
/// The mini-games' booster bar: skip, undo, shuffle and hint with their names and counts, and for the free-coins
/// video groups the video button. The bar only shows and wires; the view that binds it decides what each does.
/// </summary>
[TemplateComponent]
public sealed class HelpItemView : Component
{
    /// <summary>
    /// Indexed by ItemType, as are NameKeys, ItemNames, ItemImage and ItemGOs; a change of order in
    /// one must be made in the others.
    /// </summary>
    public static readonly string[] ItemRoots = { "SkipRoot", "FrontStepRoot", "ShuffleRoot", "HitRoot" };
    public static readonly string[] NameKeys = { "game_skip", "game_undo", "game_shuffle", "game_hint" };
    public const float WideBarWidth = 1040f;
    // The language table's indexes.
    private const int German = 1, Spanish = 3, French = 4, Portuguese = 7;

    /// <summary>
    /// Skip has no count, so these sit one place lower than the items: 0 is undo, 1 shuffle and 2
    /// hint.
    /// </summary>
    public readonly Text?[] ItemNums = new Text?[3];
    public readonly Text?[] ItemNames = new Text?[4];
    public Text? vedioText;
    public readonly Image?[] ItemImage = new Image?[4];
    public readonly Node?[] ItemGOs = new Node?[4];
    private Node? _coinVideoTip1, _coinVideoRoot, _coinVideoTip2, _coinVideoSkeleton;

    public Node? CoinVideoButton => _coinVideoRoot;

    protected override void Awake()
    {
        // The host's mediator of that name is registered first and stays; the bar has nothing to hear.
        if (!ApplicationFacade.Current.HasMediator(EventGamePlayMediator.NAME))
            ApplicationFacade.Current.RegisterMediator(new HelpItemMediator());
        // Must come before the search below, because it can destroy a whole bottom layout and the
        // arrays would otherwise keep destroyed nodes.
        CheckVedio();
        for (int i = 0; i < ItemRoots.Length; i++)
        {
            var item = SceneHelper.FindTheChildNode(Node, ItemRoots[i]);
            ItemGOs[i] = item;
            if (item == null) continue;
            if (i >= 1) ItemNums[i - 1] = item.Find("ItemNum")?.GetComponent<Text>();
            ItemNames[i] = item.Find("ItemName")?.GetComponent<Text>();
            ItemImage[i] = item.Find("Image")?.GetComponent<Image>();
        }
    }

    public void SetDefaultType() => SetButtonType(new[] { ItemType.Skip, ItemType.Back, ItemType.Shuffle, ItemType.Hit });

    /// <summary>Shows the first <c>types.Length</c> items and hides the others.</summary>
    public void SetButtonType(ItemType[] types)
    {
        for (int i = 0; i < ItemGOs.Length; i++) ItemGOs[i]?.SetActive(i < types.Length);
        SetMutipleLanguage();
    }

    /// <summary>Handler i becomes the click of item i's button.</summary>
    public void SetButtonFunc(EventTriggerListener.eventFunc[] funcs)
    {
        // Surplus handlers are ignored. The click goes on the item's "Image" child, or on the item
        // itself if it has none.
        for (int i = 0; i < funcs.Length && i < ItemGOs.Length; i++)
        {
            var button = ItemGOs[i]?.Find("Image") ?? ItemGOs[i];
            if (button != null) BindingButtonEvent(button, funcs[i]);
        }
    }

    public static void BindingButtonEvent(Node obj, EventTriggerListener.eventFunc func)
    {
        var listener = EventTriggerListener.Get(obj);
        // Assigned, not added, so binding again replaces the earlier handler.
        listener.onClick = func;
        listener.SetBtObj(obj, true, true, obj.LocalScale);
    }

    /// <summary>The undo, shuffle and hint counts: a number, or "+" when there are none to use.</summary>
    public void SetItemNum(int[] numTexts)
    {
        for (int i = 0; i < numTexts.Length && i < ItemNums.Length; i++)
        {
            var label = ItemNums[i];
            if (label == null) continue;
            int n = numTexts[i];
            // 5 shows "5" and 0 shows "+", set 3 units higher. Numbers of 100 and more drop from
            // size 40 to 30 to fit the third digit.
            label.Value = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "+";
            label.Node.LocalPosition = n > 0 ? Vector2.Zero : new Vector2(0, 3);
            label.FontSize = n < 100 ? 40 : 30;
        }
    }

    public void SetMutipleLanguage()
    {
        var lang = LauguageMgr.GetInstance();
        int language = lang.LoadedLanguage;
        for (int i = 0; i < ItemNames.Length; i++)
        {
            var label = ItemNames[i];
            if (label == null) continue;
            var text = lang.ShowText(NameKeys[i]);
            // A missing translation leaves the text that the label already has.
            if (!string.IsNullOrEmpty(text)) label.Value = text;
            label.FontSize = language is Portuguese or German ? 36 : 42;
        }
        if (vedioText == null) return;
        var free = lang.ShowText("video_free");
        if (!string.IsNullOrEmpty(free)) vedioText.Value = free;
        // In other languages the video label keeps its present size.
        if (language is German or Spanish or Portuguese) vedioText.FontSize = 30;
        else if (language == French) vedioText.FontSize = 26;
    }

    public void SetImage() { }

    public void DoShowSkeleton()
    {
        if (_coinVideoSkeleton?.GetComponent<Graphic>() is { } icon)
        {
            // Stops a fade started by DoHideSkeleton, which would otherwise go on lowering the
            // alpha after the colour is reset. The fade can be found by the icon because it was
            // set as its target.
            Tween.Kill(icon);
            icon.Color = Color.White;
        }
    }

    public void DoHideSkeleton()
    {
        if (_coinVideoSkeleton?.GetComponent<Graphic>() is { } icon)
            Tween.Colour(icon, Color.White.WithAlpha(0f), 0.4f).SetEase(Ease.Linear).SetTarget(icon);
    }

    /// <summary>Chooses the bottom layout for the player's group and sets the video button up.</summary>
    public void CheckVedio()
    {
        string group = BottomCoinVideoButton.Group;
        // These groups have no video button: the wide layout replaces the normal one and takes
        // over its name. The video fields stay null, which makes later refreshes return early.
        if (group is "A" or "")
        {
            SceneHelper.FindTheChildNode(Node, "BottomRoot")?.DestroyImmediate();
            SceneHelper.FindTheChildNode(Node, "CoinVideo")?.DestroyImmediate();
            var wide = SceneHelper.FindTheChildNode(Node, "BottomRoot_1");
            if (wide == null) return;
            wide.Name = "BottomRoot";
            wide.SetActive(true);
            if (wide.Find("BtBg") is { } bg)
            {
                bg.LocalPosition = bg.LocalPosition with { X = 0 };
                var rt = RectTransform.Of(bg);
                rt.SizeDelta = rt.SizeDelta with { X = WideBarWidth };
            }
            return;
        }
        // Other groups without a button keep both layouts as they are.
        if (!BottomCoinVideoButton.HasButton(group)) return;
        var video = SceneHelper.FindTheChildNode(Node, "CoinVideo");
        vedioText = video?.Find("Tip_1")?.GetComponent<Text>();
        SceneHelper.FindTheChildNode(Node, "BottomRoot_1")?.DestroyImmediate();
        SceneHelper.FindTheChildNode(Node, "BottomRoot")?.SetActive(true);
        if (video != null) BindingButtonEvent(video, CoinVideoFunc);
        _coinVideoRoot = video;
        _coinVideoTip1 = video?.Find("Video_tip_1");
        _coinVideoTip2 = video?.Find("Video_tip_2");
        _coinVideoSkeleton = video?.Find("VideoIcon");
        BottomCoinVideoButton.UseCountdown(_coinVideoTip2);
        RefreshGameBottomCoinVideoTest(true);
    }

    public void RefreshGameBottomCoinVideoTest(bool ifInit)
    {
        // Also covers groups without a video button, so callers need not check the group first.
        if (_coinVideoRoot == null || _coinVideoTip1 == null || _coinVideoTip2 == null) return;
        BottomCoinVideoButton.Refresh(_coinVideoRoot, _coinVideoTip1, _coinVideoTip2, ifInit);
    }

    public void CoinVideoFunc(Node? obj) => BottomCoinVideoButton.Press(OpenOffer, 1);

    private void OpenOffer()
    {
        var form = UIManager.GetInstance().ShowUIForms(GamePlayBottomVideoLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GamePlayBottomVideoLayer>();
        if (form != null && _coinVideoRoot != null)
        {
            // The form gets this bar's node as its layer, so the target is given in the bar's
            // local space, with z at 0.
            var at = Node.InverseTransformPoint(_coinVideoRoot.Position);
            form.TargetPos = new Vector3(at.X, at.Y, 0);
            form.SetGamePlayLayer(Node);
        }
        // Sent after the form is requested, whether or not one came back.
        ApplicationFacade.Notify(ApplicationFacade.EventgamePause, true);
    }
}
