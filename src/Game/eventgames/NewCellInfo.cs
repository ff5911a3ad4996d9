/*
 * Holds one tile's data beside its scene node, so that a board or tray can move it, give feedback
 * on it and hand it back to the pool. ReInit looks up the listener and mask under the node and
 * must run again when cellObject is replaced. In play, cellMoveEnd holds the running move and
 * TriggerFlyEndAction runs the landing action once. ResetCell ends a use: it takes off the theme
 * look, then ResetData clears the links, the move and the once-only flag for the next use.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>A tile of the event mini-games' boards and of their tray, pooled with the main board's tiles.</summary>
public sealed class NewCellInfo : CellInfoBase
{
    public const float FlightMaskAlpha = 100f / 255f;

    /// <summary>
    /// On the rising board x is the column and y the row, 0 at the top; a move has to change these
    /// together with the tile's slot in mapInfo.
    /// </summary>
    public int x, y, z;
    public CellState state;
    /// <summary>The piece id on a mini-game board; -1 when none.</summary>
    public int GUID = -1;
    /// <summary>The picture kind; equal kinds match.</summary>
    public int imageType;
    /// <summary>Drawing order on the board; -1 when none.</summary>
    public int siblingIndex = -1;
    /// <summary>Where the tile is flying or sliding to, in its parent's space.</summary>
    public Vector3 targetMoveLocation;
    public Node? targetParent;
    public NewCellInfo? targetCell;
    public EventTriggerListener? listener;
    /// <summary>The running flight or slide.</summary>
    public Sequence? cellMoveEnd;
    /// <summary>The dark cover, the tile's "mask" child.</summary>
    public Image? maskImage;
    /// <summary>Run once when the tile lands.</summary>
    public Action? OnFlyEndAction;
    public CellType cellType;
    public bool hasInvokeFlyEnd;
    public Sequence? enterSequence, exitSequence;

    /// <summary>
    /// The mask's colour as ReInit found it, put back after a fade-out because the fades leave the
    /// image black and transparent.
    /// </summary>
    private Color _maskColor = CellTemplates.MaskColor;
    private Tweener? _maskFade;

    public NewCellInfo(int x, int y, int z, Node? cellObject, CellState state)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.cellObject = cellObject;
        this.state = state;
        ReInit();
    }

    public override void ReInit()
    {
        if (cellObject == null) { listener = null; maskImage = null; return; }
        listener = EventTriggerListener.Get(cellObject);
        maskImage = cellObject.FindDirect("mask")?.GetComponent<Image>();
        if (maskImage != null) _maskColor = maskImage.Color;
    }

    /// <summary>
    /// Takes over the place, type, id and picture kind only. Node, state and drawing order stay
    /// this tile's own, so the caller still has to dress the node, as the undo booster does with
    /// InitCellInfo.
    /// </summary>
    public void CopyCellData(NewCellInfo other)
    {
        x = other.x;
        y = other.y;
        z = other.z;
        cellType = other.cellType;
        GUID = other.GUID;
        imageType = other.imageType;
    }

    public void SetRaycastTarget(bool on)
    {
        if (cellObject == null) return;
        foreach (var image in cellObject.GetComponentsInChildren<Image>(true)) image.RaycastTarget = on;
    }

    public void ResetData()
    {
        if (listener != null) listener.onClick = listener.onEnter = listener.onExit = null;
        cellObject?.SetActive(false);
        SetRaycastTarget(true);
        x = y = z = 0;
        state = CellState.CanNotClick;
        imageType = 0;
        siblingIndex = -1;
        targetMoveLocation = Vector3.Zero;
        targetParent = null;
        targetCell = null;
        cellMoveEnd?.Kill();
        cellMoveEnd = null;
        OnFlyEndAction = null;
        GUID = -1;
        hasInvokeFlyEnd = false;
    }

    public override void ResetCell()
    {
        // ResetData leaves cellType alone, so the theme look and type are undone here; otherwise a
        // theme tile would come back from the pool with its icon hidden.
        if (cellType == CellType.Special_Theme) ResetThemeCell();
        ResetData();
        cellObject?.SetActive(false);
    }

    public void TriggerFlyEndAction()
    {
        if (hasInvokeFlyEnd) return;
        // The action is taken out and the flag raised before the call, so an action that triggers
        // the landing again finds nothing to run. The flag goes up even when no action is set, so
        // the action has to be assigned before the landing.
        var action = OnFlyEndAction;
        OnFlyEndAction = null;
        hasInvokeFlyEnd = true;
        action?.Invoke();
    }

    public void DoMaskShow(float delay)
    {
        if (maskImage == null) return;
        _maskFade?.Kill();
        maskImage.Node.SetActive(true);
        // Transparent from the start, so the active cover stays unseen through the delay before it
        // rises to 100/255, about 0.39.
        maskImage.Color = Color.Black.WithAlpha(0f);
        _maskFade = Tween.Fade(maskImage, FlightMaskAlpha, 0.4f).SetDelay(delay);
    }

    public void DoMaskHide(float delay)
    {
        if (maskImage == null) return;
        _maskFade?.Kill();
        var image = maskImage;
        // The node is switched off only when the fade has ended, and the colour goes back then, so
        // a later plain activation shows the mask's own look.
        _maskFade = Tween.Fade(image, 0f, 0.4f).SetDelay(delay).OnComplete(() =>
        {
            image.Node.SetActive(false);
            image.Color = _maskColor;
        });
    }

    public void DoCellEnter(Node? obj)
    {
        if (cellObject == null) return;
        KillFeedback();
        cellObject.LocalScale = Vector2.One;
        enterSequence = Tween.Sequence().SetTarget(cellObject).Append(Tween.Scale(cellObject, 1.1f, 0.1f));
    }

    public void DoCellExit(Node? obj, Action<NewCellInfo>? onComplete)
    {
        if (cellObject == null) return;
        KillFeedback();
        float s = GameDef.GetInstance().CellScale;
        cellObject.LocalScale = new Vector2(1.1f * s);
        exitSequence = Tween.Sequence().SetTarget(cellObject).Append(Tween.Scale(cellObject, 1f, 0.1f)).AppendCallback(() => onComplete?.Invoke(this));
    }

    private void KillFeedback()
    {
        enterSequence?.Kill();
        exitSequence?.Kill();
        enterSequence = exitSequence = null;
    }

    /// <summary>The theme look: the event's collectible on the face, no picture.</summary>
    public void SetThemeCell()
    {
        if (cellObject == null) return;
        string archive = FrameworkHooks.EventArchive(EventGameDataModel.GetInstance().CurconfigID);
        // Without an archive name or a frame the background keeps its sprite, yet the icon is
        // still hidden. cellType is left to the caller, and ResetCell undoes this look only for
        // Special_Theme.
        var frame = string.IsNullOrEmpty(archive) ? null
            : AssetManager.GetInstance().LoadResourceFromSubAsset<SpriteFrame>(archive, GamePlayLayer.ThemeCollectibleAsset, GamePlayLayer.ThemeCollectibleAsset, true);
        if (cellObject.FindDirect("bg")?.GetComponent<Image>() is { } bg && frame != null) bg.Sprite = Sprite.From(frame);
        cellObject.FindDirect("icon")?.SetActive(false);
    }

    public void ResetThemeCell()
    {
        if (cellObject != null)
        {
            if (cellObject.FindDirect("bg")?.GetComponent<Image>() is { } bg && GamePlayImageHelper.HasInstance)
                bg.Sprite = GamePlayImageHelper.GetInstance().GetSprite("bg");
            cellObject.FindDirect("icon")?.SetActive(true);
        }
        cellType = CellType.Normal;
    }

    /// <summary>Where <paramref name="referenceObj"/> stands, in <paramref name="referenceParent"/>'s space.</summary>
    public static Vector3 GetTargetLocalPosition(Node referenceObj, Node referenceParent)
    {
        var p = referenceParent.InverseTransformPoint(referenceObj.Position);
        return new Vector3(p.X, p.Y, 0);
    }
}
