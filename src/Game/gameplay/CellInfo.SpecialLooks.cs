using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;

namespace Pondrel.Game.Gameplay;

/// <summary>The looks of face-down, lock and theme tiles, and their turning and locking animations.</summary>
public sealed partial class CellInfo
{
    private const float TurnStep = 1f / 15f;
    private const float SettleTime = 0.0733f;
    private const float LockSwapTime = 0.15f;
    private static readonly Vector2 LockAnchor = new(-5.5f, 16.6f);

    // Looked up each time: pooled records change nodes.
    private Node? BgNode => cellBg = cellObject?.FindDirect("bg");
    private Node? IconNode => icon = cellObject?.FindDirect("icon");
    private Sequence? Seq { get => curSeq as Sequence; set => curSeq = value; }

    // ---------- face-down tiles ----------

    /// <summary>Dealt face down: the picture hidden, the tile back showing, the overlay waiting under the picture.</summary>
    public void SetSpecial_1(Node? template)
    {
        cellType = CellType.Special_1;
        specialState = SpecialCellState.Lock;
        MakeOverlay(template, "iconBottom", lockOverlay: false, Vector2.Zero);
        spIconRoot?.SetActive(false);
        IconNode?.SetActive(false);
        ShowBg(SpecialCellArt.FaceDownClose);
    }

    /// <summary>The face-down look with a given face (a shuffle or a resumed level).</summary>
    public void SetSpecialByCell_1(Node? template, SpecialCellState state)
    {
        SetSpecial_1(template);
        if (state == SpecialCellState.Lock) return;
        specialState = SpecialCellState.Unlock;
        ShowFaceUp();
    }

    /// <summary>Turns face up: the back narrows away and the picture widens in.</summary>
    public void ClickSpecial_1()
    {
        if (specialState != SpecialCellState.Lock || spIconRoot == null) return;
        specialState = SpecialCellState.Unlock;
        BgNode?.SetActive(false);
        spIconRoot.SetActive(true);
        SpecialCellArt.AnimOf(spIconRoot)?.SetAnimation(0, "open1", false);
        Seq?.Complete();
        var pic = IconNode;
        if (pic != null) Tween.Kill(pic);
        var seq = Tween.Sequence();
        seq.InsertCallback(TurnStep, () =>
        {
            if (pic == null) return;
            pic.SetActive(true);
            pic.LocalScale = new Vector2(0f, 1.1f);
        });
        if (pic != null)
        {
            seq.Insert(TurnStep, Tween.Scale(pic, new Vector2(1.1f, 1.1f), TurnStep));
            seq.Insert(2 * TurnStep, Tween.Scale(pic, Vector2.One, SettleTime));
        }
        seq.AppendCallback(ShowFaceUp);
        Seq = seq;
    }

    /// <summary>Turns face down: the picture narrows away and the back comes over it.</summary>
    public void HideSpecialCell_1()
    {
        if (specialState != SpecialCellState.Unlock || state == CellState.Clear) return;
        specialState = SpecialCellState.Lock;
        BgNode?.SetActive(false);
        spIconRoot?.SetActive(true);
        SpecialCellArt.AnimOf(spIconRoot)?.SetAnimation(0, "close1", false);
        var pic = IconNode;
        if (pic != null) { pic.SetActive(true); pic.LocalScale = Vector2.One; }
        Seq?.Complete();
        var seq = Tween.Sequence();
        if (pic != null) seq.Insert(1f / 150f, Tween.Scale(pic, new Vector2(0f, 1f), TurnStep));
        seq.InsertCallback(1f / 150f + 1f / 6f, () =>
        {
            if (pic != null) { pic.SetActive(false); pic.LocalScale = Vector2.One; }
            spIconRoot?.SetActive(false);
            ShowBg(SpecialCellArt.FaceDownClose);
        });
        Seq = seq;
    }

    /// <summary>A face-down tile in the slot bar: its picture on the open face.</summary>
    public void SelectSpecialCell_1()
    {
        IconNode?.SetActive(true);
        ShowBg(SpecialCellArt.FaceDownOpen);
    }

    private void ShowFaceUp()
    {
        var pic = IconNode;
        if (pic != null) { pic.SetActive(true); pic.LocalScale = Vector2.One; }
        ShowBg(SpecialCellArt.FaceDownOpen);
        spIconRoot?.SetActive(false);
    }

    // ---------- lock tiles ----------

    /// <summary>The lock look: a padlock over the picture, shut or open.</summary>
    public void SetSpecial_2(Node? template, SpecialCellState lockState)
    {
        cellType = CellType.Special_2;
        MakeOverlay(template, "iconTop", lockOverlay: true, LockAnchor);
        SpecialCellArt.AnimOf(spIconRoot)?.Node.SetActive(false);
        SetStateSpecial_2(lockState);
    }

