/*
 * Checks over HTTP, on both kinds of store, that one install or account cannot reach another's
 * data, and that sessions, names, tokens and passwords keep their limits. A device token names an
 * install and a session token names an account; a Caller carries the first and, when signed in,
 * the second, so the tests build each situation by copying a Caller with another SessionToken.
 * Time is the shared _s.Now, which moves only when a test sets it. The order of calls matters,
 * since using a session, signing out or erasing changes what later calls may do.
 */
using System.Text;
using System.Text.Json;
using Pondrel.GameService.Http;

namespace Pondrel.GameService.Tests;

/// <summary>Attacks over HTTP on one player's rows, sessions and names, by another install or account.</summary>
public sealed class IsolationTests : ServiceOverHttp
{
    /// <summary>
    /// Passes the service's own error text to the assertion, so a refused sign-in in the middle of
    /// a long test says why it was refused.
    /// </summary>
    private static string Token(SignInResult result)
    {
        Assert.True(result.Ok, result.Error);
        return result.Token!;
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task An_account_once_used_on_another_install_gives_no_hold_on_that_install_s_player(string store)
    {
        var service = await _hosts.Start(store, _s.NewStore(store));
        var victim = TestStores.NewDevice(service, out var victimPlayer);
        var phone = TestStores.NewDevice(service, out var phonePlayer);
        var tablet = TestStores.NewDevice(service, out var tabletPlayer);
        var mode = Mode(service, victim);
        Own(service.Join(victim, Join(mode, 3, "Vic")), victimPlayer);
        Token(service.CreateAccount(SignInProvider.Google, "Vic", "vic-secret"));
        Token(service.CreateAccount(SignInProvider.Google, "Mal", "mal-secret"));

        // Mal signs in on the victim's install once and uploads there, which used to link its player to Mal for good.
        var onVictim = victim with { SessionToken = Token(service.SignIn(SignInProvider.Google, "Mal", "mal-secret")) };
        // The upload is the call that brings Mal's session and the victim's install together. It
        // is stored under Mal's account, which is why Vic finds no file from this same install
        // further down.
        Assert.True(service.CloudUpload(onVictim, "pondrel", "userdata.dat", Bytes("borrowed"), "{}", 0, false).Stored);
        var onPhone = phone with { SessionToken = Token(service.SignIn(SignInProvider.Google, "Mal", "mal-secret")) };
        var onTablet = tablet with { SessionToken = Token(service.SignIn(SignInProvider.Google, "Mal", "mal-secret")) };
        Own(service.Join(tablet, Join(mode, 2, "tablet")), tabletPlayer);

        // The victim signs out of Mal: that ends the link, and nothing Mal's installs do reaches the victim's rows.
        service.SignOut(onVictim.SessionToken!);
        // Mal's tablet session is still good, but no install of the victim's player is signed in
        // to Mal any more, so the move is refused and the tablet keeps its own player.
        Assert.False(service.MoveDevice(onTablet, victimPlayer));
        Assert.Equal(tabletPlayer, service.Device(tablet).PlayerId);
        // A session is its install's: the one Mal took on the victim's install does not work elsewhere.
        var stolen = victim with { SessionToken = Token(service.SignIn(SignInProvider.Google, "Mal", "mal-secret")) };
        // Only the call matters here, not its result. SignIn is given no device, so the service
        // learns which install a session belongs to when a call carries both; this use from the
        // victim's install has to come before the try from the tablet.
        service.CloudFind(stolen, "pondrel", "userdata.dat");
        Assert.Equal(GameServiceError.SessionEnded,
            Assert.Throws<GameServiceException>(() => service.CloudFind(tablet with { SessionToken = stolen.SessionToken }, "pondrel", "userdata.dat")).Error);
        // A new sign-in on the victim's install ends Mal's there too.
        var victimOwn = victim with { SessionToken = Token(service.SignIn(SignInProvider.Google, "Vic", "vic-secret")) };
        // Null means the session was accepted and Vic's account has no file: "borrowed" did not
        // land there. This is also the first call with Vic's session on this install, so it must
        // stay ahead of the check that Mal's has ended.
        Assert.Null(service.CloudFind(victimOwn, "pondrel", "userdata.dat"));
        Assert.Equal(GameServiceError.SessionEnded,
            Assert.Throws<GameServiceException>(() => service.CloudFind(stolen, "pondrel", "userdata.dat")).Error);
        Assert.False(service.MoveDevice(onTablet, victimPlayer));

        // All three calls act for the tablet's own player and Mal's account. Had they reached the
        // victim's row, it would be gone or carry the name "renamed" below.
        service.ModifyProperty(onTablet, "{\"AR_NM\":\"renamed\"}");
        service.UploadScore(onTablet, mode, 4);
        service.DeleteData(onTablet);
        _s.Now = _s.Now.AddMinutes(5);
        var seen = Own(service.UploadScore(victim, mode, 5), victimPlayer);
        // The row still has the name given at the join, and 5 is the victim's own upload, not the
        // 4 sent from the tablet.
        Assert.Equal(("Vic", 5), (seen.GetProperty("AR_NM").GetString(), seen.GetProperty("AR_SC").GetInt32()));
        Assert.Equal(victimPlayer, service.Device(victim).PlayerId);

        // Mal's account is gone with the tablet; the phone's sign-in ended with it, the phone itself stays.
        Assert.Equal(GameServiceError.SessionEnded,
            Assert.Throws<GameServiceException>(() => service.CloudFind(onPhone, "pondrel", "userdata.dat")).Error);
        Assert.Equal(phonePlayer, service.Device(phone).PlayerId);
        // DeleteData removed the tablet's registration as well, so its token is now refused like
        // one never registered. The phone above lost only its session.
        Assert.Equal(GameServiceError.Unauthorized, Assert.Throws<GameServiceException>(() => service.Device(tablet)).Error);
        Assert.False(service.SignIn(SignInProvider.Google, "Mal", "mal-secret").Ok);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_restore_moves_to_a_player_whose_install_is_signed_in_to_the_same_account_now_and_erasing_keeps_it(string store)
    {
        var service = await _hosts.Start(store, _s.NewStore(store));
        var phone = TestStores.NewDevice(service, out var phonePlayer);
        var tablet = TestStores.NewDevice(service, out _);
        var mode = Mode(service, phone);
        Own(service.Join(phone, Join(mode, 3, "Ann")), phonePlayer);
        var onPhone = phone with { SessionToken = Token(service.CreateAccount(SignInProvider.Facebook, "Ann", "ann-secret")) };
        var onTablet = tablet with { SessionToken = Token(service.SignIn(SignInProvider.Facebook, "Ann", "ann-secret")) };
        // Besides storing a file, this uses Ann's session from the phone, so the phone counts as
        // signed in to her account when the tablet asks to move.
        Assert.True(service.CloudUpload(onPhone, "pondrel", "userdata.dat", Bytes("ann's save"), "{}", 0, false).Stored);

        // The tablet gives the same player id in both calls; only the session in the second one
        // makes the difference. The check after it leaves the session out, which shows that the
        // move is kept with the device and not with the sign-in.
        Assert.False(service.MoveDevice(tablet, phonePlayer));
        Assert.True(service.MoveDevice(onTablet, phonePlayer));
        Assert.Equal(phonePlayer, service.Device(tablet).PlayerId);

        // Erasing on the tablet takes Ann's account and the tablet, not the phone's player, which the phone still plays.
        service.DeleteData(onTablet);
        _s.Now = _s.Now.AddMinutes(5);
        Assert.Equal(phonePlayer, service.Device(phone).PlayerId);
        // Own needs exactly one row for the player, so it would throw if the erase had taken the
        // phone's entry; the name shows it is still the row from the first join.
        Assert.Equal("Ann", Own(service.UploadScore(phone, mode, 4), phonePlayer).GetProperty("AR_NM").GetString());
        Assert.Equal(GameServiceError.SessionEnded,
            Assert.Throws<GameServiceException>(() => service.CloudFind(onPhone, "pondrel", "userdata.dat")).Error);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Sessions_end_when_idle_or_old_and_an_account_keeps_only_so_many(string store)
    {
        // The three limits are small enough to reach by moving the clock, and far enough apart to
        // be tested one at a time.
        var settings = _s.Settings() with { SessionIdleLimit = TimeSpan.FromDays(2), SessionLifetime = TimeSpan.FromDays(5), MaxSessionsPerAccount = 3 };
        var service = await _hosts.Start(store, _s.NewStore(store), settings);
        var device = TestStores.NewDevice(service, out _);
        var first = Token(service.CreateAccount(SignInProvider.Google, "Cleo", "cleo-secret"));
        var signedIn = device with { SessionToken = first };
        // Uses the session at days 1, 2, 3 and 4. Each gap is one day, under the idle limit of
        // two, so it stays alive; null only says there is no file.
        for (int day = 0; day < 4; day++)
        {
            _s.Now = _s.Now.AddDays(1);
            Assert.Null(service.CloudFind(signedIn, "pondrel", "userdata.dat"));
        }
        // Now at day 5.5 the session has been idle for 1.5 days, still within two, so it is the
        // lifetime of five days that ends it.
        _s.Now = _s.Now.AddDays(1.5);
        Assert.Equal(GameServiceError.SessionEnded, Assert.Throws<GameServiceException>(() => service.CloudFind(signedIn, "pondrel", "userdata.dat")).Error);

        var idle = Token(service.SignIn(SignInProvider.Google, "Cleo", "cleo-secret"));
        // Exactly the idle limit and well within the lifetime: a session idle for the full two
        // days has already ended. Session answers null for it where CloudFind throws.
        _s.Now = _s.Now.AddDays(2);
        Assert.Null(service.Session(idle));

        // Four sign-ins against a limit of three, a minute apart so that their order in time is
        // clear. ToList runs them all before the checks; the fourth pushes out the oldest,
        // tokens[0], and the other three stay.
        var tokens = Enumerable.Range(0, 4).Select(_ =>
        {
            _s.Now = _s.Now.AddMinutes(1);
            return Token(service.SignIn(SignInProvider.Google, "Cleo", "cleo-secret"));
        }).ToList();
        Assert.Null(service.Session(tokens[0]));
        Assert.All(tokens.Skip(1), t => Assert.NotNull(service.Session(t)));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Look_alike_names_are_one_account_and_weak_tokens_and_huge_passwords_are_refused(string store)
    {
        var service = await _hosts.Start(store, _s.NewStore(store));
        Token(service.CreateAccount(SignInProvider.Google, "José", "jose-secret"));
        // Each spelling must fold to the same key as José: a separate combining accent, capitals,
        // a zero-width space, a direction mark, Cyrillic letters and full-width letters. The last
        // two also lack the accent, so accents do not tell names apart either.
        foreach (var lookAlike in new[] { "Jose\u0301", "JOSÉ", "Jos\u00E9\u200B", "\u200EJosé", "Јosé", "Jоse", "Ｊｏｓｅ" })
            Assert.Equal(SignInFailure.NameTaken, service.CreateAccount(SignInProvider.Google, lookAlike, "other-secret").Failure);
        // Any matching spelling signs in, but the name shown stays the one given when the account
        // was made.
        Assert.Equal("José", service.SignIn(SignInProvider.Google, "Jose\u0301", "jose-secret").Account?.DisplayName);
        // Four characters, of which only two are visible: invisible ones do not help a name to be
        // accepted.
        Assert.Equal(SignInFailure.Invalid, service.CreateAccount(SignInProvider.Google, "a\u200Bb\u200B", "abc-secret").Failure);

        // A long password is refused before it is hashed; a longer body before it is read.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 60,000 characters still get the ordinary WrongPassword result, while the million below
        // is refused as a whole request and comes back as an exception. The stopwatch measures
        // real time, as _s.Now stands still.
        Assert.Equal(SignInFailure.WrongPassword, service.SignIn(SignInProvider.Google, "José", new string('x', 60_000)).Failure);
        Assert.Equal(GameServiceError.TooLarge, Assert.Throws<GameServiceException>(() => service.SignIn(SignInProvider.Google, "José", new string('x', 1_000_000))).Error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"two refused sign-ins took {clock.Elapsed}");

        // Length alone is not enough: these are 40 equal letters, the alphabet in order, and the
        // usual prefix with 32 zeros. The generated token after the loop needs no assertion, since
        // a refusal would throw.
        foreach (var weak in new[] { new string('a', 40), "abcdefghijklmnopqrstuvwxyz", "device-00000000000000000000000000000000" })
            Assert.Equal(GameServiceError.Invalid, Assert.Throws<GameServiceException>(() => service.RegisterDevice(Guid.NewGuid().ToString("D"), weak)).Error);
        service.RegisterDevice(Guid.NewGuid().ToString("D"), DeviceTokens.New());
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_signed_in_read_goes_on_while_another_writer_holds_the_store(string store)
    {
        var where = _s.NewStore(store);
        // With lock_timeout a PostgreSQL statement that meets the held lock fails after 300 ms
        // instead of hanging the test. Only the service's connections get it; the holder connects
        // with the plain string.
        var db = _s.OpenDatabase(store, store == "sqlite" ? where : new Npgsql.NpgsqlConnectionStringBuilder(where) { Options = "-c lock_timeout=300" }.ConnectionString);
        var service = await _hosts.Start(db);
        var signedIn = TestStores.NewDevice(service, out _) with { SessionToken = Token(service.CreateAccount(SignInProvider.Google, "Nell", "nell-secret")) };
        // Uses the session once while nothing is locked, so that it is already tied to this
        // install and the read under the lock has no first use to record.
        Assert.Null(service.CloudFind(signedIn, "pondrel", "userdata.dat"));
        _s.Now = _s.Now.AddMinutes(5);

        // Another writer holds what noting the session's use would write; the read does not wait on it or fail.
        using System.Data.Common.DbConnection holder = store == "sqlite"
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + where + ";Pooling=False")
            : new Npgsql.NpgsqlConnection(where);
        holder.Open();
        using var hold = holder.BeginTransaction();
        // Both statements leave the data as it is and only take locks: SQLite's single write lock,
        // or a row lock on every session in PostgreSQL. They last until hold is disposed at the
        // end of the test, which rolls the transaction back.
        ServiceDatabase.Rows(holder, hold, store == "sqlite" ? "UPDATE sessions SET used_at = used_at RETURNING 1" : "SELECT 1 FROM sessions FOR UPDATE", r => 0);
        Assert.Null(service.CloudFind(signedIn, "pondrel", "userdata.dat"));
    }
}
