using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The guided first levels: level 1 leads the player tile by tile, levels 2 to 4 show one booster each, level 8
/// the extra slot. Taps and buttons send numbered events here; the steps decide what they may do.
/// </summary>
public partial class GamePlayLayer
{
    public const string TutorialEvent = "wux_tutorial";
    /// <summary>Seconds without a tap before the level-3 hand points at shuffle again.</summary>
    public const float ShuffleHelpIdle = 8f;

    private int _helpHitNum;
    /// <summary>The steps each booster tutorial ends on; a retry of its level finds them and plays without it.</summary>
    private const int HintHelpDone = 16, ShuffleHelpDone = 7, UndoHelpDone = 9;

    public Node? HelpTip1Node => _helpTip1;
    public Node? HelpTip2Node => _helpTip2;
    public Node? HelpTip3Node => _helpTip3;
    public Node? FirstHelpTip => _firstHelpTip;
    public float HelpShuffleTimer => _helpShuffle;

    public virtual void TriggerHelp(int step)
    {
        if (step == 0) GameBottomCoinVideoTestTriggerHelp();
        switch (_gameGlobalDataModel.GetCurLevel())
        {
            case 1: FirstLevelHelp(step); break;
            case 2: HintHelp(step); break;
            case 3: ShuffleHelp(step); break;
            case 4: UndoHelp(step); break;
            case 5:
                if (step == 0) { _ifGameTutorial = 10; ShowBoosters(true, true, true, true); }
                break;
            case 8:
                if (step == 0 && !UserFileData.GetInstance().GetBoolForKey(GameDef.IF_FIRST_ADDSEAT, false)) StartExtraSlotHelp();
                break;
        }
    }

    private void FirstLevelHelp(int step)
    {
        var tip = _helpTip1?.GetComponent<HelpTip1>();
        switch (step)
        {
            case 0:
                SendTutorialEvent(0, batchOverride: false);
                _ifGameTutorial = 0;
                ShowBoosters(false, false, false, false);
                var btBg = Node.Find("BtBg");
                if (btBg != null) btBg.LocalScale = Vector2.Zero;
                StartFirstLevelOverlay();
                SetFirstSelectBg();
                break;
            case 1 or 2 or 3 or 12 or 13 or 14:
                _ifGameTutorial = step;
                tip?.SetHandPos(TutorialTables.HandPlaceForStep(step));
                if (step == 3) tip?.RefreshLauguage(1);
                break;
            case 15:
                // The card stays where it is drawn, over the top bar, for the rest of the level.
                _ifGameTutorial = 15;
                _helpTip1?.Destroy();
                _helpTip1 = null;
                break;
            case 10: tip?.SetClickRectangle(true); break;
            case 11: tip?.SetClickRectangle(false); break;
        }
    }

    /// <summary>
    /// The overlay lies over the whole screen just above the lifted tile, so the bars stay bright; hole and hand
    /// are given in its own space, where each tile of the sequence will rest once the board has arrived.
    /// </summary>
    private void StartFirstLevelOverlay()
    {
        _helpTip1?.Destroy();
        _helpTip1 = MakeHelpTip("HelpTip_1", Node);
        PlaceAfterSelectEnter(_helpTip1);
        _helpTip1.LocalPosition = Vector2.Zero;
        _helpTip1.LocalScale = Vector2.One;
        var places = new Vector2[TutorialTables.FirstLevelSequence.Length];
        for (int k = 0; k < places.Length; k++) places[k] = RestingTilePosition(TutorialTables.FirstLevelSequence[k].Layer, TutorialTables.FirstLevelSequence[k].Index);
        var tip = _helpTip1.GetComponent<HelpTip1>() ?? _helpTip1.AddComponent<HelpTip1>();
        tip.SetCellPos(places);
        tip.SetHandPos(places.ToArray());
        tip.Begin();
        _firstHelpTip = _helpTip1.Find("FirstTip");
        if (_firstHelpTip != null) RaiseTipCard(_firstHelpTip);
    }

    /// <summary>Space left between the top bar's lowest part and the tip card.</summary>
    public const float TipCardGap = 16f;
    private static readonly string[] TopBarParts = { "ScoreBar", "e1", "s1", "comboprogress", "comboNum" };

