using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>What the wheel shows of a spin: the turn itself, the switches between the wheels, the reward fly-outs, the upgrade and the panels.</summary>
public sealed partial class GameTurntableLayer
{
    public const float FreeStep = 45, PayStep = 60;
    public const float SpinSeconds = 10;
    /// <summary>The eight whole turns every spin makes on top of its steps.</summary>
    public const float WholeTurns = 2880;
    /// <summary>How fast the rim lights chase while the free wheel turns.</summary>
    public const float ChaseStep = 0.1f;

    private float _chase;

    /// <summary>An angle taken into 0 to 360.</summary>
    public static float Normalized(float angle)
    {
        float a = angle % 360;
        return a < 0 ? a + 360 : a;
    }

    /// <summary>
    /// Where a ring at <paramref name="current"/> degrees ends its spin to bring <paramref name="target"/> under the
    /// pointer: a few steps plus nine turns less one, always backwards. The steps count from the slot under the
    /// pointer now, so a ring left elsewhere (a paid spin handed in while the free ring stood on another slot) still
    /// stops on the slot that was paid.
    /// </summary>
    public static float SpinEndAngle(TurntableType type, float current, int target)
    {
        bool free = type == TurntableType.Free;
        float step = free ? FreeStep : PayStep;
        int count = free ? GameTurntableLayerDataModel.FREE_TABLE_GRID_COUNT : GameTurntableLayerDataModel.PAY_TABLE_GRID_COUNT;
        float z = Normalized(current);
        int under = (int)MathF.Round(z / step) % count;
        int t = target - under;
        if ((free || under != 0) && t < 1) t += count;
        return step * t - 360 - WholeTurns + z;
    }

    private void LetsRockAndRoll(TurntableType type, int target, Action finishCallback)
    {
        var ring = Ring(type == TurntableType.Free ? FreeTable : PayTable);
        if (ring == null)
        {
            Tween.DelayedCall(0.1f, () => SpinEnded(finishCallback)).SetTarget(this);
            return;
        }
        float end = SpinEndAngle(type, ring.LocalRotation, target);
        Tween.Kill(ring);
        ring.LocalRotation = Normalized(ring.LocalRotation);
        Tween.Rotate(ring, end, SpinSeconds).SetEase(MyRotationCurve).OnComplete(() => SpinEnded(finishCallback));
    }

    private void SpinEnded(Action finishCallback)
    {
        finishCallback();
        Find("bg")?.SetActive(true);
        IsInSpin = false;
        if (Wheel.MyTableCount == 1) MySdkTool.GetInstance()?.ReachPlacementRewardVideo(VideoPlacement);
    }

    /// <summary>The free wheel stopped: the purchase slot opens the paid wheel; any other shows its reward.</summary>
    private void FinishCallback_Free(TurntableData result)
    {
        Free_Efect?.SetActive(false);
        if (result.index == GameTurntableLayerDataModel.PurchaseSlot)
        {
            Wheel.CurType = TurntableType.Pay;
            Find("Help")?.SetActive(true);
            PayTable?.SetActive(true);
            PayTable?.Find("Table")?.SetActive(false);
            RollBt(PayTable)?.SetActive(false);
            Tween.DelayedCall(0.01f, ShowFireworks).SetTarget(this);
            TableSwitchAnimation(FreeTable?.Find("Table"), PayTable?.Find("Table"), 0, null);
            TableSwitchAnimation(RollBt(FreeTable), RollBt(PayTable), 0.5f, () =>
            {
                FreeTable?.SetActive(false);
                SetButtenDis(TurntableType.Free, false);
                FillFreeTable();
                SetSpinChance();
                // A paid spin handed in is already turning: the mask stays until it is shown.
                if (!IsInSpin) Release();
            });
            return;
        }
        BYGlow_free?.SetActive(true);
        Tween.DelayedCall(3f, () =>
        {
            BYGlow_free?.SetActive(false);
            Release();
            if (Wheel.MyTableCount <= LampCount - 1) SetButtenDis(TurntableType.Free, false);
        }).SetTarget(this);
        GetRewardAnim(result, TurntableType.Free,
            () =>
            {
                if (GaoGuang[0] is not { } flash) return;
                flash.SetActive(true);
                PlayClip(CollectClip);
                Tween.DelayedCall(1f, () => flash.SetActive(false)).SetTarget(this);
            },
            () =>
            {
                RefreshCounts();
                FillFreeTable();
                SetSpinChance();
            });
    }

