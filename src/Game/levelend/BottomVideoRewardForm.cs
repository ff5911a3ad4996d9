using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// A free-gift reward form: it draws the gift when it opens, credits it at once, shows the coins and each kind of
/// booster won, and flies them to the screen's booster buttons and coin counter (the targets the opener gave).
/// </summary>
public abstract class BottomVideoRewardForm : BottomVideoForm
{
    public const int FlyingCoins = 15;
    /// <summary>How long a flight may take: its landing spot goes after that.</summary>
    public const float FlightSeconds = 4f;

    public Node? mHitTarPos, mShuTarPos, mBackTarPos, mCoinTarPos;

    /// <summary>When the flights start, after the form's entrance: 0.55 s at first, 0.1 s for each later gift.</summary>
    protected float mEnterTime;

    /// <summary>The draws of the gift (min inclusive, max exclusive); the game's random source when unset (a copied form starts unset).</summary>
    internal Func<int, int, int>? RandomRange;

    /// <summary>The last gift this form gave.</summary>
    public BottomVideoReward.Gift? LastGift { get; private set; }

    public void SetClaimActionPos(Node? hit, Node? shu, Node? back, Node? coin)
    {
        (mHitTarPos, mShuTarPos, mBackTarPos, mCoinTarPos) = (hit, shu, back, coin);
    }

    /// <summary>The booster buttons' target for a kind; none when the opener gave none.</summary>
    private Node? TargetOf(int kind) => kind switch
    {
        BottomVideoReward.Hint => mHitTarPos,
        BottomVideoReward.Shuffle => mShuTarPos,
        _ => mBackTarPos,
    };

    /// <summary>Pops the panel in with the gift, the prizes and the video button after <paramref name="videoDelay"/>.</summary>
    protected void EnterAction(float videoDelay)
    {
        EnterPanelAndButton(videoDelay);
        GrowIn("Icon", 1f, 0.1f);
        GrowIn("Content", 1.16f, 0.3f);
        mEnterTime = 0.55f;
    }

    protected void HideBoosters()
    {
        for (int kind = BottomVideoReward.Hint; kind <= BottomVideoReward.Undo; kind++) Find(BottomVideoReward.BoosterNode(kind))?.SetActive(false);
    }

    /// <summary>Draws and credits a gift, shows it, and schedules its flights.</summary>
    protected void GiveReward()
    {
        var gift = BottomVideoReward.DrawNext(RandomRange ?? GameRandom.Range);
        LastGift = gift;
        DialogPopUp.SetText(Node, "CoinStr", gift.Coins.ToString(CultureInfo.InvariantCulture));
        float flight = 0.3f;
        foreach (var (kind, count) in gift.Boosters)
        {
            string name = BottomVideoReward.BoosterNode(kind);
            var node = Find(name);
            node?.SetActive(true);
            DialogPopUp.SetText(Node, name + "Str", "x" + count.ToString(CultureInfo.InvariantCulture));
            ApplicationFacade.Notify(BottomVideoReward.BoosterNotification(kind), count);
            if (TargetOf(kind) is { } target && node != null && SceneHelper.FindTheChildNode(node, "Image") is { } image)
            {
                Tween.DelayedCall(mEnterTime + 0.5f + flight, () => FlyBooster(image, target)).SetTarget(this);
                flight += 0.3f;
            }
        }
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, gift.Coins);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        if (mCoinTarPos is { } coinTarget && Find("Coin") is { } coin)
            Tween.DelayedCall(mEnterTime + 0.5f, () => FlyCoins(coin, coinTarget, gift.Coins)).SetTarget(this);
        mEnterTime = 0.1f;
    }

    private static void FlyBooster(Node image, Node target)
    {
        if (image.IsDestroyed || target.IsDestroyed) return;
        AnimatorHelper.GetInstance().GetPropsAnim(1, Landing(target), image, 0, 0, null, null);
    }

    private static void FlyCoins(Node coin, Node target, int amount)
    {
        if (coin.IsDestroyed || target.IsDestroyed) return;
        AnimatorHelper.GetInstance().GetCoinsAnim(coin.Position, FlyingCoins, coin, Landing(target), null, 100, 100, amount);
    }

    /// <summary>
    /// A spot over the pop-ups where <paramref name="target"/> lies: what flies there is drawn above the form's
    /// veil and outlives the form. It goes once the flight is over.
    /// </summary>
    private static Node Landing(Node target)
    {
        var layer = UIManager.GetInstance().PopUpNode ?? target;
        var spot = new Node(target.Name + "Landing");
        spot.SetParent(layer);
        spot.SetAsLastSibling();
        spot.Position = target.Position;
        var layerScale = layer.LossyScale;
        var targetScale = target.LossyScale;
        spot.LocalScale = new Vector2(layerScale.X == 0 ? 1 : targetScale.X / layerScale.X, layerScale.Y == 0 ? 1 : targetScale.Y / layerScale.Y);
        Tween.DelayedCall(FlightSeconds, spot.Destroy).SetTarget(spot);
        return spot;
    }
}
