using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The optional rewarded-video button of the booster bar; the player's coin-video test group decides whether it
/// exists, when it shows and what a press does.
/// </summary>
public partial class GamePlayLayer
{
    public const string BottomCoinVideoPlacement = BottomCoinVideoButton.Placement;
    public const float BottomCoinVideoCheckSeconds = 20f;

    private Node? _coinVideoTip1, _coinVideoTip2, _coinVideoRoot, _coinVideoAnim;
    private float _checkGameBottomCoinVideoCanShowTime;

    public Node? CoinVideoButton => _coinVideoRoot;

    protected static string CoinVideoGroup => BottomCoinVideoButton.Group;

    /// <summary>Chooses the booster bar variant; runs before the screen looks its parts up.</summary>
    public virtual void GameBottomCoinVideoTest()
    {
        string g = CoinVideoGroup;
        Log.Info("GameBottomCoinVideoTest " + g);
        var plain = Node.Find("BottomUI");
        var withVideo = Node.Find("BottomUI_1");
        if (g is "A" or "")
        {
            // Destroyed at once so later look-ups by name cannot reach it.
            withVideo?.DestroyImmediate();
            plain?.SetActive(true);
        }
        else if (g is "B" or "C")
        {
            if (withVideo == null) { Log.Error("GamePlayLayer: the template has no \"BottomUI_1\""); return; }
            plain?.DestroyImmediate();
            withVideo.Name = "BottomUI";
            withVideo.SetActive(true);
            _coinVideoRoot = withVideo.Find("CoinVideo");
            _coinVideoAnim = withVideo.Find("VideoIcon");
            _coinVideoTip1 = withVideo.Find("Video_tip_1");
            _coinVideoTip2 = withVideo.Find("Video_tip_2");
            if (_coinVideoRoot != null)
                RigisterButtonObjectEvent(_coinVideoRoot, _ => CoinVideoFunc(), true, true, Vector2.One);
            BottomCoinVideoButton.UseCountdown(_coinVideoTip2);
            RefreshGameBottomCoinVideoTest(true);
        }
    }

    /// <summary>Shows or hides the button and its tips for the group; <paramref name="ifInit"/> skips the offer report.</summary>
    public virtual void RefreshGameBottomCoinVideoTest(bool ifInit)
    {
        if (BottomCoinVideoButton.Refresh(_coinVideoRoot, _coinVideoTip1, _coinVideoTip2, ifInit)) IsShowVideo();
    }

    /// <summary>Every frame: group "C" rechecks the video's readiness every 20 seconds.</summary>
    public virtual void CheckGameBottomCoinVideoCanShow()
    {
        _checkGameBottomCoinVideoCanShowTime += Time.deltaTime;
        if (_checkGameBottomCoinVideoCanShowTime < BottomCoinVideoCheckSeconds) return;
        _checkGameBottomCoinVideoCanShowTime = 0;
        if (CoinVideoGroup == "C") RefreshGameBottomCoinVideoTest(false);
    }

    public virtual void CoinVideoFunc()
    {
        if (_coinVideoRoot == null || _ifFail || _ifSuccess) return;
        BottomCoinVideoButton.Press(OpenCoinVideoOffer, 1);
    }

    /// <summary>A coin video was watched: count it (which starts the waiting period) and show the reward.</summary>
    public virtual void CoinVideoSuc()
    {
        if (_coinVideoRoot == null) return;
        var model = GameGlobalDataModel.GetInstance();
        model.SetGamePlayBottomCoinVideoCount((model.GamePlayBottomCoinVideoInfo?.Count ?? 0) + 1);
        var form = OpenForm(GamePlayBottomVideoCountLayer.NAME)?.GetComponent<GamePlayBottomVideoCountLayer>();
        form?.SetClaimActionPos(Node.Find("HitRoot"), Node.Find("ShuffleRoot"), Node.Find("FrontStepRoot"), Node.Find("StCoinRoot"));
    }

    /// <summary>Tutorial event 0: levels 1 to 4 keep the button out of the way, level 5 introduces it.</summary>
    protected virtual void GameBottomCoinVideoTestTriggerHelp()
    {
        if (_coinVideoRoot == null || CoinVideoGroup == "A") return;
        int level = _gameGlobalDataModel.GetCurLevel();
        if (level is >= 1 and <= 4) _coinVideoRoot.LocalScale = Vector2.Zero;
        else if (level == 5)
        {
            SizeCoinVideoButton(_coinVideoRoot, CurrentBoosterScale());
            MySdkTool.MyTGAEventTrigger(19, (int)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo);
        }
    }

    /// <summary>
    /// Sizes the button with the boosters' row; its press animation springs back to this size, not to the size it
    /// had when it was bound (a banner shrinks the row after that).
    /// </summary>
    protected static void SizeCoinVideoButton(Node button, float scale)
    {
        button.LocalScale = new Vector2(scale, scale);
        if (button.GetComponent<EventTriggerListener>() is { } listener) listener.curSc = button.LocalScale;
    }

    private void OpenCoinVideoOffer()
    {
        var form = OpenForm(GamePlayBottomVideoLayer.NAME)?.GetComponent<GamePlayBottomVideoLayer>();
        if (form == null || _coinVideoRoot == null) return;
        // The panel shrinks back into the button: its place in the form's own space.
        var at = form.Node.InverseTransformPoint(_coinVideoRoot.Position);
        form.TargetPos = new Vector3(at.X, at.Y, 0);
        form.SetGamePlayLayer(Node);
    }
}