    private void FinishCallback_Pay(TurntableData result)
    {
        BYGlow_Pay?.SetActive(true);
        Tween.DelayedCall(2f, () => BYGlow_Pay?.SetActive(false)).SetTarget(this);
        GetRewardAnim(result, TurntableType.Pay, null, PayAnimOver);
    }

    /// <summary>Back from the paid wheel to the free one.</summary>
    private void PayAnimOver()
    {
        FreeTable?.SetActive(true);
        FreeTable?.Find("Table")?.SetActive(false);
        RollBt(FreeTable)?.SetActive(false);
        TableSwitchAnimation(PayTable?.Find("Table"), FreeTable?.Find("Table"), 0, null);
        var payButton = RollBt(PayTable);
        var fade = payButton?.GetOrAddComponent<FadeGroup>();
        if (fade != null) Tween.Fade(fade, 0, 0.4f);
        TableSwitchAnimation(payButton, RollBt(FreeTable), 0.5f, () =>
        {
            PayTable?.SetActive(false);
            Release();
            payButton?.SetActive(true);
            if (fade != null) fade.Alpha = 1;
            SetButtenDis(TurntableType.Pay, false);
            Wheel.CurType = TurntableType.Free;
            Find("Help")?.SetActive(false);
        });
        RefreshCounts();
    }

    /// <summary>The touch mask goes and the wheel takes taps again.</summary>
    private void Release()
    {
        TouchMask?.SetActive(false);
        _busy = false;
    }

    /// <summary>One part shrinks away after the delay while the other grows in with a small overshoot.</summary>
    private void TableSwitchAnimation(Node? toHide, Node? toShow, float delay, Action? onCompelete)
    {
        if (toHide != null)
            Tween.Scale(toHide, 0, 0.4f).SetEase(Ease.InQuart).SetDelay(delay).OnComplete(() =>
            {
                toHide.SetActive(false);
                toHide.LocalScale = Vector2.One;
            });
        if (toShow == null)
        {
            if (onCompelete != null) Tween.DelayedCall(delay + 0.8f, onCompelete).SetTarget(this);
            return;
        }
        toShow.LocalScale = Vector2.Zero;
        Tween.DelayedCall(delay + 0.1f, () => toShow.SetActive(true)).SetTarget(this);
        var grow = Tween.Scale(toShow, 1, 0.7f).SetEase(Ease.OutBack).SetDelay(delay + 0.1f);
        if (onCompelete != null) grow.OnComplete(onCompelete);
    }

    private void ShowFireworks()
    {
        PlayClip(FireworksClip);
        if (PayTable?.Find("Effect") is not { } effect) return;
        effect.SetActive(true);
        var group = effect.GetOrAddComponent<FadeGroup>();
        group.Alpha = 1;
        effect.LocalScale = new Vector2(0.4f);
        Tween.Scale(effect, 1.15f, 0.8f).SetEase(Ease.OutQuad);
        Tween.Fade(group, 0, 0.7f).SetDelay(0.9f).OnComplete(() => effect.SetActive(false));
    }

    // ---------- the reward shows ----------

