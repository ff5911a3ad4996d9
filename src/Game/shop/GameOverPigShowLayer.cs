/*
 * Start lays out the pop-up, picks the filling or the full variant from the bank's state and
 * starts the tweens. State 1 goes through Fill, which changes the model and sends the notices; a
 * missing bank or another state gets only the full amount and its animation. While the count runs,
 * _curCoin links the tween that writes it to Update, which copies it to the label. Both the tap
 * and the delayed call end in SkipFunc.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Shop;

/// <summary>
/// After a won level while the piggy bank fills: 300 coins drop into the pig and its count goes up. The progress
/// is stored the moment the pop-up starts, so leaving early loses nothing; a tap anywhere, or 2.5 s, lets the
/// level's end go on. A full bank only shows its 6000.
/// </summary>
[TemplateComponent]
public sealed class GameOverPigShowLayer : BaseUIForm
{
    public const string NAME = "GameOverPigShowLayer";
    public const int BankId = 11, CoinsPerWin = 300;
    public const float SkipAfter = 2.5f, CountDelay = 0.5f, CountSeconds = 0.7f;
    public const string Clip = "clip_piggybank";

    private Vector2 _rootSc = Vector2.One;
    private bool _ifSkip;
    private SkeletonAnimation? _pigSkeleton;
    private Text? _coinStr;
    /// <summary>
    /// Stays 0 unless Fill runs, and Update skips 0, so the full amount set by Start is not
    /// overwritten.
    /// </summary>
    private int _curCoin;
    private Node? _coinText;

    public SkeletonAnimation? Pig => _pigSkeleton;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        var group = DialogPopUp.Group(Node);
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.2f).SetTarget(this);

        _coinStr = SceneHelper.FindTheChildNode(Node, "CoinStr")?.GetComponent<Text>();
        _coinText = SceneHelper.FindTheChildNode(Node, "Coin");
        RigisterButtonObjectEvent(Node, _ => SkipFunc(), false, false, Vector2.Zero);
        Tween.DelayedCall(SkipAfter, SkipFunc).SetTarget(this);

        if (SceneHelper.FindTheChildNode(Node, "Pig") is { } pig) _pigSkeleton = PiggyBankArt.Attach(pig);
        var model = GameGlobalDataModel.GetInstance();
        if (model.PigPackStateInfoDic.TryGetValue(BankId, out var bank) && bank.State == 1) Fill(model, bank);
        else
        {
            _pigSkeleton?.SetToSetupPose();
            _pigSkeleton?.SetAnimation(0, PiggyBankArt.CollectFull, false);
            SetCoinLabel(GameGlobalDataModel.PigPackFullProgress);
        }

        if (SceneHelper.FindTheChildNode(Node, "Progress") is { } progress)
        {
            progress.LocalScale = Vector2.Zero;
            // Grows for 0.5 s, holds for 1.3 s and shrinks for 0.3 s: 2.1 s in all, which ends
            // before the form leaves by itself at SkipAfter.
            Tween.Sequence().SetTarget(progress)
                .Append(Tween.Scale(progress, 0.75f, 0.5f))
                .AppendInterval(1.3f)
                .Append(Tween.Scale(progress, 0, 0.3f));
        }
        DialogPopUp.SetText(Node, "Skip", GetText("tap_skip"));
        if (_coinText != null)
        {
            var coin = _coinText;
            coin.LocalScale = Vector2.Zero;
            // The coins vanish 1.15 s in (0.05 + 0.3 + 0.8), just before the count stops at 1.2 s
            // (CountDelay + CountSeconds). Changing one set of times means checking the other.
            Tween.Sequence().SetTarget(coin)
                .SetDelay(0.05f)
                .Append(Tween.Scale(coin, 0.8f, 0.3f))
                .AppendInterval(0.8f)
                .AppendCallback(() => coin.LocalScale = Vector2.Zero);
        }
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, Clip, false, false);
    }

    /// <summary>The bank takes this win's coins at once; the count shows them arriving.</summary>
    private void Fill(GameGlobalDataModel model, PigPackStateInfo bank)
    {
        _pigSkeleton?.SetAnimation(0, PiggyBankArt.Collect, false);
        int from = bank.Progress, to = from + CoinsPerWin;
        SetCoinLabel(from);
        _curCoin = from;
        // The cast drops the fraction, so 5849.9 shows as 5849; OnComplete sets the exact total in
        // case the last step falls short of it.
        Tween.Value(from, to, CountSeconds, v => _curCoin = (int)v).SetDelay(CountDelay).SetTarget(this).OnComplete(() => _curCoin = to);
        // Stored before the notices below, so a listener that reads the model gets the new
        // progress.
        model.SetPigPackProgress(BankId, to);
        ApplicationFacade.Notify(ApplicationFacade.RefreshPigpack);
        // With a full amount of 6000, a win at 5400 makes 5700 and stops here, while one at 5700
        // makes 6000 and goes on to start the offer.
        if (to < GameGlobalDataModel.PigPackFullProgress) return;
        ApplicationFacade.Notify(ApplicationFacade.PigpackCountdown, BankId);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.PiggyBank);
    }

    protected override void Update()
    {
        if (_curCoin > 0) SetCoinLabel(_curCoin);
    }

    private void SetCoinLabel(int coins)
    {
        if (_coinStr != null) _coinStr.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Once: the level's end goes on (the event level's, during event play) and the pop-up goes.</summary>
    public void SkipFunc()
    {
        // A tap does not cancel the delayed call, so both can arrive; without the flag the level's
        // end would be told to go on twice.
        if (_ifSkip) return;
        _ifSkip = true;
        ApplicationFacade.Notify(GameGlobalDataModel.GetInstance().InEventLevel ? ApplicationFacade.EventgameSuccessPigover : ApplicationFacade.GameplaySuccessPigover);
        RemoveUIForm();
    }
}
