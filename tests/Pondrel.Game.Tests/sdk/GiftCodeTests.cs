/*
 * Plays the answers to a redeemed gift code into the game and checks what the player gets. Each
 * test sends the JSON text as a `CMD_GET_REDEEMCALLBACK` notification, runs two frames so that the
 * popup can appear, and then reads the reward or error tip, the grants and the claim flag in the
 * save. The last test covers the other end, from the typed code to the native "URdm" call.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class GiftCodeTests
{
    /// <summary>
    /// The rewards are a JSON object carried inside a JSON string, so their quotes are escaped:
    /// {"1":100} travels as {\"1\":100}. The id is inserted as it is and must hold no quotes.
    /// </summary>
    private static string Answer(string id, string rewards) =>
        "{\"code\":0,\"data\":[{\"RD_ID\":\"" + id + "\",\"RD_RW\":\"" + rewards.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"}]}";

    [Fact]
    public void A_redeemed_code_grants_its_known_rewards_records_the_gift_and_reports_it()
    {
        using var rig = new DeepLinkRig();
        var analytics = rig.Rewards.Analytics;
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GET_REDEEMCALLBACK, Answer("spring", "{\"1\":100,\"4\":2,\"9\":5}"));
        rig.Rewards.Frames(2);
        Assert.NotNull(rig.Reward);
        // Key 1 grants 100 coins and key 4 grants 2 of its prop; the unknown key 9 is dropped
        // without spoiling the gift.
        Assert.Equal(new[] { "CMD_COIN_CHANGE 100", "CMD_GAMEPROPS_BACK_CHANCE_CHANGE 2" }, rig.Granted);
        Assert.Contains("CMD_GIFTCODE_RECIEVED", rig.Rewards.Sent);
        // The values stand in key order, so the 100 of key 1 comes first and the 2 of key 4
        // fourth; key 9 has no place.
        Assert.Equal(new[] { "100", "0", "0", "2", "0", "0" }, Assert.Single(analytics, a => a.Id == 75).Value as string[]);
        // The claim is already stored here, before the player taps the popup away.
        Assert.True(RewardRig.Store.GetBoolForKey(GiftClaims.Key("spring"), false));

        rig.Rewards.Tap("YesBt");
        rig.Rewards.Seconds(2.6f);
        // Same id with other rewards: the refusal goes by the id alone, and the single coin grant
        // below is still the first one.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GET_REDEEMCALLBACK, Answer("spring", "{\"1\":100}"));
        rig.Rewards.Frames(2);
        Assert.Equal(DeepLinkRig.English("code_redeemed"), rig.ErrorTip);
        Assert.Single(rig.Granted, g => g.StartsWith("CMD_COIN_CHANGE", StringComparison.Ordinal));
    }

    /// <summary>
    /// A claim stored under the bare id would overwrite the coin balance. The gift grants key 2 and
    /// not coins, so the balance must stay at 4321.
    /// </summary>
    [Fact]
    public void A_gift_id_that_names_a_save_key_is_kept_apart_from_it()
    {
        using var rig = new DeepLinkRig();
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GET_REDEEMCALLBACK, Answer(GameDef.MYCOIN, "{\"2\":1}"));
        rig.Rewards.Frames(2);
        Assert.NotNull(rig.Reward);
        Assert.Equal(4321, RewardRig.Store.GetIntForKey(GameDef.MYCOIN, 0));
        Assert.True(RewardRig.Store.GetBoolForKey(GiftClaims.Key(GameDef.MYCOIN), false));
    }

    /// <summary>
    /// Codes 2 and 9 have tips of their own; the other failures share one, whatever the spacing or
    /// member order. A negative, fractional or too large amount rejects the whole gift: with 1.5
    /// for key 1, the valid 3 for key 2 is not granted either.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":2}", "code_redeemed")]
    [InlineData("{\"code\":9,\"msg\":\"offline\"}", "deep_disconnect")]
    [InlineData("{\"code\":10}", "code_invalid")]
    [InlineData("{\"code\": 10}", "code_invalid")]
    [InlineData("{\"msg\":\"x\",\"code\":7}", "code_invalid")]
    [InlineData("not json", "code_invalid")]
    [InlineData("", "code_invalid")]
    [InlineData("{\"code\":0}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[]}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[{\"RD_ID\":\"\",\"RD_RW\":\"{}\"}]}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[{\"RD_ID\":\"a b\",\"RD_RW\":\"{}\"}]}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[{\"RD_ID\":\"g\",\"RD_RW\":\"{\\\"1\\\":-5}\"}]}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[{\"RD_ID\":\"g\",\"RD_RW\":\"{\\\"1\\\":1.5,\\\"2\\\":3}\"}]}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[{\"RD_ID\":\"g\",\"RD_RW\":\"{\\\"6\\\":9901}\"}]}", "code_invalid")]
    [InlineData("{\"code\":0,\"data\":[{\"RD_ID\":\"g\",\"RD_RW\":\"not json\"}]}", "code_invalid")]
    public void An_answer_that_is_an_error_or_does_not_hold_a_grantable_gift_shows_why_and_grants_nothing(string answer, string tip)
    {
        using var rig = new DeepLinkRig();
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GET_REDEEMCALLBACK, answer);
        rig.Rewards.Frames(2);
        Assert.Equal(DeepLinkRig.English(tip), rig.ErrorTip);
        Assert.Null(rig.Reward);
        Assert.Empty(rig.Granted);
        Assert.False(rig.Error!.mainPopList);
    }

    [Fact]
    public void The_code_field_sends_its_trimmed_text_only_when_it_holds_one_and_empties_once_the_gift_is_claimed()
    {
        using var rig = new DeepLinkRig();
        var form = rig.Rewards.Open<GameGiftCodeLayer>(GameGiftCodeLayer.NAME);
        rig.Rewards.Seconds(0.6f);
        rig.Rewards.Tap("OkBt");
        // Tapping with an empty field must not reach the native side.
        Assert.DoesNotContain(rig.Rewards.Native.Calls, c => c.Code == "URdm");
        form.Field!.Value = "  WELCOME100 ";
        rig.Rewards.Tap("OkBt");
        Assert.Equal("WELCOME100", Assert.Single(rig.Rewards.Native.Calls, c => c.Code == "URdm").Args[0]);
        Assert.True(rig.Rewards.IsOpen(GameGiftCodeLayer.NAME));
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GIFTCODE_RECIEVED);
        // The field empties on the claim notification, and the form was still open after sending.
        Assert.Equal("", form.Field.Value);
    }
}
