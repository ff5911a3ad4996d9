/*
 * Plays one gift-link scenario through a running game, with two P-256 key pairs made afresh for
 * each run. Link signs and packs a payload, LinkInbox.Deliver puts it in the folder under the
 * game's data directory, and PlayerRoad waits for the pop-up that answers it. The three deliveries
 * share one game and one starting balance, so their order matters: the second needs the first
 * one's claim on record.
 */
using System.Security.Cryptography;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// A gift link handed to the running game (through the stand-in's link inbox) with the issuer's key in the data
/// folder: its reward on top of the home tab, granted and counted, closed by its button; the same link again says it
/// was claimed; a link signed by someone else grants nothing.
/// </summary>
[Collection("GameState")]
public sealed class LinksRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_signed_gift_link_grants_once_and_a_foreign_one_never(string variant)
    {
        using var issuer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Only the issuer's public half reaches the data folder, as Base64 text, so links signed
        // by the other key have nothing there to match.
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 12,
            DataFolder = dir => File.WriteAllText(Path.Combine(dir, DeepLinkSettings.PublicKeyFileName),
                Convert.ToBase64String(issuer.ExportSubjectPublicKeyInfo())),
        });
        var model = PlayerRoad.Model;
        road.ToMainPage();
        string inbox = Path.Combine(road.Game.State.Dir, DesktopNativeSdk.FolderName);

        road.Step("a gift link of 300 coins and 2 hints");
        int coins = model.MyCoins, hints = model.GamePropHit;
        var link = Link(issuer, "roadgift", ("1", "300"), ("2", "2"));
        Assert.True(LinkInbox.Deliver(inbox, link, out var error), error);
        var reward = road.OnTop(GameDeepLinkRewardLayer.NAME);
        // Checked before YesBt is tapped: the grant has already happened when the pop-up shows,
        // and the button only closes it.
        Assert.Equal(coins + 300, model.MyCoins);
        Assert.Equal(hints + 2, model.GamePropHit);
        road.Game.Seconds(1.5f);
        road.Tap("YesBt", reward);
        road.Game.Until(() => reward.IsDestroyed || !reward.Node.ActiveInHierarchy, "the gift to close");
        road.Settled(3f);

        road.Step("the same link again");
        Assert.True(LinkInbox.Deliver(inbox, link, out error), error);
        var claimed = road.OnTop(GameDeepLinkErrorLayer.NAME);
        Assert.Equal(LauguageMgr.GetInstance().ShowText("deep_hasclaim"), Pondrel.Game.Tests.App.WholeGameRig.Part(claimed.Node, "Tip").GetComponent<Text>()!.Value);
        road.BackCloses(claimed);
        road.Settled();
        Assert.Equal(coins + 300, model.MyCoins);

        road.Step("a link signed by someone else");
        // Delivery still succeeds here, as the refusal comes later, in the game. The new id keeps
        // the earlier claim from being the reason for it.
        Assert.True(LinkInbox.Deliver(inbox, Link(stranger, "forged", ("1", "99999")), out error), error);
        // An absent pop-up can't be waited for, so the game gets a fixed time to handle the link
        // first.
        road.Game.Seconds(3f);
        Assert.Null(Pondrel.Game.Tests.App.WholeGameRig.Shown<GameDeepLinkRewardLayer>(GameDeepLinkRewardLayer.NAME));
        if (PlayerRoad.TopPopUp() is { } refusal) road.BackCloses(refusal);
        road.Settled();
        Assert.Equal(coins + 300, model.MyCoins);
    }

    /// <summary>
    /// Rewards follow the four fixed pairs as key and amount: ("1", "300") pays 300 coins. The
    /// pairs are signed first, then encrypted.
    /// </summary>
    private static string Link(ECDsa key, string id, params (string Key, string Value)[] rewards)
    {
        var pairs = new List<KeyValuePair<string, string>> { new("id", id), new("start", "0"), new("end", "0"), new("version", "0") };
        pairs.AddRange(rewards.Select(r => new KeyValuePair<string, string>(r.Key, r.Value)));
        return "pondrel://gift?" + DeepLinkHelper.keyTitle + DeepLinkHelper.Encrypt(DeepLinkSignature.SignPayload(key, pairs));
    }
}