    /// <summary>
    /// A banner raises the board, and the card with it, more than the top bar: the card then comes down just
    /// under the bar's lowest part where the bar comes to rest (it may still be sliding in).
    /// </summary>
    private void KeepUnderTopBar(Node card)
    {
        if (_topUI == null || _topUI.Parent != Node) return;
        float toRest = Node.TransformPoint(_topUIPos).Y - _topUI.Position.Y;
        float? lowest = null;
        foreach (var name in TopBarParts)
            if (_topUI.Find(name) is { } part) lowest = MathF.Min(lowest ?? float.MaxValue, RectTransform.Of(part).WorldRect.Y + toRest);
        if (lowest is not float barBottom) return;
        float over = RectTransform.Of(card).WorldRect.YMax - (barBottom - TipCardGap);
        if (over > 0) card.Position -= new Vector2(0, over);
    }

    /// <summary>
    /// The tip card is drawn over the top bar (score, stars, combo meter), which the darkening leaves bright, and
    /// kept under it, so that both read. It fades in with the overlay.
    /// </summary>
    private void RaiseTipCard(Node card)
    {
        card.SetParent(Node, keepWorldPlacement: true);
        if (_topUI != null && _topUI.Parent == Node) card.SiblingIndex = _topUI.SiblingIndex + 1;
        else card.SetAsLastSibling();
        KeepUnderTopBar(card);
        var fade = card.GetOrAddComponent<FadeGroup>();
        fade.BlocksPointer = false;
        fade.Alpha = 0;
        Tween.Fade(fade, 1f, 0.5f).SetDelay(0.7f).SetEase(Ease.Linear).SetTarget(card);
    }

    /// <summary>A tile's centre in the screen's space with its layer at rest (the board may still be flying in).</summary>
    private Vector2 RestingTilePosition(int layer, int index)
    {
        var node = GetBoardCell(layer, index)?.cellObject;
        if (node == null) { Log.Error($"GamePlayLayer: the level-1 board has no tile {layer}_{index}"); return Vector2.Zero; }
        var root = layer < _gameGlobalDataModel.Data.ShapeLayerRoot.Length ? _gameGlobalDataModel.Data.ShapeLayerRoot[layer] : null;
        if (root?.Parent == null) return Node.InverseTransformPoint(node.Position);
        var inRoot = root.InverseTransformPoint(node.Position);
        var rest = new Vector2(0, _bannerMapDis);
        return Node.InverseTransformPoint(root.Parent.TransformPoint(rest + inRoot));
    }

    private void PlaceAfterSelectEnter(Node node)
    {
        if (_selectEnter != null && _selectEnter.Parent == node.Parent) node.SiblingIndex = _selectEnter.SiblingIndex + 1;
        else node.SetAsLastSibling();
    }

    private void HintHelp(int step)
    {
        var tip = _helpTip2?.GetComponent<HelpTip2>();
        switch (step)
        {
            case 0:
                SetNormalSelectBg();
                ShowBoosters(hint: true, shuffle: false, undo: false, skip: false);
                var btBg = Node.Find("BtBg");
                if (btBg != null) btBg.LocalScale = new Vector2(1, CurrentBoosterScale());
                // The step is the tutorial's record: a retry after it was done plays without it.
                if (_ifGameTutorial == HintHelpDone) break;
                _ifGameTutorial = 4;
                StartBoosterOverlay(0);
                _helpHitNum = 0;
                break;
            case 5:
                _ifGameTutorial = HintHelpDone;
                tip?.SetMask(false);
                tip?.SetImage(false);
                // The hint was found: the hand's work is done.
                tip?.SetHand(false);
                _helpHitNum = 1;
                break;
            case 16:
                _helpHitNum++;
                if (_helpHitNum == 3) tip?.SetHand(false);
                break;
        }
    }

    private void ShuffleHelp(int step)
    {
        var tip = _helpTip2?.GetComponent<HelpTip2>();
        switch (step)
        {
            case 0:
                ShowBoosters(hint: true, shuffle: true, undo: false, skip: false);
                _helpShuffle = -1;
                if (_ifGameTutorial == ShuffleHelpDone) break;
                _ifGameTutorial = 6;
                StartBoosterOverlay(1);
                break;
            case 7:
                _helpShuffle = 0;
                _ifGameTutorial = ShuffleHelpDone;
                tip?.SetMask(false);
                tip?.SetHand(false);
                tip?.SetImage(false);
                break;
            case 17 when _ifGameTutorial == 7:
                _helpShuffle = 0;
                break;
            case 18:
                _helpShuffle = 0;
                tip?.SetHand(false);
                break;
        }
    }