    /// <summary>
    /// The won slot rises above the ring and shows its reward: coins fly to the balance, boosters to their
    /// counters, the upgrade lights the slots it raised. <paramref name="beforeFinish"/> runs as the show ends,
    /// <paramref name="animOverCallBack"/> when it has.
    /// </summary>
    private void GetRewardAnim(TurntableData data, TurntableType type, Action? beforeFinish, Action animOverCallBack)
    {
        var table = type == TurntableType.Free ? FreeTable : PayTable;
        var ring = Ring(table);
        var item = ring?.Find(SlotName(data.index));
        var top = table?.Find("TopShow");
        if (ring == null || item == null || top == null)
        {
            animOverCallBack();
            return;
        }
        var (place, turn, scale, order) = (item.LocalPosition, item.LocalRotation, item.LocalScale, item.SiblingIndex);
        item.SetParent(top, keepWorldPlacement: true);
        void BackToRing()
        {
            if (item.IsDestroyed || ring.IsDestroyed) return;
            item.SetParent(ring);
            (item.LocalPosition, item.LocalRotation, item.LocalScale, item.SiblingIndex) = (place, turn, scale, order);
        }
        var group = item.GetOrAddComponent<FadeGroup>();
        int value = data.GetValue();
        const float Pause = 0.3f;

        switch (data.rewardType)
        {
            case RewardType.Coin:
                if (CoinRoot != null && SceneHelper.FindTheChildNode(CoinRoot, "CoinIcon") is { } icon)
                    AnimatorHelper.GetInstance().GetCoinsAnim(item.Position, 20, CoinRoot, icon, null, 100, 100, value);
                Tween.Fade(group, 0, 0.15f);
                Tween.Sequence().SetTarget(this)
                    .AppendInterval(2f)
                    .AppendCallback(() => CountCoins(value))
                    .AppendInterval(0.5f)
                    .AppendCallback(BackToRing)
                    .AppendInterval(0.5f)
                    .AppendCallback(() => beforeFinish?.Invoke())
                    .AppendInterval(Pause)
                    .AppendCallback(() =>
                    {
                        group.Alpha = 1;
                        animOverCallBack();
                    });
                break;
            case RewardType.Hint or RewardType.Back or RewardType.Shuffle:
                if (BoosterCounter(data.rewardType) is { } counter && item.Find("Bg") is { } picture)
                    AnimatorHelper.GetInstance().GetPropsAnimNoGet(value < 4 ? value : 1, counter, picture, 0, 0, null, null);
                Tween.Fade(group, 0, 0.15f);
                Tween.Sequence().SetTarget(this)
                    .AppendInterval(2f)
                    .AppendCallback(() => beforeFinish?.Invoke())
                    .AppendInterval(Pause)
                    .AppendCallback(() =>
                    {
                        group.Alpha = 1;
                        BackToRing();
                        animOverCallBack();
                    });
                break;
            case RewardType.LevelUp:
                BackToRing();
                Tween.DelayedCall(1.5f, UpgradeAnimation).SetTarget(this);
                Tween.DelayedCall(1.5f + 1.3f, animOverCallBack).SetTarget(this);
                break;
            default:
                BackToRing();
                animOverCallBack();
                break;
        }
    }

    /// <summary>The counter a won booster flies to: back, shuffle and hint, in the order under the wheel.</summary>
    private Node? BoosterCounter(RewardType type)
    {
        int at = type switch { RewardType.Back => 0, RewardType.Shuffle => 1, _ => 2 };
        return at < BotItems.Length ? BotItems[at] : null;
    }

    /// <summary>The balance counts up to the coins just won (they were credited when the spin started).</summary>
    private void CountCoins(int value)
    {
        if (CoinNum == null) return;
        int to = Model.MyCoins;
        var label = CoinNum;
        Tween.Value(to - value, to, 0.5f, v =>
        {
            if (!label.IsDestroyed) label.Value = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        }).SetTarget(this);
    }

    /// <summary>The upgrade: a highlight swings to each raised slot, the slot bounces and its amount counts up to its new value.</summary>
    private void UpgradeAnimation()
    {
        PlayClip(CollectClip);
        var wheel = Wheel;
        var ring = Ring(FreeTable);
        int p = wheel.PointerData_Free.index;
        var raised = wheel.MyUpgradeIndexData;
        for (int j = 0; j < raised.Length && j < GaoGuang.Length; j++)
        {
            var copy = raised[j];
            int steps = p - copy.index;
            if (steps < 0) steps += GameTurntableLayerDataModel.FREE_TABLE_GRID_COUNT;
            if (GaoGuang[j] is { } glow)
            {
                glow.LocalRotation = steps * FreeStep;
                glow.SetActive(true);
                Tween.DelayedCall(1f, () =>
                {
                    glow.SetActive(false);
                    glow.LocalRotation = 0;
                }).SetTarget(this);
            }
            if (ring?.Find(SlotName(copy.index)) is not { } slot) continue;
            var rest = slot.LocalScale;
            int from = copy.GetValue();
            int to = GameTurntableLayerDataModel.FreeTable_RewardData[GameTurntableLayerDataModel.LEVEL_TO_UPGRADE][copy.index];
            var num = slot.Find("Num")?.GetComponent<Text>();
            Tween.Sequence().SetTarget(slot)
                .AppendInterval(0.4f)
                .Append(Tween.Scale(slot, rest * 1.3f, 0.15f))
                .Append(Tween.Scale(slot, rest, 0.15f))
                .Append(Tween.Value(from, to, 1f, v =>
                {
                    if (num != null && !num.IsDestroyed) num.Value = Times((int)MathF.Round(v));
                }));
        }
    }