    public void SetStateSpecial_2(SpecialCellState lockState)
    {
        specialState = lockState;
        var image = (specialIcon = spIconRoot?.FindDirect("specialIcon"))?.GetComponent<Image>();
        if (image == null) return;
        image.Node.SetActive(true);
        SetSprite(image, SpecialCellArt.Get(lockState == SpecialCellState.Lock ? SpecialCellArt.LockClose : SpecialCellArt.LockOpen));
    }

    /// <summary>Locks or opens with the padlock's animation; the state changes at once.</summary>
    public void SetStateWithAnimSpecial_2(SpecialCellState lockState)
    {
        specialState = lockState;
        specialIcon?.SetActive(false);
        var anim = SpecialCellArt.AnimOf(spIconRoot);
        anim?.Node.SetActive(true);
        Seq?.Kill();
        anim?.SetAnimation(0, lockState == SpecialCellState.Lock ? "close2" : "open2", false);
        var seq = Tween.Sequence();
        seq.InsertCallback(LockSwapTime, () =>
        {
            SetStateSpecial_2(specialState);
            anim?.Node.SetActive(false);
        });
        Seq = seq;
    }

    /// <summary>True when the tap only meets a shut lock.</summary>
    public bool ClickSpecial_2() => specialState == SpecialCellState.Lock;

    /// <summary>A lock tile in the slot bar: its lock open.</summary>
    public void SelectSpecialCell_2(Node? template)
    {
        cellType = CellType.Special_2;
        MakeOverlay(template, "iconTop", lockOverlay: true, LockAnchor);
        SpecialCellArt.AnimOf(spIconRoot)?.Node.SetActive(false);
        SetStateSpecial_2(SpecialCellState.Unlock);
    }

    // ---------- theme tiles ----------

    /// <summary>The theme look: the running event's collectible in place of the picture.</summary>
    public void SetSpecial_Theme(Sprite? collectible)
    {
        cellType = CellType.Special_Theme;
        specialState = SpecialCellState.Lock;
        IconNode?.SetActive(false);
        var bg = BgNode?.GetComponent<Image>();
        if (bg == null) return;
        bg.Node.SetActive(true);
        bg.Sprite = collectible;
        if (collectible != null) bg.SetNativeSize();
    }

    public void ResetSpecial_Theme()
    {
        var bg = BgNode?.GetComponent<Image>();
        if (bg != null && GamePlayImageHelper.HasInstance) SetSprite(bg, GamePlayImageHelper.GetInstance().GetSprite("bg"));
        cellType = CellType.Normal;
        IconNode?.SetActive(true);
    }

    // ---------- removing a look ----------

    /// <summary>Takes any special look off: the overlay goes, the ordinary face and picture come back.</summary>
    public void ClearSpecialCell()
    {
        if (cellType == CellType.Normal) return;
        DestroyOverlay();
        if (cellType == CellType.Special_Theme) ResetSpecial_Theme();
        bool faceDown = cellType == CellType.Special_1;
        cellType = CellType.Normal;
        specialState = SpecialCellState.Lock;
        Seq?.Kill();
        Seq = null;
        var pic = IconNode;
        if (pic != null) { Tween.Kill(pic); pic.SetActive(true); pic.LocalScale = Vector2.One; }
        BgNode?.SetActive(true);
        if (faceDown && cellObject != null && GamePlayImageHelper.HasInstance) GamePlayImageHelper.GetInstance().SetCellSprite(cellObject, imageType);
    }

    /// <summary>A bar tile drops whatever overlay its last use left on it.</summary>
    public void ClearSelectSpecialCell()
    {
        DestroyOverlay();
        Seq?.Kill();
        Seq = null;
        IconNode?.SetActive(true);
        BgNode?.SetActive(true);
    }

    private void DestroyOverlay()
    {
        if (spIconRoot != null && !spIconRoot.IsDestroyed) spIconRoot.DestroyImmediate();
        spIconRoot = null;
        specialIcon = null;
        specialIconAnim = null;
    }

    private void MakeOverlay(Node? template, string anchorName, bool lockOverlay, Vector2 at)
    {
        DestroyOverlay();
        var anchor = cellObject?.FindDirect(anchorName) ?? cellObject;
        if (anchor == null) return;
        var overlay = SpecialCellArt.MakeOverlay(template, anchor, lockOverlay);
        overlay.LocalPosition = at;
        overlay.LocalScale = Vector2.One;
        spIconRoot = overlay;
        specialIconAnim = SpecialCellArt.AnimOf(overlay);
        specialIcon = overlay.FindDirect("specialIcon");
    }

    private void ShowBg(string spriteName)
    {
        var bg = BgNode?.GetComponent<Image>();
        if (bg == null) return;
        bg.Node.SetActive(true);
        SetSprite(bg, SpecialCellArt.Get(spriteName));
    }

    private static void SetSprite(Image image, Sprite? sprite)
    {
        // Without the archive (tools, tests) the image keeps what it shows.
        if (sprite == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}