    private void UndoHelp(int step)
    {
        switch (step)
        {
            case 0:
                ShowBoosters(hint: true, shuffle: true, undo: true, skip: false);
                if (_ifGameTutorial != UndoHelpDone) _ifGameTutorial = 7;
                break;
            case 8 when _ifGameTutorial != 9:
                _ifGameTutorial = 8;
                ShowBoosters(hint: true, shuffle: true, undo: true, skip: false);
                if (_helpTip2 == null) StartBoosterOverlay(2);
                break;
            case 9:
                _ifGameTutorial = UndoHelpDone;
                _helpTip2?.Destroy();
                _helpTip2 = null;
                break;
        }
    }

    private void StartBoosterOverlay(int booster)
    {
        _helpTip2?.Destroy();
        _helpTip2 = MakeHelpTip("HelpTip_2", _mapRoot?.Parent ?? Node);
        var tip = _helpTip2.GetComponent<HelpTip2>() ?? _helpTip2.AddComponent<HelpTip2>();
        tip.index = booster;
        // The hole and the hand show the button itself, wherever this screen's layout has put it.
        tip.Target = Node.Find(booster switch { 0 => "HitBt", 1 => "ShuffleBt", _ => "FrontStepBt" });
        tip.PlaceCard = KeepCardOffBoard;
    }

    /// <summary>
    /// The booster tip card stands between the board and the slot bar; a board that reaches down to the bar leaves
    /// no room there, so the card comes down over the bar, which is empty while the tip shows, short of the
    /// booster buttons it points at.
    /// </summary>
    private void KeepCardOffBoard(Node card) => KeepCardOffBoard(card, 30);

    // The tutorial starts while the board is dealt and flies in: the card looks again until the tiles have landed.
    private void KeepCardOffBoard(Node card, int looksLeft)
    {
        if (card.IsDestroyed || card.GetComponent<RectTransform>() is not { } rt) return;
        if (BoardBounds() is { } board)
        {
            var rect = rt.WorldRect;
            bool covers = rect.X < board.XMax && rect.XMax > board.X && rect.Y < board.YMax && rect.YMax > board.Y;
            float down = covers ? rect.YMax - (board.Y - TipCardGap) : 0;
            if (Node.Find("BtBg")?.GetComponent<RectTransform>() is { } boosters)
                down = MathF.Min(down, rect.Y - (boosters.WorldRect.YMax + TipCardGap));
            if (down > 0) card.Position -= new Vector2(0, down);
        }
        KeepTipCardOverTheBar();
        if (looksLeft > 0) Tween.DelayedCall(0.1f, () => KeepCardOffBoard(card, looksLeft - 1)).SetTarget(card);
    }

    /// <summary>
    /// The slot bar is raised over the board once the board has flown in; a booster tip whose card came down over
    /// the bar is raised over it in turn, or the bar would cut the card's text.
    /// </summary>
    private void KeepTipCardOverTheBar()
    {
        if (_helpTip2 is not { IsDestroyed: false } tip || _selectRoot == null || tip.Parent != _selectRoot.Parent
            || tip.SiblingIndex > _selectRoot.SiblingIndex || tip.Find("Image")?.GetComponent<RectTransform>() is not { } card
            || _selectRoot.GetComponent<RectTransform>() is not { } bar) return;
        RectF c = card.WorldRect, b = bar.WorldRect;
        if (c.X < b.XMax && c.XMax > b.X && c.Y < b.YMax && c.YMax > b.Y) tip.SiblingIndex = _selectRoot.SiblingIndex;
    }

    /// <summary>A tile's face on screen: its "bg" picture, else its cell of the grid.</summary>
    private static RectF TileFace(Node tile)
    {
        if (tile.Find("bg")?.GetComponent<RectTransform>() is { } bg) return bg.WorldRect;
        float scale = WorldScale(tile);
        float w = GameDef.GetInstance().CellW * scale, h = GameDef.GetInstance().CellH * scale;
        return new RectF(tile.Position.X - w / 2, tile.Position.Y - h / 2, w, h);
    }