    // ---------- the probability panel ----------

    public void ShowProbability()
    {
        if (GameProbability == null) return;
        GameProbability.SetActive(true);
        Find("CloseBt")?.SetActive(false);
        DialogPopUp.EnterButton(GameProbability, "Root/OKBt", 0.3f);
        if (GameProbability.Find("Root") is { } panel) AnimatorHelper.GetInstance().PopPanelEnter(panel, Vector2.One);
    }

    public void HideProbability()
    {
        if (GameProbability == null) return;
        var panelLayer = GameProbability;
        var group = panelLayer.GetOrAddComponent<FadeGroup>();
        Tween.Fade(group, 0, 0.2f);
        Find("CloseBt")?.SetActive(true);
        var panel = panelLayer.Find("Root");
        void Done()
        {
            panelLayer.SetActive(false);
            group.Alpha = 1;
            if (panel != null) panel.LocalScale = Vector2.One;
        }
        if (panel == null)
        {
            Tween.DelayedCall(0.2f, Done).SetTarget(this);
            return;
        }
        Tween.Kill(panel);
        Tween.Scale(panel, 0.3f, 0.2f).SetEase(Ease.InSine).OnComplete(Done);
    }

    // ---------- entrance, exit, lights ----------

    private void PlayEntrance()
    {
        if (Node.GetComponent<Image>() is { } backdrop)
        {
            float alpha = backdrop.Alpha;
            backdrop.Alpha = 0;
            Tween.Fade(backdrop, alpha, 0.3f);
        }
        var animator = AnimatorHelper.GetInstance();
        if (FreeTable != null) animator.PopPanelEnter(FreeTable, Vector2.One);
        if (Find("Root/WheelTitle") is { } title) animator.PopPanelEnter(title, Vector2.One);
        DialogPopUp.EnterButton(Node, "Root/FreeTable/RollBt", 0.3f);
        for (int i = 0; i < BotItems.Length; i++)
        {
            animator.PopPanelButtonEnter(BotItems[i], 0.45f + 0.15f * i, 0.2f, 0.18f, 0.18f, 0.1f);
            BotItems[i].LocalScale = Vector2.Zero;
        }
        RewardPopUp.RotateLights(Node);
        TouchMask?.SetActive(true);
        Tween.DelayedCall(1f, () => { if (!_busy) TouchMask?.SetActive(false); }).SetTarget(this);
    }

    /// <summary>The wheel fades and shrinks into its entrance, then the form goes.</summary>
    private void PlayExit()
    {
        var group = DialogPopUp.Group(Node);
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.15f);
        var root = Find("Root");
        if (root == null)
        {
            Tween.DelayedCall(0.2f, RemoveUIForm).SetTarget(this);
            return;
        }
        Tween.Kill(root);
        var to = TargetPos is { } world ? Node.InverseTransformPoint(world) : root.LocalPosition;
        Tween.MoveLocal(root, to, 0.2f);
        Tween.Scale(root, 0.1f, 0.2f).OnComplete(RemoveUIForm);
    }

    /// <summary>While the free wheel turns its rim lights chase: the two sets of bulbs take turns.</summary>
    protected override void Update()
    {
        if (Free_Efect is not { ActiveInHierarchy: true } lights || lights.ChildCount < 2) return;
        _chase += Time.deltaTime;
        if (_chase < ChaseStep) return;
        _chase = 0;
        bool first = lights.GetChild(0).ActiveSelf;
        lights.GetChild(0).SetActive(!first);
        lights.GetChild(1).SetActive(first);
    }
}
