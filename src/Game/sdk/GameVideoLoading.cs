/*
 * Covers the gap when a rewarded video was asked for but is not loaded. The opener names the
 * placement through SetVideoIndex; Start then puts the visible countdown on a tween, while Update
 * keeps its own clocks for polling, giving up and closing. The two timelines run side by side and
 * meet only in ifCheck, which ShowNoVideo clears to end the polling. Both endings, a video found
 * or time run out, go through Close, and its _closed flag stops Update from then on.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Waits for a rewarded video that was not ready: a five-second countdown, asking the SDK once a second; a video
/// that turns up starts at once, otherwise the placement hears of the failure and the pop-up goes at 7 s.
/// </summary>
[TemplateComponent]
public class GameVideoLoading : BaseUIForm
{
    public const float PollSeconds = 1f;
    public const float GiveUpSeconds = 5f;
    public const float CloseSeconds = 7f;

    public MySdkTool.VIDEO_INDEX curIndex = MySdkTool.VIDEO_INDEX.Null;
    public int videoIndex = -1;

    private float videoCheck;
    private float videoTime;
    private bool ifCheck = true;
    private bool isCd;
    private bool _closed;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        // The back key lands here and does nothing: the wait cannot be dismissed.
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() { }

    /// <summary>
    /// Has to run before the first poll, one second in; until then curIndex is Null and the SDK
    /// would be asked about a placement called "Null".
    /// </summary>
    public void SetVideoIndex(MySdkTool.VIDEO_INDEX tmpIndex, int tmpVideoIndex)
    {
        curIndex = tmpIndex;
        videoIndex = tmpVideoIndex;
    }

    protected override void Start()
    {
        SetText("Loading", GetText("wait_loading"));
        SetText("novideoTipStr", GetText("video_no_tip"));
        Node.Find("novideoTip")?.SetActive(false);

        var countdown = Tween.Sequence().SetTarget(this);
        for (int s = 1; s <= 4; s++)
        {
            // Second 1 shows 4 and second 4 shows 1; the 0 comes from ShowNoVideo at five seconds.
            string digit = (5 - s).ToString(CultureInfo.InvariantCulture);
            countdown.InsertCallback(s, () => SetText("Sec", digit));
        }
        countdown.InsertCallback(GiveUpSeconds, ShowNoVideo);
    }

    private void ShowNoVideo()
    {
        SetText("Sec", "0");
        ifCheck = false;
        var tip = Node.Find("novideoTip");
        if (tip != null)
        {
            tip.SetActive(true);
            float s = GameDef.GetInstance().FullScreenScale;
            tip.LocalScale = new Vector2(s, s);
            var group = tip.GetOrAddComponent<FadeGroup>();
            group.Alpha = 1;
            Tween.Fade(group, 0, 2f).SetEase(Ease.InExpo);
            Tween.MoveLocalY(tip, 200, 2f).SetEase(Ease.InExpo);
        }
        Node.Find("root")?.SetActive(false);
    }

    protected override void Update()
    {
        if (_closed) return;
        float dt = Time.deltaTime;
        videoCheck += dt;
        videoTime += dt;

        if (videoCheck >= PollSeconds && ifCheck)
        {
            // Restarting from zero drops the overshoot, so polls are never less than a second
            // apart.
            videoCheck = 0;
            var sdk = MySdkTool.GetInstance();
            if (sdk != null && sdk.MyIsCanShowRewardVideo(curIndex.ToString()) == 1)
            {
                // Closing first sets _closed, so Update cannot start a second video. The final
                // true makes MyShowRewardVideo skip its trigger-placement call, so this retry is
                // not reported as a new trigger.
                Close();
                sdk.MyShowRewardVideo(curIndex, videoIndex, true);
                return;
            }
        }

        // The condition stays true until the pop-up closes; isCd makes the report go out once.
        if (videoTime >= GiveUpSeconds && !isCd)
        {
            isCd = true;
            ReportGiveUp();
        }

        if (videoTime >= CloseSeconds) Close();
    }

    /// <summary>
    /// Follows the same table as MySdkTool.VideoFailAction, so Revive and FailSkip hear the same
    /// message whether the video never came or was closed too early. A placement without a case is
    /// told nothing.
    /// </summary>
    private void ReportGiveUp()
    {
        switch (curIndex)
        {
            case MySdkTool.VIDEO_INDEX.Revive:
                ApplicationFacade.Notify(ApplicationFacade.GameReviveVideoFail);
                break;
            case MySdkTool.VIDEO_INDEX.FailSkip:
                ApplicationFacade.Notify(ApplicationFacade.GameFailSkipVideoFail);
                break;
            case MySdkTool.VIDEO_INDEX.UnlockImage:
                if (GameGlobalDataModel.GetInstance().mIsRechUnlockImage)
                    MySdkTool.GetInstance()?.ReachPlacementRewardVideo(nameof(MySdkTool.VIDEO_INDEX.UnlockImage));
                break;
            case MySdkTool.VIDEO_INDEX.Spin:
                var sdk = MySdkTool.GetInstance();
                if (sdk != null && sdk.SpinsTodayForVideoWaiting() <= 5) sdk.ReachPlacementRewardVideo(nameof(MySdkTool.VIDEO_INDEX.Spin));
                break;
        }
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        RemoveUIForm();
    }

    private void SetText(string node, string value)
    {
        var t = Node.Find(node)?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }
}