    /// <summary>The screen rectangle the board's tiles cover now.</summary>
    private RectF? BoardBounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var layer in Board)
            foreach (var cell in layer.mapData)
            {
                if (cell.state == CellState.No_Fill || cell.cellObject is not { ActiveInHierarchy: true } tile) continue;
                var face = TileFace(tile);
                x0 = MathF.Min(x0, face.X);
                x1 = MathF.Max(x1, face.XMax);
                y0 = MathF.Min(y0, face.Y);
                y1 = MathF.Max(y1, face.YMax);
            }
        return x1 < x0 ? null : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A tap the step refuses: the overlay, still fading in, shows its hole and hand at once.</summary>
    private void ShowTutorialNow()
    {
        foreach (var tip in new[] { _helpTip1, _helpTip2, _helpTip3 })
            tip?.GetComponent<HelpTipOverlay>()?.ShowNow();
    }

    private void StartExtraSlotHelp()
    {
        _ifGameTutorial = 11;
        _helpTip3?.Destroy();
        var parent = _mapRoot?.Parent ?? Node;
        _helpTip3 = MakeHelpTip("HelpTip_3", parent);
        var tip = _helpTip3.GetComponent<HelpTip3>() ?? _helpTip3.AddComponent<HelpTip3>();
        var button = _addSeat ?? Node.Find("AddSeat");
        if (button == null) return;
        tip.Target = button;
        var at = parent.InverseTransformPoint(button.Position);
        tip._pos = new Vector3(at, 0);
        if (button.Parent != null) tip._scale = new Vector3(button.Parent.LocalScale, 1);
    }

    /// <summary>Booster roots: shown at the banner's booster scale, hidden at scale 0 (and so not pressable).</summary>
    private void ShowBoosters(bool hint, bool shuffle, bool undo, bool skip)
    {
        float f = CurrentBoosterScale();
        foreach (var (name, on) in new[] { ("HitRoot", hint), ("ShuffleRoot", shuffle), ("FrontStepRoot", undo), ("SkipRoot", skip) })
            if (Node.Find(name) is { } root) root.LocalScale = on ? new Vector2(f, f) : Vector2.Zero;
    }

    /// <summary>Level 3: after a while without taps the hand points at shuffle again.</summary>
    public virtual void CheckShuffleHelp()
    {
        if (_ifGameTutorial != 7 || _helpTip2 == null || _helpShuffle < 0) return;
        _helpShuffle += Time.deltaTime;
        if (_helpShuffle < ShuffleHelpIdle) return;
        _helpShuffle = -1;
        _helpTip2.GetComponent<HelpTip2>()?.SetHand(true);
    }

    public virtual void TutorialStepEvent(int step) => SendTutorialEvent(step, batchOverride: true);

    private static void SendTutorialEvent(int step, bool batchOverride)
    {
        var keys = new[] { "step" };
        var values = new[] { step.ToString(CultureInfo.InvariantCulture) };
        MySdkTool.MyTGAEvent(TutorialEvent, keys, values);
        if (batchOverride) MySdkTool.MyFirebaseEventBatchOverride(TutorialEvent, keys, values);
        else MySdkTool.MyFireBaseEvent(TutorialEvent, keys, values);
    }

    /// <summary>An overlay from the UI archive, or a plain stand-in where the archive is not loaded (tools, tests).</summary>
    private static Node MakeHelpTip(string name, Node parent)
    {
        var archive = AssetArchive.FindLoaded(GameDef.UILAYER_PATH_LAYER_1 + "/" + GameDef.UILAYER_PATH_LAYER_1 + AssetManager.ArchiveSuffix);
        var template = archive != null && archive.Contains(name) ? archive.LoadAsset<Node>(name) : null;
        if (template != null) return template.Instantiate(parent);
        var root = new Node(name);
        root.SetParent(parent);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        root.AddComponent<Image>().RaycastTarget = false;
        root.AddComponent<FadeGroup>().BlocksPointer = false;
        var hand = new Node("HelpHand");
        hand.SetParent(root);
        hand.AddComponent<RectTransform>().SizeDelta = new Vector2(128, 128);
        var textParent = root;
        if (name == "HelpTip_1") { textParent = new Node("FirstTip"); textParent.SetParent(root); }
        else { textParent = new Node("Image"); textParent.SetParent(root); }
        var text = new Node(name == "HelpTip_1" ? "FirstTipStr" : "Tip");
        text.SetParent(textParent);
        text.AddComponent<Text>();
        return root;
    }
}
