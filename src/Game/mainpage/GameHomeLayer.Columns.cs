using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The entrance columns' sizes: a column of more than three entrances shows its tray and folds to three with its
/// arrow, whose vertical scale keeps the state (1 unfolded, -1 folded). Every layout leaves the column unfolded.
/// </summary>
public sealed partial class GameHomeLayer
{
    /// <summary>The room one entrance takes in a column, and the tray's margin beyond its entrances.</summary>
    public const float EntrancePitch = 280, TrayMargin = 100;
    public const float LeftMaskExtra = 40, RightMaskExtra = 80;
    public const float FoldSecondsPerEntrance = 0.2f, PopInStep = 0.1f;

    private RectTransform? mLeftContentBj, mLeftMask, mRightContentBj, mRightMask;
    private Node? _leftUpbt, _rightUpbt;
    public int mLeftContentCount, mRightContentCount;

    private void BindColumns()
    {
        mLeftConent = Required("LeftContent");
        mRightConent = Required("RightContent");
        mLeftContentBj = Required<RectTransform>("LeftBg");
        mLeftMask = Required<RectTransform>("LeftMask");
        mRightContentBj = Required<RectTransform>("RightBg");
        mRightMask = Required<RectTransform>("RightMask");
        _leftUpbt = Required("LeftUpbt");
        _rightUpbt = Required("RightUpbt");
    }

    public static float TrayHeight(int entrances) => entrances * EntrancePitch + TrayMargin;

    private static int ActiveCount(Node? column) => column?.Children.Count(c => c.ActiveSelf) ?? 0;

    /// <summary>Counts the left column's entrances, shows its tray above three and unfolds it.</summary>
    public void CheckIfShowLeftContentAll()
    {
        mLeftContentCount = ActiveCount(mLeftConent);
        LeftUpbtFunc(ShowTray(mLeftContentBj, mLeftContentCount > mLeftMinCount, _leftUpbt));
    }

    public void CheckIfShowRightContentAll()
    {
        mRightContentCount = ActiveCount(mRightConent);
        RightUpbtFunc(ShowTray(mRightContentBj, mRightContentCount > mRightMinCount, _rightUpbt));
    }

    /// <summary>Shows or hides a column's tray and sets its arrow to folded, so that its handler unfolds the column.</summary>
    private static Node? ShowTray(RectTransform? tray, bool shown, Node? arrow)
    {
        tray?.Node.SetActive(shown);
        if (arrow != null) arrow.LocalScale = arrow.LocalScale with { Y = -1 };
        return arrow;
    }

    public void LeftUpbtFunc(Node? arrow) =>
        FoldOrUnfold(arrow, mLeftConent, mLeftContentBj, mLeftMask, mLeftContentCount, mLeftMinCount, LeftMaskExtra);

    public void RightUpbtFunc(Node? arrow) =>
        FoldOrUnfold(arrow, mRightConent, mRightContentBj, mRightMask, mRightContentCount, mRightMinCount, RightMaskExtra);

    private static void FoldOrUnfold(Node? arrow, Node? column, RectTransform? tray, RectTransform? mask, int n, int m, float maskExtra)
    {
        if (arrow == null) return;
        float seconds = Math.Max(0, n - m) * FoldSecondsPerEntrance;
        float state = arrow.LocalScale.Y;
        if (state == -1)
        {
            arrow.LocalScale = arrow.LocalScale with { Y = 1 };
            float height = TrayHeight(n);
            DropDownAnima(tray, height, seconds);
            DropDownAnima(mask, height + maskExtra, seconds);
            // The entrances that were folded away pop in one after another.
            int position = 0;
            foreach (var child in column?.Children.ToArray() ?? Array.Empty<Node>())
            {
                if (!child.ActiveSelf) continue;
                position++;
                if (position > m) AnimatorHelper.GetInstance().PopPanelButtonEnter(child, (position - m) * PopInStep, 0.2f, 0.18f, 0.18f, 0.1f);
            }
        }
        else if (state == 1)
        {
            arrow.LocalScale = arrow.LocalScale with { Y = -1 };
            float height = TrayHeight(m);
            DropDownAnima(tray, height, seconds);
            DropDownAnima(mask, height + LeftMaskExtra, seconds);
        }
    }

    /// <summary>The rectangle's height tweens to <paramref name="height"/>, its width kept; at once when there is no time.</summary>
    private static void DropDownAnima(RectTransform? rect, float height, float seconds)
    {
        if (rect == null) return;
        Tween.Kill(rect);
        var size = new Vector2(rect.Size.X, height);
        if (seconds <= 0)
        {
            rect.SetSize(size);
            return;
        }
        Tween.Size(rect, size, seconds).SetEase(Ease.OutQuad).SetTarget(rect);
    }
}
