/*
 * Follows the offer to unlock a picture by watching a video, from the tap on Yes to the
 * notification that grants the picture, and through the other ways the offer can end. Both tests
 * open the form for picture 12 on a RewardRig and send the facade notifications by hand in place
 * of the SDK. What was sent, and whether the form node is destroyed, tells the outcomes apart.
 */
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Collection;

[Collection("GameState")]
public sealed class PictureVideoUnlockTests
{
    private const string Check = ApplicationFacade.CMD_IMAGELAYER_VIDEO_UNLOCK_TGA_CHECK;

    private static RewardRig Rig() => new(alsoWatched: Check);

    /// <summary>
    /// The fields are filled through the setup callback; the same pair, 12 and 1, must later reach
    /// the unlocked pop-up.
    /// </summary>
    private static GameVideoImageLayer Open(RewardRig rig) =>
        rig.Open<GameVideoImageLayer>(GameVideoImageLayer.NAME, f => (f.UnlockIndex, f.ABIndex) = (12, 1));

    [Fact]
    public void A_watched_video_unlocks_the_picture_and_shows_it_in_the_unlocked_pop_up()
    {
        using var rig = Rig();
        rig.Native.Answer("iCSRVG", 1);
        SesionEventManager.GetInstance();
        new Node("MySdkTool").AddComponent<MySdkTool>();
        var offer = Open(rig);
        rig.Seconds(0.5f);

        // Yes asks for a video of the picture placement and stays up, however often it is tapped.
        rig.Tap("YesBt");
        rig.Tap("YesBt");
        Assert.Equal(2, rig.Native.Calls.Count(c => c.Code == "shRVG" && (string)c.Args[0] == nameof(MySdkTool.VIDEO_INDEX.UnlockImage)));
        Assert.Contains((21, (object?)(int)MySdkTool.VIDEO_INDEX.UnlockImage), rig.Analytics);
        Assert.False(offer.IsDestroyed);

        // Only this notification unlocks: the two taps before it asked for videos but left the
        // offer open.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GAME_VIDEO_UNLOCK_IMAGE);
        rig.Frames(2);
        Assert.True(offer.IsDestroyed);
        Assert.Contains((5, (object?)12), rig.Analytics);
        Assert.Equal(new[] { "CMD_IMAGE_UNLOCK 12", Check }, rig.SentWithBodies);
        var shown = rig.Shown<GameGetImageLayer>(GameGetImageLayer.NAME);
        Assert.NotNull(shown);
        Assert.Equal((12, 1), (shown!.UnlockIndex, shown.ABIndex));
    }

    /// <summary>
    /// The flag gives the expected ending: true shrinks away and still exists after two frames,
    /// false is gone by then, and null leaves the offer open.
    /// </summary>
    [Theory]
    [InlineData("no", true)]
    [InlineData("back", true)]
    [InlineData("subscription 14", true)]
    [InlineData("video", false)]
    [InlineData("shop row 2", null)]
    public void Every_way_out_asks_for_the_offer_check_once(string how, bool? animated)
    {
        using var rig = Rig();
        var offer = Open(rig);
        rig.Seconds(0.5f);
        switch (how)
        {
            case "no": rig.Tap("NoBt"); break;
            case "back": rig.Back(); break;
            case "video": ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GAME_VIDEO_UNLOCK_IMAGE); break;
            // The last word is the purchase number, so "subscription 14" sends 14 and closes the
            // offer, while "shop row 2" sends 2 and does not.
            default: ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, int.Parse(how.Split(' ')[^1])); break;
        }
        rig.Frames(2);
        if (animated == true) Assert.False(offer.IsDestroyed); // shrinking away
        rig.Seconds(0.4f);
        Assert.Equal(animated != null, offer.IsDestroyed);
        Assert.Equal(animated == null ? 0 : 1, rig.Sent.Count(n => n == Check));
        // A video that ends after the offer went unlocks nothing more.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_GAME_VIDEO_UNLOCK_IMAGE);
        rig.Frames(2);
        bool stillOpen = animated == null;
        // For "video" the one unlock came from the first notification; for the offer still open it
        // comes from this late one. The other endings give 0.
        Assert.Equal(how == "video" || stillOpen ? 1 : 0, rig.Sent.Count(n => n == ApplicationFacade.CMD_IMAGE_UNLOCK));
    }
}
