/*
 * Plays the safe-box payout as a timed show over the win form and changes no coin totals itself.
 * Awake raises the mIfGameOverPop flag that holds back the win form's chain, Start works out the
 * figures from the mission model, and EnterAction runs the tweens 0.3 seconds later. CupClickFunc
 * is the way out for both a tap and the back key: it lowers the flag and then announces the close.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// A 30-star cycle of the safe-box phase completed: the cycle's coins drain into the box while its total counts
/// up. A tap anywhere (or the back key) closes it and moves the win form's pop-up chain on.
/// </summary>
[TemplateComponent]
public class GameOverSafeboxShowLayer : BaseUIForm
{
    public const string FormName_ = "GameOverSafeboxShowLayer";

    /// <summary>
    /// The amount that drains on screen; a different value has to be set before Start, which prints
    /// it and subtracts it from the box total.
    /// </summary>
    public int Coin = MissionDataModel.STAR_CHANGE_COIN;

    private int mySafeBoxCoin;
    private int myLastCoin;
    private bool ifFull;
    private Text? _text, _progressText;
    private Image? _progressImage;
    private Node? _light3, _tapTip;
    private bool _closed;

    public int ShownTotal => myLastCoin;
    public bool IfFull => ifFull;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
        // Must be matched by the reset in CupClickFunc: while it is true,
        // GameOverLayer.OverPopLayerCheck returns without taking a step.
        GameGlobalDataModel.GetInstance().mIfGameOverPop = true;
    }

    public override void BackMsg() => CupClickFunc(null);

    protected override void Start()
    {
        var gd = GameDef.GetInstance();
        var root = Node.Find("Root");
        if (gd.IsFullScreen && root != null) root.LocalScale *= gd.FullScreenScale;

        RigisterButtonObjectEvent(Node.Find("Click"), CupClickFunc, false, true, Vector2.Zero);

        _text = Node.Find("CoinText")?.GetComponent<Text>();
        _progressText = Node.Find("ProgressStr")?.GetComponent<Text>();
        _progressImage = Node.Find("Progress")?.GetComponent<Image>();
        _light3 = Node.Find("Light3");
        _tapTip = Node.Find("TapTip");

        if (_tapTip != null)
        {
            // The blink loops without end from the start, but the tip stays inactive until
            // EnterAction shows it after 2.9 seconds.
            _tapTip.SetActive(false);
            if (_tapTip.GetComponent<Text>() is { } tip)
            {
                tip.Value = GetText("over_tap");
                Tween.Sequence().SetTarget(_tapTip).SetLoops(-1)
                    .Append(Tween.Fade(tip, 0, 0.5f)).AppendInterval(0.2f)
                    .Append(Tween.Fade(tip, 1, 0.5f)).AppendInterval(0.2f);
            }
        }
        if (Node.Find("Title")?.GetComponent<Text>() is { } title) title.Value = GetText("main_mission_Bonus").ToUpper(CultureInfo.CurrentCulture);
        if (_text != null) _text.Value = Coin.ToString(CultureInfo.InvariantCulture);
        if (_light3?.GetComponent<Image>() is { } light) Tween.Fade(light, 0.28f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        mySafeBoxCoin = MissionDataModel.GetInstance().MySafeBoxCoin;
        // For whole numbers this is the same as reaching MAX_SAFEBOX_COIN.
        ifFull = mySafeBoxCoin > MissionDataModel.MAX_SAFEBOX_COIN - 1;
        // The model's total already holds this cycle's coins, so the count-up starts Coin below
        // it: a total of 300 with Coin at 100 runs from 200 to 300. Max keeps the start from going
        // below zero. A full box shows its total as it is, with no count-up.
        myLastCoin = ifFull ? mySafeBoxCoin : Math.Max(0, mySafeBoxCoin - Coin);
        ShowTotal(myLastCoin);

        Invoke(EnterAction, 0.3f);
    }

    private void EnterAction()
    {
        // A tap can close the form during the 0.3 seconds before this runs.
        if (_closed) return;
        var box = Node.Find("SafeboxAni");
        string clip = ifFull ? "shouqujinbi_2" : "shouqujinbi_1";
        // Without a skeleton component, the box gets a short scale pulse in place of the clip.
        if (box?.GetComponent<SkeletonAnimation>() is { } skeleton) skeleton.SetAnimation(0, clip, false);
        else if (box != null)
            Tween.Sequence().SetTarget(box).Append(Tween.Scale(box, 1.12f, 0.2f)).Append(Tween.Scale(box, 1f, 0.25f).SetEase(Ease.OutBack));
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_coffer_finish", false, false);

        // Runs from 0.5 to 1.1 seconds. The cast drops fractions on the way, and OnComplete writes
        // the exact end value.
        Tween.Value(Coin, 0, 0.6f, v => { if (_text != null) _text.Value = ((int)v).ToString(CultureInfo.InvariantCulture); })
            .SetDelay(0.5f).SetTarget(this)
            .OnComplete(() => { if (_text != null) _text.Value = "0"; });

        // Starts at 1.6 seconds, after the drain has ended, and finishes at 2.2, just before the
        // lid moves at 2.4.
        if (!ifFull)
            Tween.Value(myLastCoin, mySafeBoxCoin, 0.6f, v => ShowTotal((int)v)).SetDelay(1.6f).SetTarget(this)
                .OnComplete(() => ShowTotal(mySafeBoxCoin));

        var lid = Node.Find("L");
        if (lid != null) Tween.MoveLocalX(lid, 0, 0.5f).SetDelay(2.4f);
        if (Node.Find("CoinBg") is { } coinBg)
        {
            var group = coinBg.GetOrAddComponent<FadeGroup>();
            Tween.Fade(group, 0, 0.2f).SetDelay(2.4f);
        }
        Tween.DelayedCall(2.9f, () => _tapTip?.SetActive(true)).SetTarget(this);
    }

    private void ShowTotal(int value)
    {
        if (_progressText != null) _progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, MissionDataModel.MAX_SAFEBOX_COIN);
        if (_progressImage != null) _progressImage.FillAmount = value / (float)MissionDataModel.MAX_SAFEBOX_COIN;
    }

    /// <summary>Closes at any moment of the animation and lets the win form go on.</summary>
    public void CupClickFunc(Node? obj)
    {
        // A second tap or back key must not remove the form or send the notice twice.
        if (_closed) return;
        _closed = true;
        RemoveUIForm();
        // The flag has to drop before the notice goes out, because the win form's mediator answers
        // it with OverPopLayerCheck, which does nothing while the flag is up.
        GameGlobalDataModel.GetInstance().mIfGameOverPop = false;
        ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
    }
}
