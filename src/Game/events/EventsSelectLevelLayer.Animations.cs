/*
 * Plays the timed scenes of the level map on one shared overlay node, RewadMask, and keeps the
 * title clock and the scroll position. Each overlay scene starts with OpenOverlay, which resets
 * the shared parts, and then lays out its steps as delayed calls measured from that moment. Nearly
 * all of them are tagged with SetTarget(this), so that OnDestroy can stop them with one Kill;
 * callbacks that touch nodes with a shorter life test IsDestroyed first. ScrollTo and
 * OnScrollMoved both work from mCurScrollPos, the resting place of the current level.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;

namespace Pondrel.Game.Events;

/// <summary>The map's overlay animations, the advance onto the new level, the countdown, the scrolling and the end tip.</summary>
public partial class EventsSelectLevelLayer
{
    public const string CoinClip = "clip_giftcoins", UnlockClip = "clip_album_unlock", FireworksClip = "clip_wheel_fireworks";
    public const string FireworksTemplate = "YH", TipTemplate = "Events_LockTip";

    /// <summary>The overlay with its rays and Claim at zero and its veil darkening; the named parts hidden.</summary>
    private Node? OpenOverlay(float veilSeconds, params string[] hidden)
    {
        // Without the overlay the callers get null and must do without the scene;
        // PlayPictureUnlock still opens its pop-up in that case.
        var mask = Find("RewadMask");
        if (mask == null)
        {
            Log.Error($"{IActivity.MapForm}: event {mEventsId}'s map has no overlay 'RewadMask'.");
            return null;
        }
        mask.SetActive(true);
        // Zero scale is the start of the growth in RaysIn and PlayClaim. Claim is grown by
        // PlayClaim alone, so in the other scenes the button stays invisible.
        foreach (var name in new[] { "maskGuang1", "maskGuang2", "glow", "Claim" })
            if (SceneHelper.FindTheChildNode(mask, name) is { } n)
            {
                Tween.Kill(n);
                n.LocalScale = Vector2.Zero;
            }
        if (SceneHelper.FindTheChildNode(mask, "MaskBg")?.GetComponent<Image>() is { } veil)
        {
            veil.Color = new Color(0, 0, 0, 0);
            Tween.Colour(veil, new Color(0, 0, 0, 0.7f), veilSeconds).SetTarget(this);
        }
        // The scenes share these children, so a part left on by an earlier scene shows again
        // unless the caller names it here.
        foreach (var name in hidden) SceneHelper.FindTheChildNode(mask, name)?.SetActive(false);
        return mask;
    }

    /// <summary>The rays and the glow grow in at 0.2 s and the rays turn from 0.5 s.</summary>
    private void RaysIn(Node mask)
    {
        float full = 1.5f * GameDef.GetInstance().FullScreenScale;
        var g1 = SceneHelper.FindTheChildNode(mask, "maskGuang1");
        var g2 = SceneHelper.FindTheChildNode(mask, "maskGuang2");
        foreach (var n in new[] { g1, g2, SceneHelper.FindTheChildNode(mask, "glow") })
            if (n != null) Tween.Scale(n, full, 0.3f).SetDelay(0.2f).SetTarget(this);
        // The rays start to turn when their growth ends: 0.2 s of delay plus 0.3 s of scaling.
        Tween.DelayedCall(0.5f, () => AnimatorHelper.GetInstance().LightRotateAnima(g1, g2)).SetTarget(this);
    }

    /// <summary>
    /// Returns null when the overlay has no such node, so callers must use the result with a null
    /// check.
    /// </summary>
    private SkeletonAnimation? OverlayChest(Node mask, string name, bool big)
    {
        var node = SceneHelper.FindTheChildNode(mask, name);
        if (node == null) return null;
        node.SetActive(true);
        return EventPopUpArt.ChestOn(node, big);
    }

    /// <summary>One earned reward on the overlay: its chest (or its coins) and the Claim button.</summary>
    private void PlayClaim(RewardData r, bool big)
    {
        // The two chests and the coin picture are not in this list, because the branches below
        // switch them on or off according to the reward.
        var mask = OpenOverlay(0.3f, "UnlockSkeleton", "Theme", "heceng");
        if (mask == null) return;
        float scale = GameDef.GetInstance().FullScreenScale;
        var claim = SceneHelper.FindTheChildNode(mask, "Claim");
        if (claim != null)
        {
            if (SceneHelper.FindTheChildNode(claim, "ClaimStr")?.GetComponent<Text>() is { } label) label.Value = EventsLanguageMgr.GetEventsText(mEventsId, "12");
            // The handler holds this reward, so Claim pays what the overlay shows. The button
            // starts to grow at 0.5 s and has its full size at 0.8 s.
            RigisterButtonObjectEvent(claim, _ => OnClaim(r), true, true, Vector2.One);
            Tween.Scale(claim, scale, 0.3f).SetDelay(0.5f).SetTarget(this);
        }
        var coin = SceneHelper.FindTheChildNode(mask, "Img");
        SkeletonAnimation? chest = null;
        if (r.IsOnlyCoin)
        {
            AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, CoinClip, true, false);
            SceneHelper.FindTheChildNode(mask, "bigSkeleton")?.SetActive(false);
            SceneHelper.FindTheChildNode(mask, "smallSkeleton")?.SetActive(false);
            if (coin != null)
            {
                coin.SetActive(true);
                coin.LocalScale = Vector2.Zero;
                if (SceneHelper.FindTheChildNode(coin, "Num")?.GetComponent<Text>() is { } num)
                    num.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", r.Coin);
                // OnClaim starts the coin flight from this node and then sets the field to null,
                // which lets ??= take the node again for the next coin reward.
                mCoinRoot ??= coin;
                Tween.Scale(coin, 1.5f * scale, 0.3f).SetDelay(0.2f).SetTarget(this);
            }
        }
        else
        {
            coin?.SetActive(false);
            // Big and small chests are separate nodes; the one not wanted is hidden, since the
            // previous claim may have shown it.
            SceneHelper.FindTheChildNode(mask, big ? "smallSkeleton" : "bigSkeleton")?.SetActive(false);
            chest = OverlayChest(mask, big ? "bigSkeleton" : "smallSkeleton", big);
            chest?.SetAnimation(0, big ? EventPopUpArt.BigArrive : EventPopUpArt.SmallArrive, false);
            // Runs on the same track 0, so the shake takes over from the arrival after 0.2 s.
            Tween.DelayedCall(0.2f, () => chest?.SetAnimation(0, EventPopUpArt.OverlayShake, false)).SetTarget(this);
        }
        RaysIn(mask);
    }

    /// <summary>The picture's unlock on the overlay; 2.5 s later the picture pop-up opens.</summary>
    private void PlayPictureUnlock()
    {
        // Played before the overlay is looked up, so the sound is heard even when the overlay is
        // missing and the pop-up opens at once.
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, UnlockClip, true, false);
        var mask = OpenOverlay(0.3f, "bigSkeleton", "smallSkeleton", "Img", "heceng", "Theme");
        if (mask == null)
        {
            GameEventsRun.mInstance?.ShowEventClaimImageLayer(mEventsId);
            return;
        }
        // Times count from the call: the burst starts at 0.2 s, "heceng" appears at 0.7 s (0.2 +
        // 0.5, as its delay starts inside this callback) and the pop-up opens at 2.5 s. "Theme"
        // has no fixed time; it follows the end of the burst.
        Tween.DelayedCall(0.2f, () =>
        {
            if (SceneHelper.FindTheChildNode(mask, "UnlockSkeleton") is { } burst)
            {
                burst.SetActive(true);
                var entry = EventPopUpArt.UnlockBurstOn(burst).SetAnimation(0, EventPopUpArt.Unlock, false);
                if (entry != null) entry.Complete += _ =>
                {
                    burst.SetActive(false);
                    SceneHelper.FindTheChildNode(mask, "Theme")?.SetActive(true);
                };
            }
            Tween.DelayedCall(0.5f, () => SceneHelper.FindTheChildNode(mask, "heceng")?.SetActive(true)).SetTarget(this);
        }).SetTarget(this);
        RaysIn(mask);
        // A local copy, so the delayed call opens the pop-up for the event that was shown when the
        // scene began.
        int id = mEventsId;
        Tween.DelayedCall(2.5f, () =>
        {
            mask.SetActive(false);
            GameEventsRun.mInstance?.ShowEventClaimImageLayer(id);
        }).SetTarget(this);
    }

    /// <summary>Fireworks and the "completed" tip, once per event.</summary>
    private void PlayEventComplete()
    {
        // The tip fades in from 0.2 to 0.7 s while the fireworks loop from 0.2 s. It fades out
        // from 4.2 to 4.4 s and is destroyed at 4.6 s; the veil then clears in 0.4 s, so the
        // overlay is switched off at 5 s just as it has turned transparent. Change one of these
        // delays only together with the others.
        var sound = AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, FireworksClip, true, false);
        var mask = OpenOverlay(0.5f, "bigSkeleton", "smallSkeleton", "Img", "heceng", "Theme", "UnlockSkeleton");
        if (mask == null) return;
        var fireworks = LayerTemplate(FireworksTemplate)?.Instantiate(mask);
        fireworks?.SetActive(false);
        var tip = LayerTemplate(TipTemplate)?.Instantiate(mask);
        FadeGroup? tipGroup = null;
        if (tip != null)
        {
            tip.LocalPosition = Vector2.Zero;
            tip.LocalScale = new Vector2(GameDef.GetInstance().FullScreenScale);
            var canvas = tip.GetOrAddComponent<Canvas>();
            // With OverrideSorting the tip is drawn by its own order, 101, and not by that of the
            // canvas above it.
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 101;
            if (SceneHelper.FindTheChildNode(tip, "TipStr")?.GetComponent<Text>() is { } label)
                label.Value = LauguageMgr.GetInstance().ShowText("Event_Completed_h") ?? "";
            tipGroup = tip.GetOrAddComponent<FadeGroup>();
            tipGroup.Alpha = 0;
            Tween.Fade(tipGroup, 1, 0.5f).SetDelay(0.2f).SetTarget(this);
        }
        Tween.DelayedCall(0.2f, () =>
        {
            // The copy can be gone by now, or was never made if its template failed to load; the
            // tip goes on without it.
            if (fireworks == null || fireworks.IsDestroyed) return;
            fireworks.SetActive(true);
            EventPopUpArt.FireworksOn(fireworks).SetAnimation(0, EventPopUpArt.Burst, true);
        }).SetTarget(this);
        Tween.DelayedCall(4.2f, () => { if (tipGroup != null && !tipGroup.IsDestroyed) Tween.Fade(tipGroup, 0, 0.2f); }).SetTarget(this);
        Tween.DelayedCall(4.6f, () =>
        {
            if (tip != null && !tip.IsDestroyed) tip.Destroy();
            if (SceneHelper.FindTheChildNode(mask, "MaskBg")?.GetComponent<Image>() is { } veil) Tween.Colour(veil, new Color(0, 0, 0, 0), 0.4f);
        }).SetTarget(this);
        Tween.DelayedCall(5f, () =>
        {
            // The background music is restarted only if the fireworks sound had started; with no
            // sound there is nothing to stop or to replace.
            if (sound != null)
            {
                sound.Stop();
                AudioHelper.GetInstance().PlayBgm(0);
            }
            if (fireworks != null && !fireworks.IsDestroyed) fireworks.Destroy();
            mask.SetActive(false);
        }).SetTarget(this);
    }

    /// <summary>
    /// Hands out the loaded template itself, so callers must Instantiate it and destroy only their
    /// copy. A missing template is logged and gives null.
    /// </summary>
    private static Node? LayerTemplate(string name)
    {
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, true);
        if (template == null) Log.Error($"{IActivity.MapForm}: the template {name} is missing.");
        return template;
    }

    /// <summary>The won level's path fills up to the new current level, whose node turns from ahead to current.</summary>
    private void PlayAdvance(Node page, Node node, int segment)
    {
        // Cleared before anything else, so that filling the same page again, as after a claim,
        // shows the node at rest and does not replay the advance.
        mIfGameOverBack = false;
        var noComplete = node.Find("noComplete");
        var cur = node.Find("cur");
        noComplete?.SetActive(true);
        // The segment number is worked out as FillPage works out c, so FillPath, which runs after
        // this, switches on the very Image that is filled here.
        var lit = page.Find("BgLine")?.Find(segment.ToString(CultureInfo.InvariantCulture))?.Find("Image")?.GetComponent<Image>();
        if (lit != null)
        {
            lit.FillAmount = 0;
            Tween.Fill(lit, 1, 1.4f).SetDelay(0.2f).SetTarget(this);
        }
        if (noComplete != null) Tween.Scale(noComplete, 0.2f, 0.25f).SetDelay(1.1f).SetTarget(this);
        // The path fills from 0.2 to 1.6 s. The "ahead" look shrinks from 1.1 to 1.35 s, and at
        // that moment the "current" look takes its place at the same 0.2 scale, then swells to 1.1
        // and settles at 1.
        Tween.DelayedCall(1.35f, () =>
        {
            if (node.IsDestroyed) return;
            noComplete?.SetActive(false);
            if (cur == null) return;
            cur.SetActive(true);
            cur.LocalScale = new Vector2(0.2f);
            Tween.Sequence().SetTarget(this).Append(Tween.Scale(cur, 1.1f, 0.22f)).Append(Tween.Scale(cur, 1f, 0.05f));
        }).SetTarget(this);
    }

    /// <summary>The countdown of the title; an event completed while it runs says so in place of the clock.</summary>
    public void RefreshTime()
    {
        // Does nothing until InitUI has found the title text and set ifInitUI.
        if (!ifInitUI || mTitleEndTxt == null) return;
        Events.RefreshTimeState(mEventsId);
        var state = Events.GetCurEventState(mEventsId);
        var left = Events.RemainTime(mEventsId);
        // The last state is kept so that the ended text is written on the change to End and not at
        // each call.
        var previous = _lastTimeState;
        _lastTimeState = state.curTimeState;
        switch (state.curTimeState)
        {
            case TimeState.End:
                if (previous != TimeState.End) mTitleEndTxt.Value = EventsLanguageMgr.GetEventsText(mEventsId, "9");
                break;
            case TimeState.NotStart:
                mTitleEndTxt.Value = Format("1", left);
                break;
            // Must stand before the two countdown cases, which would otherwise match a completed
            // event too.
            case TimeState.IsRunning when state.curCompleteState == EVENT_COMPLETE.COMPLETE:
                // The visible clock art doubles as the "not yet done" mark: once it is hidden,
                // later calls skip the text and the centring.
                if (mTitleEndSkeleton is { ActiveSelf: true })
                {
                    mTitleEndSkeleton.SetActive(false);
                    mTitleEndTxt.Value = LauguageMgr.GetInstance().ShowText("Event_Completed_b") ?? "";
                    mTitleEndTxt.Node.LocalPosition = mTitleEndTxt.Node.LocalPosition with { X = 0 };
                }
                break;
            case TimeState.IsRunning when left.TotalDays < 1:
                // Under one day the clock counts down in seconds: 5 h 3 min 9 s left gives
                // 05:03:09.
                mTitleEndTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
                break;
            case TimeState.IsRunning:
                mTitleEndTxt.Value = Format("2", left);
                break;
        }
    }

    /// <summary>
    /// Fills {0} with whole days and {1} with the hours beyond them, so 53 hours give 2 and 5. A
    /// pattern that string.Format rejects is shown as stored, because the assignment never happens.
    /// Line breaks become spaces to keep the title on one line.
    /// </summary>
    private string Format(string key, TimeSpan left)
    {
        string pattern = EventsLanguageMgr.GetEventsText(mEventsId, key);
        try { pattern = string.Format(CultureInfo.InvariantCulture, pattern, left.Days, left.Hours); }
        catch (FormatException) { }
        return pattern.Replace("\r", "").Replace("\n", " ");
    }

    // ---------- scrolling ----------

    /// <summary>Scrolls to <paramref name="target"/> in 2 s; taps wait meanwhile.</summary>
    public void ScrollTo(float target)
    {
        // A second call during a scroll is dropped, not queued. The flag falls only in OnComplete,
        // which also turns inertia back on.
        if (mIsScorllAnim || mScrollContent == null) return;
        mIsScorllAnim = true;
        mScrollContent.SetInertia(false);
        float from = mScrollContent.GetNowPos();
        Tween.Value(from, target, 2f, v =>
            {
                if (mScrollContent == null || mScrollContent.IsDestroyed) return;
                mScrollContent.GotoPositionY(v);
            })
            .SetEase(Ease.InOutExpo).SetTarget(this)
            .OnComplete(() =>
            {
                mIsScorllAnim = false;
                mScrollContent?.SetInertia(true);
            });
    }

    /// <summary>The back button shows once the map is scrolled far from the current level, pointing the way back.</summary>
    private void OnScrollMoved()
    {
        if (mQuitObj == null || mScrollContent == null) return;
        // Positions run from 0 at the first page down to negative values, so a positive distance
        // means nearer the first level. With the current level at -2400 and the map at -1500, d is
        // 900, beyond the 800 allowed, and the up arrow shows.
        float d = mScrollContent.GetNowPos() - mCurScrollPos;
        bool tall = GameDef.GetInstance().FullScreenScale != 1;
        if (d > mQuitMoveDeltaSpace)
        {
            // A button already showing is left alone; otherwise each scroll step would restart its
            // arrow animation.
            if (mQuitObj.ActiveSelf) return;
            ShowQuit(new Vector2(-400, tall ? -450 : -250), EventPopUpArt.ArrowUp, EventPopUpArt.ArrowUpLoop);
        }
        else if (d < -mQuitMoveDeltaSpace)
        {
            if (mQuitObj.ActiveSelf) return;
            ShowQuit(new Vector2(-400, tall ? -1400 : -1200), EventPopUpArt.ArrowDown, EventPopUpArt.ArrowDownLoop);
        }
        else mQuitObj.SetActive(false);
    }

    /// <summary>
    /// Callers must have checked mQuitObj. The arrow's first clip plays once and the loop is queued
    /// behind it.
    /// </summary>
    private void ShowQuit(Vector2 place, string first, string loop)
    {
        mQuitObj!.SetActive(true);
        mQuitObj.LocalPosition = place;
        if (mQuitSkeleton == null) return;
        mQuitSkeleton.SetAnimation(0, first, false);
        mQuitSkeleton.AddAnimation(0, loop, true);
    }

    /// <summary>The event is over: a tip rises over the map.</summary>
    private void ShowEndTip()
    {
        var tip = LayerTemplate(TipTemplate)?.Instantiate(Node);
        if (tip == null) return;
        tip.LocalPosition = new Vector2(0, -150);
        tip.LocalScale = new Vector2(GameDef.GetInstance().FullScreenScale);
        if (SceneHelper.FindTheChildNode(tip, "TipStr")?.GetComponent<Text>() is { } label) label.Value = EventsLanguageMgr.GetEventsText(mEventsId, "3");
        // Not tagged with SetTarget(this), so the Kill in OnDestroy does not reach it; the test
        // covers a tip that went away with the map.
        Tween.MoveLocalY(tip, 150, 2f).OnComplete(() => { if (!tip.IsDestroyed) tip.Destroy(); });
    }
}
