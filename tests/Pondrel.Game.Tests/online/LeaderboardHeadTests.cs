/*
 * Tests how the player's own name and avatar are made, and how friends' pictures for the
 * leaderboard are fetched, listed on disk and deleted. Each test sets native answers by call code,
 * loads a board or a cache list, and then drives the LeaderboardHead component directly and
 * through its image callbacks. A frame is run after each callback so that the next request can go
 * out. Pictures and the cache list live in a temporary folder which the constructor creates and
 * Dispose removes.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Online.TournamentRig;

namespace Pondrel.Game.Tests.Online;

/// <summary>
/// The name, avatar and board are static state, so the shared xUnit collection keeps these tests
/// from running in parallel with others in it.
/// </summary>
[Collection("GameState")]
public sealed class LeaderboardHeadTests : IDisposable
{
    private readonly TournamentRig _rig = new();
    private readonly QVSDKCallBackHelper _helper = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "i60-heads-" + Guid.NewGuid().ToString("N"));
    private readonly LeaderboardHead _head;

    public LeaderboardHeadTests()
    {
        Directory.CreateDirectory(_dir);
        // The folder answer is set before the component exists, so a path it asks for at any point
        // lies in this test's own folder.
        _rig.Native.Answer("GInPth", _dir);
        _head = new Node("LeaderboardHead").AddComponent<LeaderboardHead>();
        _head.Callbacks = _helper;
    }

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Calls pile up over the whole test, so each check repeats the ids asked for earlier.
    /// </summary>
    private List<string> Asked => _rig.Native.Calls.Where(c => c.Code == "gFbFdIg").Select(c => (string)c.Args[0]).ToList();
    private string CacheList => File.ReadAllText(Path.Combine(_dir, LeaderboardHead.CacheListName));

    private string Picture(string name)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
        return path;
    }

    [Theory]
    [InlineData("a3f0-9b1c-77", "player a3f0", "3")]
    [InlineData("x0y", "player x0y", null)]
    [InlineData("", "player ", null)]
    public void The_name_and_avatar_are_made_from_the_analytics_id_once(string id, string name, string? avatar)
    {
        _rig.Native.Answer("gtTGDID", id);
        // The name takes the id up to its first hyphen, or the whole id when there is none.
        Assert.Equal(name, LeaderboardHead.Name);
        var made = LeaderboardHead.Head;
        if (avatar != null) Assert.Equal(avatar, made);
        else Assert.InRange(int.Parse(made, System.Globalization.CultureInfo.InvariantCulture), 1, 10);
        // A changed id must alter neither value, because both are kept from the first read.
        _rig.Native.Answer("gtTGDID", "other-5");
        Assert.Equal((name, made), (LeaderboardHead.Name, LeaderboardHead.Head));
    }

    [Fact]
    public void Only_friends_ids_are_fetched_one_at_a_time_and_the_list_is_written_once_all_answers_are_in()
    {
        _head.StartInit(true);
        // The short numbers 7 and 42 and the path-like text are skipped; the three 16-digit ids
        // are queued in board order.
        Tournament.SetJsonJoinOrUploadscore(Board("s", Row(Me, 9, head: "7"), Row("b", 8, head: "42"), Row("c", 7, head: "1234567890123456"),
            Row("d", 6, head: "../../etc"), Row("e", 5, head: "2222333344445555"), Row("f", 4, head: "9999888877776666")));
        _head.QuestFacebookHeadImg();
        Assert.Equal(new[] { "1234567890123456", "2222333344445555", "9999888877776666" }, _head.needQuestHead);

        _rig.Frames(1);
        Assert.Equal(new[] { "1234567890123456" }, Asked);
        // A failure counts as an answer too: the next id goes out on the next frame, and the
        // failed one is left out of the list.
        _head.FacebookGetFriendsImageFailedCallBack();
        _rig.Frames(1);
        Assert.Equal(new[] { "1234567890123456", "2222333344445555" }, Asked);
        _head.FacebookGetFriendsImageSuccessCallBack(Picture("sdk-2222.png"));
        _rig.Frames(1);
        // One answer is still outstanding, so the list is empty, but it must exist because
        // ReadAllText throws on a missing file.
        Assert.Equal("", CacheList);
        _head.FacebookGetFriendsImageSuccessCallBack(Picture("sdk-9999.png"));
        _rig.Frames(1);

        var records = CacheList.Split('|', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "2222333344445555", "9999888877776666" }, records.Select(r => r.Split('#')[0]));
        var kept = records[0].Split('#')[1];
        // The recorded path lies in the cache folder under a name made from the id, not where the
        // callback said the picture was.
        Assert.Equal(Path.Combine(_dir, LeaderboardHead.CacheFolderName, LeaderboardHead.FileNameOf("2222333344445555")), kept);
        Assert.True(File.Exists(kept));
        Assert.Empty(_head.needQuestHead);
    }

    [Fact]
    public void A_new_season_deletes_only_the_pictures_in_the_picture_folder_and_a_listed_file_elsewhere_is_never_read()
    {
        var outside = Picture("players-own-file.txt");
        var folder = Path.Combine(_dir, LeaderboardHead.CacheFolderName);
        Directory.CreateDirectory(folder);
        var inside = Path.Combine(folder, LeaderboardHead.FileNameOf("1234567890123456"));
        File.WriteAllBytes(inside, new byte[] { 1 });
        // Records have the form id#path and end with a bar. The second points outside the picture
        // folder and the third has no path, so loading keeps the first alone.
        File.WriteAllText(Path.Combine(_dir, LeaderboardHead.CacheListName), $"1234567890123456#{inside}|555666777#{outside}|broken|");

        _head.StartInit(true);
        Assert.Equal(new[] { "1234567890123456" }, _head.headDatas.Keys);
        // Putting the outside path in by hand gets past the filter at loading, so the deletion has
        // to check the folder itself.
        _head.headDatas["555666777"] = outside;
        _head.DeleteLastActivityHeadImg();

        Assert.False(File.Exists(inside));
        Assert.True(File.Exists(outside));
        Assert.Equal("", CacheList);
    }

    [Fact]
    public void A_facebook_player_whose_row_still_shows_a_portrait_sends_the_facebook_id_on_the_next_list()
    {
        _rig.Native.Answer("iFAlL", 1).Answer("gFbUId", "1000200030004000");
        // Avatar and board row both hold portrait 3, so ResetUserName has to swap in the id and
        // send it.
        LeaderboardHead.Head = "3";
        Tournament.SetJsonJoinOrUploadscore(Board("s", Row(Me, 9, head: "3"), Row("b", 8, head: "5")));
        _head.ResetUserName();
        Assert.Equal("1000200030004000", LeaderboardHead.Head);
        Assert.Equal("{\"AR_HD\":\"1000200030004000\"}", Assert.Single(_rig.Native.Calls, c => c.Code == "AMdPy").Args[0]);
    }
}
