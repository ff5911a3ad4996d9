/*
 * Checks gift deep links from the scrambled link text to the form the player sees. A link's
 * payload is unscrambled, split into key*value pairs, checked for signature, time window, earlier
 * claim and app version, and kept in the static DeepLinkManager.infoPacket. On the home page the
 * link only asks the queue for a turn, and CMD_DEEPLINK_POP later opens the reward or error form
 * from that packet; during a level the form opens at once. Most tests drive this through a
 * DeepLinkRig, and must let frames run before they look for a form.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class DeepLinkTests
{
    [Theory]
    [InlineData("id*gift1_start*0_end*0_version*120_1*500_2*3")]
    [InlineData("l8h52puk4w3sJ_6jBL+bgadxAXfUtNEoyrYRzMSVGCW7m*qnDTIve9cFKQH0PZOi1")]
    [InlineData("")]
    public void Unscrambling_undoes_scrambling_and_keeps_the_length(string plain)
    {
        var scrambled = DeepLinkHelper.Encrypt(plain);
        Assert.Equal(plain.Length, scrambled.Length);
        Assert.Equal(plain, DeepLinkHelper.Decrypt(scrambled));
        // The empty text can only scramble to itself, since the length is kept, so a difference is
        // asked of longer texts alone.
        if (plain.Length > 3) Assert.NotEqual(plain, scrambled);
    }

    /// <summary>
    /// Only the upper-case escapes %2A, %5F and %2B are turned back, into *, _ and +. The third row
    /// shows that %2a and %20 stay as they are, and a link without the marker gives null.
    /// </summary>
    [Theory]
    [InlineData("pondrel://gift?qvdata=abc", "abc")]
    [InlineData("x?qvdata=old&y=qvdata=ab%2Acd%5Fe%2Bf", "ab*cd_e+f")]
    [InlineData("x?qvdata=a%2ab%20c", "a%2ab%20c")]
    [InlineData("no marker here", null)]
    public void The_payload_is_what_follows_the_last_marker_with_three_escapes_undone(string link, string? payload) =>
        Assert.Equal(payload, DeepLinkHelper.Payload(link));

    /// <summary>
    /// The two kinds of bad link end differently: a payload with a stray character leaves
    /// infoPacket as it was, while a link with no marker at all sets it to null.
    /// </summary>
    [Fact]
    public void A_payload_character_outside_the_alphabet_drops_the_link_and_keeps_the_last_packet()
    {
        TestLog.ExpectErrors("deepLink");
        using var rig = new DeepLinkRig();
        var kept = DeepLinkManager.infoPacket = new DeepLinkInfoPacket(DeepLinkInfoPacket.OutsideWindow);
        rig.Manager.OnDeepLinkIntend("pondrel://gift?qvdata=" + DeepLinkHelper.Encrypt("id*a") + "-");
        Assert.Same(kept, DeepLinkManager.infoPacket);
        rig.Manager.OnDeepLinkIntend("pondrel://other");
        Assert.Null(DeepLinkManager.infoPacket);
    }

    // The window's digits are read as UTC and both ends count: now is 2027-03-10 12:00:30.
    [Theory]
    [InlineData("id*g_start*0_end*0_version*120_1*5", true, 0)]
    [InlineData("id*g_start*202703101200_end*0_version*120", true, 0)]
    [InlineData("id*g_start*202703101200_end*202703101201_version*120", true, 0)]
    [InlineData("id*g_start*202703101201_end*202703110000_version*120", true, DeepLinkInfoPacket.OutsideWindow)]
    [InlineData("id*g_start*202701010000_end*202703101200_version*120", true, DeepLinkInfoPacket.OutsideWindow)]
    [InlineData("id*g_start*0_end*0_version*121", true, DeepLinkInfoPacket.VersionTooLow)]
    [InlineData("id*claimed_start*0_end*0_version*121", true, DeepLinkInfoPacket.AlreadyClaimed)]
    [InlineData("id*claimed_start*201001010000_end*201001020000_version*121", true, DeepLinkInfoPacket.OutsideWindow)]
    [InlineData("id*g_start*0_version*120", true, DeepLinkInfoPacket.MainKeyMissing)]
    [InlineData("id*g_start*0_end*0_version*120_1", true, DeepLinkInfoPacket.ParseFailed)]
    [InlineData("id*g_id*h_start*0_end*0_version*120", true, DeepLinkInfoPacket.ParseFailed)]
    [InlineData("id*g_start*20270310120_end*202703101201_version*120", true, DeepLinkInfoPacket.ParseFailed)]
    [InlineData("id*g_start*202713101200_end*202714101201_version*120", true, DeepLinkInfoPacket.ParseFailed)]
    [InlineData("id*g_start*0_end*0_version*v1", true, DeepLinkInfoPacket.ParseFailed)]
    [InlineData("id*g_start*0_end*0_version*120_1*500", false, DeepLinkInfoPacket.NotSigned)]
    public void A_packet_reports_the_last_check_that_fails(string plain, bool signed, int code)
    {
        // When several checks fail, the window outranks the claim and the claim outranks the
        // version: the claimed gift of 2010 for version 121 fails all three and reports
        // OutsideWindow. A bound of 0 means no limit. With the clock at 12:00:30, a start of
        // 202703101201 is 30 seconds ahead and an end of 202703101200 is 30 seconds past, so both
        // are refused.
        using var rig = new DeepLinkRig();
        // The claim is stored for every row but touches only those whose id is "claimed".
        RewardRig.Store.SetBoolForKey(GiftClaims.Key("claimed"), true);
        var payload = signed ? rig.Signed(Pairs(plain)) : plain;
        var packet = DeepLinkHelper.ParseDataToPacket(DeepLinkRig.LinkOf(payload))!;
        Assert.Equal(code, packet.GetInvalidCode());
        Assert.Equal(code == 0, packet.CheckIsValid());
        // The signature pair is taken out of a valid packet, so its keys don't show up among the
        // gift's own.
        if (code == 0) Assert.DoesNotContain("sig", packet.GetAllKeys());
    }

    [Theory]
    [InlineData("id*claimed_start*0_end*0_version*120", "4(the gift 'claimed' was claimed already)")]
    [InlineData("id*g_start*201001010000_end*201001020000_version*120", "5(the gift 'g' is outside its time window)")]
    public void An_expired_or_claimed_gift_link_says_why_in_one_line(string plain, string line)
    {
        using var rig = new DeepLinkRig();
        RewardRig.Store.SetBoolForKey(GiftClaims.Key("claimed"), true);
        var lines = new List<string>();
        // The lock keeps the list whole if a log line is written from another thread.
        void Capture(LogLevel l, string t) { if (t.Contains("deeplink error code", StringComparison.Ordinal)) lock (lines) lines.Add(t); }
        Log.Written += Capture;
        try { DeepLinkHelper.ParseDataToPacket(DeepLinkRig.LinkOf(rig.Signed(Pairs(plain)))); }
        finally { Log.Written -= Capture; }
        lock (lines) Assert.EndsWith(line, Assert.Single(lines));
    }

    /// <summary>
    /// A piece without a star gets an empty value, so the "_1" at the end of a row becomes the key
    /// 1 with "" before signing. Parts after a second star are dropped.
    /// </summary>
    private static List<KeyValuePair<string, string>> Pairs(string plain) =>
        plain.Split('_').Select(p => p.Split('*')).Select(kv => new KeyValuePair<string, string>(kv[0], kv.Length > 1 ? kv[1] : "")).ToList();

    [Fact]
    public void A_signed_gift_grants_as_its_form_opens_records_the_claim_and_the_same_link_again_says_claimed()
    {
        using var rig = new DeepLinkRig();
        var link = rig.SignedLink("spring27", ("1", "500"), ("2", "3"));
        // The link is handed over directly, not through Arrive, so that the notifications can be
        // checked before the queue's turn comes. Up to that point nothing has been granted.
        rig.Manager.OnDeepLinkIntend(link);
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_TRIGGER -8", "CMD_MAIN_POP_CHECK", "CMD_PAGE_TO_MAIN" }, rig.Rewards.SentWithBodies);
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DEEPLINK_POP);
        rig.Rewards.Frames(2);

        var form = rig.Reward!;
        // Both rewards and the claim are already recorded here, before YesBt is tapped, so the tap
        // only closes the form.
        Assert.Equal(new[] { "CMD_COIN_CHANGE 500", "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 3" }, rig.Granted);
        Assert.True(RewardRig.Store.GetBoolForKey(GiftClaims.Key("spring27"), false));
        Assert.Equal(new[] { "500", "3" }, new[] { 1, 2 }.Select(i => SceneHelper.FindTheChildNode(RewardRig.Find(form, "Item" + i)!, "Count")!.GetComponent<Text>()!.Value));
        rig.Rewards.Tap("YesBt");
        rig.Rewards.Seconds(2.6f);
        Assert.Null(rig.Reward);
        Assert.Contains("CMD_COIN_REFRESH", rig.Rewards.Sent);
        // The close notification comes last, after the coin refresh, and is what lets the home
        // queue go on.
        Assert.Equal("CMD_MAIN_POP_CHECK_LAYER_CLOSE", rig.Rewards.Sent.Last());

        rig.Arrive(link);
        Assert.Equal(DeepLinkRig.English("deep_hasclaim"), rig.ErrorTip);
        // The two grants are those of the first arrival; the second added none.
        Assert.Equal(2, rig.Granted.Length);
    }

    [Fact]
    public void A_link_during_loading_waits_for_the_load_and_one_during_a_level_shows_at_once_outside_the_queue()
    {
        using var rig = new DeepLinkRig(loaded: false);
        rig.Manager.OnDeepLinkIntend(rig.SignedLink("early", ("4", "2")));
        // The packet is held back without any notification until CMD_GAME_LOAD_SUC, which then
        // asks for the queue's turn.
        Assert.Empty(rig.Rewards.Sent);
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GAME_LOAD_SUC);
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_TRIGGER -8" }, rig.Rewards.SentWithBodies);

        RewardRig.Model.IfLoadAllSuc = true;
        // Away from the home page no CMD_DEEPLINK_POP is needed: the form opens straight from the
        // link. Its mainPopList is false, so closing it must not send the queue's close
        // notification, as the queue never gave it a turn.
        RewardRig.Model.IfInMainLayer = false;
        rig.Manager.OnDeepLinkIntend(rig.SignedLink("inlevel", ("3", "1")));
        rig.Rewards.Frames(2);
        Assert.False(rig.Reward!.mainPopList);
        rig.Rewards.Tap("YesBt");
        rig.Rewards.Seconds(1.5f);
        Assert.Null(rig.Reward);
        Assert.DoesNotContain("CMD_MAIN_POP_CHECK_LAYER_CLOSE", rig.Rewards.Sent);
    }

    [Theory]
    [InlineData("unsigned")]
    [InlineData("tampered")]
    [InlineData("zero")]
    [InlineData("too many")]
    [InlineData("unknown picture")]
    [InlineData("id_5")]
    public void A_gift_link_that_is_not_the_issuers_or_not_grantable_grants_nothing(string kind)
    {
        using var rig = new DeepLinkRig();
        // The props pair comes before the coins and stays valid in the bad rows, so a form that
        // granted pair by pair would be caught handing out the 3 props.
        var gift = DeepLinkRig.Gift("g1", ("2", "3"), ("1", "500"));
        // The tampered row changes the amount after signing. Zero, too many and unknown picture
        // are properly signed but hold a value the game refuses: 0 coins, 100001 coins and picture
        // 9901. The last arm has an id with an underscore, which is also the separator between
        // pairs, so id_5 could be read as an id and a reward key 5.
        string payload = kind switch
        {
            "unsigned" => DeepLinkSignature.SignedText(gift),
            "tampered" => rig.Signed(gift).Replace("1*500", "1*99999", StringComparison.Ordinal),
            "zero" => rig.Signed(DeepLinkRig.Gift("g1", ("2", "3"), ("1", "0"))),
            "too many" => rig.Signed(DeepLinkRig.Gift("g1", ("2", "3"), ("1", "100001"))),
            "unknown picture" => rig.Signed(DeepLinkRig.Gift("g1", ("2", "3"), ("5", "9901"))),
            _ => rig.Signed(DeepLinkRig.Gift("id_5", ("1", "500"))),
        };
        rig.Arrive(DeepLinkRig.LinkOf(payload));
        Assert.Equal(DeepLinkRig.English("deep_invalid"), rig.ErrorTip);
        Assert.Null(rig.Reward);
        Assert.Empty(rig.Granted);
        // 4321 is the balance the rig starts with.
        Assert.Equal(4321, RewardRig.Store.GetIntForKey(GameDef.MYCOIN, 0));
    }

    [Fact]
    public void A_claim_kept_under_the_bare_id_by_an_earlier_version_still_counts()
    {
        using var rig = new DeepLinkRig();
        // The claim is stored under the plain id here, not under GiftClaims.Key as in the other
        // tests, and both forms must block the gift.
        RewardRig.Store.SetBoolForKey("oldgift", true);
        rig.Arrive(rig.SignedLink("oldgift", ("1", "10")));
        Assert.Equal(DeepLinkRig.English("deep_hasclaim"), rig.ErrorTip);
    }

    [Theory]
    [InlineData(DeepLinkInfoPacket.VersionTooLow, "deep_version", GameDeepLinkErrorLayer.UpdateKey, true, false)]
    [InlineData(DeepLinkInfoPacket.OutsideWindow, "deep_expire", "bt_ok", false, false)]
    [InlineData(DeepLinkInfoPacket.NotSigned, "deep_invalid", "bt_ok", false, true)]
    public void The_error_form_says_why_and_a_link_for_a_newer_app_leads_to_the_store(int code, string tip, string button, bool store, bool backKey)
    {
        using var rig = new DeepLinkRig();
        // The packet is made from the code alone, so the form is tested without a link or a
        // signature.
        DeepLinkManager.infoPacket = new DeepLinkInfoPacket(code);
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DEEPLINK_POP);
        rig.Rewards.Frames(2);
        Assert.Equal(DeepLinkRig.English(tip), rig.ErrorTip);
        Assert.Equal(DeepLinkRig.English(button), RewardRig.TextOf(rig.Error!, "YesStr"));
        // The back key must end the form just as the button does, with the form gone and the queue
        // released.
        if (backKey) rig.Rewards.Forms.Backend.PressBack();
        else rig.Rewards.Tap("YesStr");
        rig.Rewards.Seconds(0.5f);
        Assert.Null(rig.Error);
        Assert.Equal("CMD_MAIN_POP_CHECK_LAYER_CLOSE", rig.Rewards.Sent.Last());
        // The native call sRaAp is expected for the version row only; the other rows must not make
        // it.
        Assert.Equal(store, rig.Rewards.Native.Calls.Any(c => c.Code == "sRaAp"));
    }

    /// <summary>
    /// Without a packet no form opens, so no form could send the close notification later. It has
    /// to be sent at once, or the queue would keep waiting for this entry.
    /// </summary>
    [Fact]
    public void A_queued_entry_with_no_gift_left_to_show_releases_the_queue_at_once()
    {
        using var rig = new DeepLinkRig();
        DeepLinkManager.infoPacket = null;
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DEEPLINK_POP);
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_LAYER_CLOSE" }, rig.Rewards.Sent);
    }

    [Fact]
    public void Two_gifts_in_a_row_from_the_queue_each_show_their_own_rewards()
    {
        using var rig = new DeepLinkRig();
        rig.Arrive(rig.SignedLink("first", ("1", "500"), ("2", "3")));
        // The tap only starts the closing. The next link replaces the shared infoPacket while the
        // first form is still up, so the second form must be a new one built from the new packet.
        rig.Rewards.Tap("YesBt");
        // The second link waits in the queue, which the first form's close lets go on to it.
        rig.Manager.OnDeepLinkIntend(rig.SignedLink("second", ("4", "2")));
        // This must be registered before the first form finishes closing, or its close
        // notification would go unheard.
        using var next = new QueueStep(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, () => ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DEEPLINK_POP));
        var first = rig.Reward!;
        rig.Rewards.Seconds(2.6f);
        var second = rig.Reward!;
        Assert.NotSame(first, second);
        // Only the reward key is left: id, start, end and version are not among the packet's keys.
        Assert.Equal(new[] { "4" }, second.infoPacket!.GetAllKeys());
        Assert.Equal(new[] { RewardType.Back }, second.rewards.Keys);
        Assert.Equal("2", RewardRig.TextOf(second, "Count"));
    }

    /// <summary>Stands in for the home queue: runs <paramref name="then"/> once when <paramref name="heard"/> is sent.</summary>
    private sealed class QueueStep : Mediator, IDisposable
    {
        private readonly string _heard;
        private Action? _then;

        /// <summary>
        /// Registering happens in the constructor, so the step listens from the moment it exists
        /// until Dispose.
        /// </summary>
        public QueueStep(string heard, Action then) : base("QueueStep", null)
        {
            _heard = heard;
            _then = then;
            ApplicationFacade.Current.RegisterMediator(this);
        }

        public override IList<string> ListNotificationInterests() => new[] { _heard };

        public override void HandleNotification(INotification notification)
        {
            // The action is cleared before it runs, so a further close notification, even one sent
            // during the action, finds null and does nothing.
            var then = _then;
            _then = null;
            then?.Invoke();
        }

        /// <summary>
        /// The facade is shared, so a step left registered would still be there for later tests.
        /// </summary>
        public void Dispose() => ApplicationFacade.Current.RemoveMediator("QueueStep");
    }

    /// <summary>
    /// The key 5 is the picture, which takes no slot in the row. Two items alone give a height of
    /// 740 with the row at 70, and a picture above them gives 840 with the row at 0. The
    /// picture-only row has no slots, so its NaN is never compared.
    /// </summary>
    [Theory]
    [InlineData(new[] { "5", "301", "2", "3", "3", "1" }, 840f, 0f)]
    [InlineData(new[] { "2", "3" }, 740f, 70f)]
    [InlineData(new[] { "5", "301" }, 740f, float.NaN)]
    [InlineData(new[] { "5", "301", "1", "5", "2", "1", "4", "1" }, 980f, 0f)]
    public void The_panel_fits_what_the_gift_holds(string[] pairs, float height, float rowY)
    {
        using var rig = new DeepLinkRig();
        var rewards = pairs.Chunk(2).Select(p => (p[0], p[1])).ToArray();
        rig.Arrive(rig.SignedLink("layout", rewards));
        var form = rig.Reward!;
        Assert.Equal(height, RewardRig.Find(form, "Root")!.GetComponent<RectTransform>()!.SizeDelta.Y);
        int items = rewards.Count(r => r.Item1 != "5");
        if (items == 1) Assert.Equal(-104, form.SlotPlace(1).X);
        if (items == 2) Assert.Equal(new[] { -220f, 12f }, new[] { form.SlotPlace(1).X, form.SlotPlace(2).X });
        for (int i = 1; i <= items; i++) Assert.Equal(rowY, form.SlotPlace(i).Y);
        Assert.Equal(rewards.Any(r => r.Item1 == "5"), RewardRig.Find(form, "Picture")!.ActiveSelf);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 999 keeps size 52 and 1000 drops to 47.
    /// </summary>
    [Theory]
    [InlineData(999, 52f)]
    [InlineData(1000, 47f)]
    public void A_thousand_coins_and_more_are_written_smaller(int coins, float size)
    {
        using var rig = new DeepLinkRig();
        rig.Arrive(rig.SignedLink("coins", ("1", DeepLinkRig.Text(coins))));
        Assert.Equal(size, RewardRig.Find(rig.Reward!, "Count")!.GetComponent<Text>()!.FontSize);
    }

    [Fact]
    public void A_theme_shows_its_preview_unlocks_and_the_coins_beside_it_still_refresh()
    {
        // With home false the gift shows without a queue turn, so two frames are enough.
        using var rig = new DeepLinkRig(home: false);
        rig.Manager.OnDeepLinkIntend(rig.SignedLink("theme5", ("6", "501"), ("1", "200")));
        rig.Rewards.Frames(2);
        var form = rig.Reward!;
        Assert.True(form.HasTheme);
        Assert.True(RewardRig.Find(form, "ThemeIcon")!.ActiveSelf);
        // The theme preview takes the place of the reward row. The coins are therefore not shown
        // as an item, yet the refresh further down must still be sent for them.
        Assert.False(RewardRig.Find(form, "RewardRoot")!.ActiveSelf);
        // The gift names 501, while the theme unlocked is 5.
        Assert.Contains("CMD_THEME_UNLOCK 5", rig.Rewards.SentWithBodies);
        Assert.Contains("5", RewardRig.Model.GetUnlockTheme());
        rig.Rewards.Tap("YesBt");
        rig.Rewards.Seconds(2.6f);
        Assert.Contains("CMD_COIN_REFRESH", rig.Rewards.Sent);
        Assert.Null(rig.Reward);
    }
}
