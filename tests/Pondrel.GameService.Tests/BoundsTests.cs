/*
 * Checks the limits the service puts on what clients send: repeated uploads, quotas, request
 * sizes, name lengths, score growth and call rates. Each test starts a host on the named store
 * through the base class and talks to it with the client that Start returns, so a refusal has to
 * survive the trip over HTTP. Cloud and registration refusals arrive as a GameServiceException
 * with an error kind, whereas tournament refusals are ordinary answers whose code is compared. The
 * score test also moves the shared clock in _s by hand, so its steps depend on their order.
 */
using System.Text;
using System.Text.Json;
using Pondrel.GameService.Http;

namespace Pondrel.GameService.Tests;

/// <summary>Attacks over HTTP on what the service stores and takes: repeated uploads, quotas, names, scores.</summary>
public sealed class BoundsTests : ServiceOverHttp
{
    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task An_upload_sent_again_after_its_answer_was_lost_answers_stored_and_a_real_conflict_stays_one(string store)
    {
        var service = await _hosts.Start(store, _s.NewStore(store));
        var phone = TestStores.NewDevice(service, out _);
        var tablet = TestStores.NewDevice(service, out _);
        var onPhone = phone with { SessionToken = service.CreateAccount(SignInProvider.Google, "Dora", "dora-secret").Token };
        var onTablet = tablet with { SessionToken = service.SignIn(SignInProvider.Google, "Dora", "dora-secret").Token };

        // The last argument identifies this upload, so that a resend can be told from a new
        // change. Revision 0 says that the phone knows of no stored copy.
        var first = service.CloudUpload(onPhone, "pondrel", "userdata.dat", Bytes("level 12"), "{\"level\":12}", 0, false, "upload-0001");
        Assert.Equal((true, 1L), (first.Stored, first.Revision));
        // The answer never came: the phone sends the same upload again, and then the same content under another id.
        Assert.Equal((true, 1L), ((bool, long))(service.CloudUpload(onPhone, "pondrel", "userdata.dat", Bytes("level 12"), "{\"level\":12}", 0, false, "upload-0001") is var r1 ? (r1.Stored, r1.Revision) : default));
        // Even under a new id, the same content with the same stale revision 0 counts as stored.
        // The "is var" pattern matches whatever it is given and only names the result, so the
        // default branch is not reached.
        Assert.Equal((true, 1L), ((bool, long))(service.CloudUpload(onPhone, "pondrel", "userdata.dat", Bytes("level 12"), "{\"level\":12}", 0, false, "upload-0002") is var r2 ? (r2.Stored, r2.Revision) : default));
        // The first id is still on the file, so the resend under upload-0002 wrote nothing.
        Assert.Equal("upload-0001", service.CloudFind(onPhone, "pondrel", "userdata.dat")!.UploadId);
        // The next real change gets revision 2, which shows that the two resends did not use up
        // numbers.
        Assert.Equal(2L, service.CloudUpload(onPhone, "pondrel", "userdata.dat", Bytes("level 13"), "{\"level\":13}", 1, false, "upload-0003").Revision);

        // Another install's own changes meet a copy that moved on: that is a conflict, answered as one.
        var conflict = service.CloudUpload(onTablet, "pondrel", "userdata.dat", Bytes("level 3"), "{\"level\":3}", 0, false, "upload-0004");
        // The tablet also sends revision 0, but its content differs from the stored copy, so it is
        // not taken for a resend. The answer names revision 2, the one it must catch up with.
        Assert.Equal((false, 2L), (conflict.Stored, conflict.Revision));
        Assert.Equal(GameServiceError.Invalid, Assert.Throws<GameServiceException>(() =>
            service.CloudUpload(onTablet, "pondrel", "userdata.dat", Bytes("x"), "{}", 0, false, "bad id!")).Error);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Cloud_files_of_one_owner_are_bounded_in_count_and_bytes_and_bodies_far_below_kestrel_s_limit(string store)
    {
        var settings = _s.Settings() with { CloudFilesPerOwner = 3, CloudBytesPerOwner = 100_000 };
        var service = await _hosts.Start(store, _s.NewStore(store), settings);
        var install = TestStores.NewDevice(service, out _);
        var piece = new byte[30_000];
        // Three files of 30,000 bytes fill the count of 3 and leave 10,000 of the 100,000 bytes.
        for (int i = 0; i < 3; i++) Assert.True(service.CloudUpload(install, "pondrel", "file" + i, piece, "{}", 0, true).Stored);
        // A fourth file would pass both limits, with 4 files and 120,000 bytes. Forcing an upload
        // overrides the revision check, not the quota.
        Assert.Equal(GameServiceError.QuotaFull, Assert.Throws<GameServiceException>(() => service.CloudUpload(install, "pondrel", "file3", piece, "{}", 0, true)).Error);
        // Replacing a file keeps the count at 3 and swaps its bytes: 90,000 - 30,000 + 45,000 =
        // 105,000, which is over the limit.
        Assert.Equal(GameServiceError.QuotaFull, Assert.Throws<GameServiceException>(() => service.CloudUpload(install, "pondrel", "file0", new byte[45_000], "{}", 1, false)).Error);
        // Here the sum is 95,000, so it fits; without giving back the old copy's bytes it would be
        // 125,000. Revision 1 still matches because the refused upload before it changed nothing.
        Assert.True(service.CloudUpload(install, "pondrel", "file0", new byte[35_000], "{}", 1, false).Stored);
        // Another owner has its own room.
        var other = TestStores.NewDevice(service, out _);
        Assert.True(service.CloudUpload(other, "pondrel", "file0", piece, "{}", 0, false).Stored);

        Assert.Equal(GameServiceError.TooLarge, Assert.Throws<GameServiceException>(() =>
            service.CloudUpload(other, "pondrel", "big", new byte[CloudRules.MaxFileBytes + 1], "{}", 0, true)).Error);
        // This body of 16 MiB is still below Kestrel's default limit of about 30 MB, so the
        // refusal has to come from the service's own, lower bound.
        var huge = Assert.Throws<GameServiceException>(() => service.CloudUpload(other, "pondrel", "big", new byte[16 * 1024 * 1024], "{}", 0, true));
        // Assert.True is used so that a failure prints the whole exception.
        Assert.True(huge.Error == GameServiceError.TooLarge, huge.ToString());
        Assert.Equal(GameServiceError.TooLarge, Assert.Throws<GameServiceException>(() =>
            service.RegisterDevice(Guid.NewGuid().ToString("D"), new string('a', 200_000))).Error);
        // The letter m is one byte in UTF-8, so this is exactly one byte too many.
        Assert.Equal(GameServiceError.TooLarge, Assert.Throws<GameServiceException>(() =>
            service.CloudUpload(other, "pondrel", "meta", piece, new string('m', CloudRules.MaxMetadataBytes + 1), 0, true)).Error);
        Assert.Equal(GameServiceError.TooLarge, Assert.Throws<GameServiceException>(() =>
            service.CloudUpload(other, "pondrel", new string('n', 4_000), piece, "{}", 0, true)).Error);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_name_of_few_characters_but_many_combining_marks_is_cut_in_bytes_so_the_board_stays_small(string store)
    {
        var service = await _hosts.Start(store, _s.NewStore(store));
        var attacker = TestStores.NewDevice(service, out var attackerPlayer);
        var mate = TestStores.NewDevice(service, out _);
        var mode = Mode(service, attacker);
        // Eight visible letters, each with 1,000 combining accents of two bytes: 8,008 characters
        // and 16,008 bytes. A limit on visible characters would let it through.
        var heavy = string.Concat(Enumerable.Range(0, 8).Select(i => (char)('a' + i) + new string('\u0301', 1_000)));
        // Four letters and 30 accents make 4 + 60 = 64 bytes.
        var light = "Frog" + new string('\u0301', 30);
        Own(service.Join(attacker, Join(mode, 1, heavy)), attackerPlayer);
        service.Join(mate, Join(mode, 1));
        // Read by another player, who would pay for a long name. The bound of 8,000 is less than
        // the 8,008 characters the uncut name alone would take.
        var board = service.TimeAndRank(mate).Texts[2];
        Assert.True(board.Length < 8_000, $"the board is {board.Length} characters");

        service.ModifyProperty(attacker, JsonSerializer.Serialize(new { AR_NM = light }));
        var name = Own(service.UploadScore(attacker, mode, 1), attackerPlayer).GetProperty("AR_NM").GetString()!;
        Assert.InRange(Encoding.UTF8.GetByteCount(name), 1, Tournaments.MaxNameBytes);
        // The cut keeps the start of the name. Ordinal comparison is needed: a culture-aware one
        // joins the g with the accents after it and would not find Frog.
        Assert.StartsWith("Frog", name, StringComparison.Ordinal);
        // Here too a name of 10,004 bytes is shortened, not refused, so the account exists.
        var account = service.CreateAccount(SignInProvider.Google, "Lily" + new string('\u0301', 5_000), "lily-secret");
        Assert.InRange(Encoding.UTF8.GetByteCount(account.Account!.DisplayName), 3, AccountNames.MaxNameBytes);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Scores_grow_no_faster_than_play_and_a_join_needs_the_unlock_level(string store)
    {
        var service = await _hosts.Start(store, _s.NewStore(store));
        var cheat = TestStores.NewDevice(service, out var cheatPlayer);
        var mode = Mode(service, cheat);
        Assert.Equal(TournamentCodes.Refused, Code(service.Join(cheat, Join(mode, int.MaxValue))));
        Assert.Equal(TournamentCodes.Refused, Code(service.Join(cheat, Join(mode, 4))));
        // This score doesn't fit in an int, and must still come back as a refusal and not as a
        // failed request.
        Assert.Equal(TournamentCodes.Refused, Code(service.Join(cheat, Join(mode, 5_000_000_000))));
        // The level the game wrote into the cloud save's summary, of the install or of an account signed in on it.
        service.CloudUpload(cheat, "pondrel", "userdata.dat", Bytes("save"), "{\"level\":30}", 0, false);
        // A starting score of 3 is within bounds, since the same join passes below; at level 30
        // the tournament itself is still locked.
        Assert.Equal(TournamentCodes.Locked, Code(service.Join(cheat, Join(mode, 3))));
        var signedIn = cheat with { SessionToken = service.CreateAccount(SignInProvider.Google, "Cheat", "cheat-secret").Token };
        service.CloudUpload(signedIn, "pondrel", "userdata.dat", Bytes("account save"), "{\"level\":12}", 0, false);
        // Raises the install's own save from level 30 to 31, naming its revision 1. The join then
        // passes, and the account's level 12 does not hold it back.
        service.CloudUpload(cheat, "pondrel", "userdata.dat", Bytes("later save"), "{\"level\":31}", 1, false);
        Assert.Equal(3, Own(service.Join(cheat, Join(mode, 3)), cheatPlayer).GetProperty("AR_SC").GetInt32());

        Assert.Equal(TournamentCodes.Refused, Code(service.UploadScore(cheat, mode, int.MaxValue)));
        // The clock has not moved since the join at 3, so even 4 more points are too many.
        Assert.Equal(TournamentCodes.Refused, Code(service.UploadScore(cheat, mode, 7)));
        Assert.Equal(TournamentCodes.Refused, Code(service.UploadScore(cheat, mode, -1)));
        _s.Now = _s.Now.AddMinutes(1);
        // One minute later, 9 more points are accepted.
        Assert.Equal(12, Own(service.UploadScore(cheat, mode, 12), cheatPlayer).GetProperty("AR_SC").GetInt32());
        _s.Now = _s.Now.AddMinutes(1);
        // Another minute does not cover the 88 points from 12 to 100.
        Assert.Equal(TournamentCodes.Refused, Code(service.UploadScore(cheat, mode, 100)));

        _s.Now = _s.Now.AddMinutes(1);
        // The 31 uploads share one clock reading, and repeating the score 12 keeps the growth rule
        // out of the way. ToList sends them once and in order; a lazy sequence would send them
        // again each time it was read.
        var answers = Enumerable.Range(0, 31).Select(_ => service.UploadScore(cheat, mode, 12)).ToList();
        Assert.All(answers.Take(30), a => Assert.True(a.Success));
        Assert.Equal(TournamentCodes.TooOften, Code(answers[30]));
        _s.Now = _s.Now.AddMinutes(1);
        // A minute later the player may upload again, and the score is still 12.
        Assert.Equal(12, Own(service.UploadScore(cheat, mode, 12), cheatPlayer).GetProperty("AR_SC").GetInt32());
    }
}
