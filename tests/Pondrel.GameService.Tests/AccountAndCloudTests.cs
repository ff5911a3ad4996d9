/*
 * Exercises accounts, cloud saves, device moves, erasure and account pictures through the service
 * object itself, and reads its database where a result can't be seen from outside. A test asks
 * TestStores for a service on the named store and registers devices with NewDevice, which gives
 * back a caller holding a device token. Adding a session token to that caller with a
 * with-expression makes it signed in, and this decides whose files a cloud call reaches. xUnit
 * builds a new instance of the class for each case, so each has its own TestStores, released in
 * Dispose.
 */
using System.Text;

namespace Pondrel.GameService.Tests;

public sealed class AccountAndCloudTests : IDisposable
{
    private readonly TestStores _s = new();

    public void Dispose() => _s.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Passwords_are_kept_only_as_hashes_and_no_token_reaches_the_log(string store)
    {
        var service = _s.Service(store);
        const string password = "lily-pad-42";
        var created = service.CreateAccount(SignInProvider.Facebook, "Ann", password);
        Assert.True(created.Ok, created.Error);
        // A user id is sixteen digits with no leading zero, so it would keep its length if read as
        // a number.
        Assert.Matches("^[1-9][0-9]{15}$", created.Account!.UserId);
        // The name was registered as Ann and is found as ann: sign-in ignores case, and the
        // creation of ANN below is refused by the same rule.
        var again = service.SignIn(SignInProvider.Facebook, "ann", password);
        Assert.True(again.Ok);
        // Each sign-in issues a token of its own, which lets the end of this test close one
        // session and keep the other.
        Assert.NotEqual(created.Token, again.Token);
        Assert.Equal(created.Account, service.Session(again.Token!));
        var device = TestStores.NewDevice(service, out _);
        // Sends the device token and a session token together, so both have been used in a call
        // before the log is searched for them.
        service.CloudUpload(device with { SessionToken = again.Token }, "pondrel", "userdata.dat", Bytes("save"), "{}", 0, false);

        // Three ways to miss: a wrong password, the right pair under another provider, and an
        // unknown name. An account is found by provider and name together.
        Assert.False(service.SignIn(SignInProvider.Facebook, "ann", "wrong-password").Ok);
        Assert.False(service.SignIn(SignInProvider.Google, "ann", password).Ok);
        Assert.False(service.SignIn(SignInProvider.Facebook, "nobody", password).Ok);
        Assert.Equal("That account name is taken.", service.CreateAccount(SignInProvider.Facebook, "ANN", "another-one").Error);
        // Bo is refused with an eight-character password; Bob, a name other tests register, is
        // refused with a five-character one. The first case turns on the name, the second on the
        // password.
        Assert.False(service.CreateAccount(SignInProvider.Google, "Bo", "secret-1").Ok);
        Assert.False(service.CreateAccount(SignInProvider.Google, "Bob", "short").Ok);

        // Flattens the rows of three tables into one text, so that one substring search per secret
        // covers them. ToList matters: it reads the rows inside the callback, while a lazy
        // sequence would only run after Read had returned its connection.
        var dump = string.Join("\n", service.Database.Read(conn => new[] { "accounts", "devices", "sessions" }.SelectMany(table =>
            ServiceDatabase.Rows(conn, null, $"SELECT * FROM {table}", r => string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => r.GetValue(i)?.ToString())))).ToList()));
        var log = string.Join("\n", _s.Log.Select(l => l.text));
        foreach (var secret in new[] { password, created.Token!, again.Token!, device.DeviceToken })
        {
            Assert.DoesNotContain(secret, dump);
            Assert.DoesNotContain(secret, log);
        }

        service.SignOut(again.Token!);
        Assert.Null(service.Session(again.Token!));
        // The device token is still good here, yet the call throws. A caller with an ended session
        // is not treated as signed out, which would quietly switch it from the account's files to
        // the install's own.
        var ended = Assert.Throws<GameServiceException>(() => service.CloudFind(device with { SessionToken = again.Token }, "pondrel", "userdata.dat"));
        Assert.Equal(GameServiceError.SessionEnded, ended.Error);
        // Signing out ended the one token passed to it; the session from the account's creation
        // lives on.
        Assert.NotNull(service.Session(created.Token!));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Accounts_made_at_once_under_one_name_leave_one_made_and_the_rest_told_it_is_taken(string store)
    {
        var service = _s.Service(store);
        var results = new SignInResult[8];
        // Each iteration writes only its own slot, so the array needs no lock. An exception in one
        // of them would come out of Parallel.For and fail the test, so the losers of the race must
        // get an ordinary result, not a database error.
        Parallel.For(0, results.Length, i => results[i] = service.CreateAccount(SignInProvider.Google, "Zed", "zed-secret-" + i));
        Assert.Single(results, r => r.Ok);
        Assert.All(results.Where(r => !r.Ok), r => Assert.Equal(SignInFailure.NameTaken, r.Failure));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void A_stale_upload_is_refused_and_a_forced_one_replaces_the_copy(string store)
    {
        var service = _s.Service(store);
        var first = TestStores.NewDevice(service, out _);
        var second = TestStores.NewDevice(service, out _);
        var account = service.CreateAccount(SignInProvider.Google, "Cleo", "pond-secret").Token;
        var onFirst = first with { SessionToken = account };
        var onSecond = second with { SessionToken = service.SignIn(SignInProvider.Google, "Cleo", "pond-secret").Token };

        // The number before the force flag is the revision the caller last knew. With no copy
        // stored yet, 0 is right and the file starts at revision 1.
        Assert.Equal(new CloudUploadResult(true, service.Session(account!)!.AccountId, 1),
            service.CloudUpload(onFirst, "pondrel", "userdata.dat", Bytes("level 12"), "{\"level\":12}", 0, false));
        // Revision 1 is the current one, so this upload is accepted and the file moves to 2.
        Assert.True(service.CloudUpload(onFirst, "pondrel", "userdata.dat", Bytes("level 13"), "{\"level\":13}", 1, false).Stored);
        // A fresh install knows no revision: it must not overwrite the newer copy.
        var stale = service.CloudUpload(onSecond, "pondrel", "userdata.dat", Bytes("level 1"), "{\"level\":1}", 0, false);
        // A refusal is a normal result, not an exception, and carries the current revision 2 so
        // that the caller learns how far behind it is.
        Assert.Equal((false, 2L), (stale.Stored, stale.Revision));
        // Being one revision behind is refused just like knowing none: the number must match
        // exactly.
        Assert.False(service.CloudUpload(onSecond, "pondrel", "userdata.dat", Bytes("level 1"), "{}", 1, false).Stored);
        // Neither refused upload left a trace: revision and metadata are still those of level 13.
        var info = service.CloudFind(onSecond, "pondrel", "userdata.dat")!;
        Assert.Equal((2L, "{\"level\":13}"), (info.Revision, info.Metadata));

        // Forcing skips the comparison, so the stale 0 does no harm, but the count goes on from 2
        // to 3 and does not restart. The other install can thus still tell that its copy is old.
        var forced = service.CloudUpload(onSecond, "pondrel", "userdata.dat", Bytes("level 1"), "{\"level\":1}", 0, true);
        Assert.Equal((true, 3L), (forced.Stored, forced.Revision));
        var copy = service.CloudDownload(onFirst, "pondrel", "userdata.dat")!;
        Assert.Equal(("level 1", 3L), (Encoding.UTF8.GetString(copy.Content), copy.Info.Revision));
        Assert.True(service.CloudDelete(onFirst, "pondrel", "userdata.dat"));
        Assert.Null(service.CloudFind(onFirst, "pondrel", "userdata.dat"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void One_account_reaches_only_its_own_files_and_a_restore_moves_only_to_a_player_of_the_same_account(string store)
    {
        var service = _s.Service(store);
        var phone = TestStores.NewDevice(service, out var phonePlayer);
        var tablet = TestStores.NewDevice(service, out var tabletPlayer);
        var stranger = TestStores.NewDevice(service, out _);
        var ann = service.CreateAccount(SignInProvider.Facebook, "Ann", "ann-secret").Token;
        var annOnTablet = service.SignIn(SignInProvider.Facebook, "Ann", "ann-secret").Token;
        var bob = service.CreateAccount(SignInProvider.Facebook, "Bob", "bob-secret").Token;

        // Both uploads use the same file name and expect revision 0. Signed out, the install owns
        // the file; with a session, the account does, so neither overwrites the other.
        service.CloudUpload(phone, "pondrel", "userdata.dat", Bytes("phone, signed out"), "{}", 0, false);
        service.CloudUpload(phone with { SessionToken = ann }, "pondrel", "userdata.dat", Bytes("ann's save"), "{}", 0, false);
        Assert.Equal("phone, signed out", Encoding.UTF8.GetString(service.CloudDownload(phone, "pondrel", "userdata.dat")!.Content));
        Assert.Null(service.CloudFind(tablet, "pondrel", "userdata.dat"));
        Assert.Null(service.CloudFind(stranger with { SessionToken = bob }, "pondrel", "userdata.dat"));
        Assert.Equal("ann's save", Encoding.UTF8.GetString(service.CloudDownload(tablet with { SessionToken = annOnTablet }, "pondrel", "userdata.dat")!.Content));
        // An unregistered device token throws Unauthorized, where a known device without the file
        // gets null.
        Assert.Equal(GameServiceError.Unauthorized,
            Assert.Throws<GameServiceException>(() => service.CloudFind(new Caller("device-" + Guid.NewGuid().ToString("N")), "pondrel", "userdata.dat")).Error);

        // The phone is signed in to Ann: her tablet may take its player over after a restore, nobody else may.
        Assert.False(service.MoveDevice(tablet, phonePlayer));
        // Bob's session does not help, because the phone was used with Ann's. The upload of Ann's
        // save above is the only call here that pairs the phone with her token, so the moves below
        // depend on it.
        Assert.False(service.MoveDevice(stranger with { SessionToken = bob }, phonePlayer));
        Assert.False(service.MoveDevice(tablet with { SessionToken = annOnTablet }, Guid.NewGuid().ToString("D")));
        Assert.Contains(_s.Log, l => l.level == ServiceLogLevel.Warning && l.text.Contains("refused"));
        // The refused moves changed nothing: the tablet still has the player it was registered
        // with.
        Assert.Equal(tabletPlayer, service.Device(tablet).PlayerId);
        Assert.True(service.MoveDevice(tablet with { SessionToken = annOnTablet }, phonePlayer));
        Assert.Equal(phonePlayer, service.Device(tablet).PlayerId);

        // A player that already exists can't be claimed by registering a new device token, but
        // repeating the phone's own registration returns the same device, so a client may safely
        // send it twice.
        var taken = Assert.Throws<GameServiceException>(() => service.RegisterDevice(phonePlayer, "device-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(GameServiceError.Conflict, taken.Error);
        Assert.Equal(service.Device(phone), service.RegisterDevice(phonePlayer, phone.DeviceToken));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Erasing_takes_the_install_and_the_signed_in_account_with_their_files_and_rows(string store)
    {
        var service = _s.Service(store);
        var phone = TestStores.NewDevice(service, out var phonePlayer);
        var other = TestStores.NewDevice(service, out _);
        var created = service.CreateAccount(SignInProvider.Facebook, "Dee", "dee-secret");
        var signedIn = phone with { SessionToken = created.Token };
        service.CloudUpload(signedIn, "pondrel", "userdata.dat", Bytes("save"), "{}", 0, false);
        service.CloudUpload(other, "pondrel", "userdata.dat", Bytes("other"), "{}", 0, false);
        // The current tournament's mode is read from the service's answer, since Join has to name
        // it in AR_FT.
        var mode = System.Text.Json.JsonDocument.Parse(service.TimeAndRank(phone).Texts[2]).RootElement.GetProperty("gametype").GetString()!;
        Assert.True(service.Join(phone, "{\"AR_FT\":\"" + mode + "\",\"AR_SC\":3}").Success);
        Assert.NotNull(service.FacebookPicture(created.Account!.UserId));

        // The caller carries both tokens, so this one call erases the install and the account.
        service.DeleteData(signedIn);

        Assert.Equal(GameServiceError.Unauthorized, Assert.Throws<GameServiceException>(() => service.Device(phone)).Error);
        Assert.Null(service.Session(created.Token!));
        Assert.False(service.SignIn(SignInProvider.Facebook, "Dee", "dee-secret").Ok);
        Assert.Null(service.FacebookPicture(created.Account.UserId));
        Assert.NotNull(service.CloudFind(other, "pondrel", "userdata.dat"));
        // The second device joins the same mode to get its rows back, which shows that the erased
        // player has left the board.
        var rows = service.Join(other, "{\"AR_FT\":\"" + mode + "\",\"AR_SC\":1}").Texts[0];
        Assert.DoesNotContain(phonePlayer, rows);
        // Searches by content, not by owner: only the erased account stored the bytes of "save",
        // so a count of 0 means the row is gone and not merely out of reach.
        Assert.Equal(0L, service.Database.Read(conn => Convert.ToInt64(ServiceDatabase.Scalar(conn, null,
            "SELECT COUNT(*) FROM cloud_files WHERE content = @c", ("@c", Bytes("save"))))));
    }

    [Fact]
    public void A_facebook_picture_is_a_png_whose_colours_come_from_the_user_id()
    {
        var service = _s.Service("sqlite");
        var ann = service.CreateAccount(SignInProvider.Facebook, "Ann", "ann-secret").Account!;
        var bob = service.CreateAccount(SignInProvider.Facebook, "Bob", "bob-secret").Account!;
        var google = service.CreateAccount(SignInProvider.Google, "Cleo", "cleo-secret").Account!;
        var a = service.FacebookPicture(ann.UserId)!;
        // These four bytes open the PNG signature.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, a[..4]);
        Assert.Equal(AvatarPicture.Draw(bob.UserId), service.FacebookPicture(bob.UserId));
        // The colours come from the id, out of 128 mixes: two random ids share one now and then, so the
        // difference is shown on ids that differ in the last digit.
        Assert.NotEqual(AvatarPicture.Draw("1000000000000001"), AvatarPicture.Draw("1000000000000002"));
        Assert.Equal(AvatarPicture.Draw("1000000000000001"), AvatarPicture.Draw("1000000000000001"));
        // A Google account has a user id too, but no Facebook picture; an id that belongs to no
        // account also gives null, not an exception.
        Assert.Null(service.FacebookPicture(google.UserId));
        Assert.Null(service.FacebookPicture("../../etc/passwd"));
    }

    [Fact]
    public void A_facebook_picture_shows_a_round_portrait_in_its_chosen_colours()
    {
        // "1": background 0x46C26B, hair and skin the first of their lists.
        var png = AvatarPicture.Draw("1");
        var rows = Pondrel.Engine.PngRegions.Cut(png, new[] { new Pondrel.Engine.RectF(0, 0, AvatarPicture.Size, AvatarPicture.Size) })![0];
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each in the order R, G, B, A. At(64, 8) therefore
            // starts at byte (8 * Size + 64) * 4.
            int i = (y * AvatarPicture.Size + x) * 4;
            return (rows[i], rows[i + 1], rows[i + 2], rows[i + 3]);
        }
        Assert.Equal(0, At(2, 2).A); // outside the circle
        Assert.Equal((0x46, 0xC2, 0x6B, 255), At(64, 8));
        Assert.Equal((0x3B, 0x24, 0x54, 255), At(64, 26)); // hair above the face
        Assert.Equal((0xF6, 0xD2, 0xB3, 255), At(64, 45)); // face
        Assert.Equal((0x3B, 0x24, 0x54, 255), At(54, 58)); // an eye
        Assert.Equal((0x3B, 0x24, 0x54, 255), At(64, 75)); // the bottom of the smile
        var shoulders = At(64, 110);
        // The range runs from the plum's red, 59, to the background's, 70. Mixed at 200 of 255
        // this is (59 * 200 + 70 * 55) / 255, about 61.
        Assert.InRange(shoulders.R, 0x3B, 0x46); // plum over the background at 200 of 255
        // A hard edge would give only 0 or 255, so both are ruled out. The pixel must lie on the
        // rim; a change to the circle's size means picking another.
        Assert.InRange(At(18, 18).A, 1, 254); // the rim is smoothed
    }
}
