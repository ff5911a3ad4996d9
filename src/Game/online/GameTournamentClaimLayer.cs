/*
 * Shows a reward that is already in the player's balance, so it only plays the gain and grants
 * nothing itself. Start reads the reward from the model, sets the counter back by the reward's
 * coins and plays the entry. The claim button and the back key both go to ClaimFunc, which is held
 * off by CanClick until the entry ends and by _claimed after the first use. With coins and a
 * counter it counts up before removing the form; otherwise it removes the form at once.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The reward of a single kind (coins, or one booster kind), already granted by the claim: its picture and count,
/// and for coins the counter that catches up as the coins fly into it.
/// </summary>
[TemplateComponent]
public class GameTournamentClaimLayer : BaseUIForm
{
    public const int FlyingCoins = 20;

#pragma warning disable IDE1006
    public RewardItem? mRewardData;
    public int rewardIndex;
    public bool CanClick = true;
    public Node? mCoinRoot;
    public Text? mMyCoin;
#pragma warning restore IDE1006

    /// <summary>
    /// Kept apart from CanClick, which the entry animation switches back on; this one stays set, so
    /// the coin flight can't be started twice.
    /// </summary>
    private bool _claimed;

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        mRewardData = TournamentDataModel.GetInstance().GetMyReward(out rewardIndex);
        if (Find("AllRoot") is { } all) all.LocalScale = new Vector2(ParamDefine.ScreenScale);
        var def = GameDef.GetInstance();
        // The scale is checked to be above 0 because it divides. With Y at 650 and a scale of
        // 1.25, the top bar moves to (650 - 50) / 1.25 = 480.
        if (def.IsFullScreen && def.FullScreenScale > 0 && Find("Top") is { } top)
            top.LocalPosition = top.LocalPosition with { Y = (top.LocalPosition.Y - 50) / def.FullScreenScale };
        RigisterButtonObjectEvent(Find("ClaimBtn"), _ => ClaimFunc(), true, true, Vector2.Zero);
        DialogPopUp.SetText(Node, "Title", TournamentLanguageControl.GetText("9"));
        DialogPopUp.SetText(Node, "ClaimTxt", TournamentLanguageControl.GetText("5"));
        AnimatorHelper.GetInstance().LightRotateAnima(Find("light1"), Find("light2"));
        ShowReward();
        mCoinRoot = Find("CoinRoot");
        mMyCoin = mCoinRoot == null ? null : SceneHelper.FindTheChildNode(mCoinRoot, "CoinNum")?.GetComponent<Text>();
        // The balance already includes the reward: with 500 coins, 100 of them just won, the
        // counter starts at 400 and later climbs to 500.
        if (mMyCoin != null) mMyCoin.Value = (GameGlobalDataModel.GetInstance().MyCoins - Coins).ToString(CultureInfo.InvariantCulture);
        Enter();
    }

    /// <summary>
    /// Is 0 for a booster reward or when the model has no reward, which sends ClaimFunc down its
    /// short path.
    /// </summary>
    private int Coins => mRewardData?.reward?.Coin ?? 0;

    /// <summary>The first kind with a count: its picture and "x{count}"; the booster frame goes for coins.</summary>
    private void ShowReward()
    {
        // Only the first kind is drawn; the result screen opens this form for rewards of exactly
        // one kind.
        var kinds = LeaderboardRun.RewardsOf(mRewardData);
        if (kinds.Count == 0) return;
        var (type, count) = kinds[0];
        var icon = Find("iconBg")?.Find("icon");
        if (type == RewardType.Coin)
        {
            TournamentRankList.SetPicture(icon, "MainTex_1", "mall_gold_2", icon?.LocalScale.X ?? 1);
            if (Find("iconBg")?.GetComponent<Image>() is { } frame) frame.Enabled = false;
        }
        else TournamentRankList.SetPicture(icon, "MainTex_2", TournamentRankList.BoosterPicture(type), icon?.LocalScale.X ?? 1);
        DialogPopUp.SetText(Node, "countTxt", "x" + count.ToString(CultureInfo.InvariantCulture));
    }

    private void Enter()
    {
        // Taps and the back key are ignored until the panel's 0.6 s entry completes.
        CanClick = false;
        if (Find("Mask")?.GetComponent<Image>() is { } backdrop)
        {
            backdrop.Color = new Color(0, 0, 0, 0);
            Tween.Colour(backdrop, new Color(0, 0, 0, 150 / 255f), 0.3f);
        }
        var root = Find(DialogPopUp.PanelName);
        // With no panel there is no animation to switch CanClick back on, so it is done here;
        // otherwise the form could not be closed.
        if (root == null)
        {
            CanClick = true;
            return;
        }
        root.LocalScale = new Vector2(0.5f);
        // The panel grows from 0.5 to slightly over full size, then settles at 1.
        Tween.Sequence().SetTarget(root)
            .Append(Tween.Scale(root, 1.03f, 0.4f).SetEase(Ease.OutQuart))
            .Append(Tween.Scale(root, 1f, 0.2f))
            .OnComplete(() => CanClick = true);
    }

    public override void BackMsg() => ClaimFunc();

    /// <summary>Coins fly into the counter, which counts up; then the form goes. Once.</summary>
    public void ClaimFunc()
    {
        if (!CanClick || _claimed) return;
        _claimed = true;
        int coins = Coins;
        if (coins <= 0 || mMyCoin == null)
        {
            // Coins were won but there is no counter to animate, so the refresh is sent right
            // away.
            if (coins > 0) ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
            RemoveUIForm();
            return;
        }
        var from = Find("iconBg");
        var to = mCoinRoot == null ? null : SceneHelper.FindTheChildNode(mCoinRoot, "CoinIcon");
        // A missing picture or coin icon only drops the flying coins; the counter below still
        // runs.
        if (from != null && to != null) AnimatorHelper.GetInstance().GetCoinsAnim(from.Position, FlyingCoins, mCoinRoot, to, mCoinRoot, Coins);
        // Counting starts from the number on screen, or from 0 when that text is not a whole
        // number.
        int shown = int.TryParse(mMyCoin.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        var label = mMyCoin;
        // The count waits 2 s and runs 0.5 s, so the refresh and the removal come about 2.5 s
        // after the tap. The label is checked on each step because it may be destroyed meanwhile.
        Tween.Value(shown, Totals.Add(shown, coins), 0.5f, v => { if (!label.IsDestroyed) label.Value = ((int)v).ToString(CultureInfo.InvariantCulture); })
            .SetDelay(2f).SetTarget(this).OnComplete(() =>
            {
                ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
                if (!IsDestroyed) RemoveUIForm();
            });
    }
}
