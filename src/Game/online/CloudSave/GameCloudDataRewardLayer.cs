/*
 * Pays out a fixed gift as the pop-up is dismissed: both buttons and the back key lead to Claim,
 * which sends the amounts as notifications. GameCloudDataSyncTool stores the flag that limits the
 * reward to one per save before it opens this form.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>The first sign-in's reward: 300 coins and three of each booster, granted once per form when claimed.</summary>
[TemplateComponent]
public class GameCloudDataRewardLayer : CloudSavePopUp
{
    public const int RewardCoins = 300;
    public const int RewardBoosters = 3;

    private bool _claimed;

    protected override void Awake() => SetKind(UIFormShowMode.Normal, canBack: true);

    protected override void Start()
    {
        Bind("YesBt", Claim);
        Bind("CloseBt", Claim);
        SetText("Title", "sign_reward");
        SetText("YesStr", "sign_reward_claim");
        FontSize(Language is GameLauguage.ES or GameLauguage.FR or GameLauguage.PT ? 60 : null, "Title");
        Enter(("YesBt", 0.15f));
    }

    public override void BackMsg() => Claim();

    public void Claim()
    {
        // Set before anything is sent, the flag turns a second tap or back key into a no-op.
        if (_claimed) return;
        _claimed = true;
        OutAction();
        // Three kinds at 3 each make 9 boosters, sent beside the 300 coins.
        ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, RewardBoosters);
        ApplicationFacade.Notify(ApplicationFacade.GamepropsShuffleChanceChange, RewardBoosters);
        ApplicationFacade.Notify(ApplicationFacade.GamepropsBackChanceChange, RewardBoosters);
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, RewardCoins);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
    }
}
