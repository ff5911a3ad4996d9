using System.Text.Json;
using Pondrel.Engine;
using Pondrel.GameService;
using Pondrel.GameService.Tests;

namespace Pondrel.NativeSdk.Tests.Service;

/// <summary>Two installs' stand-ins on one game service in process, answering as the game reads them.</summary>
[Collection("Scene")]
public sealed class GameServiceStandInTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-standin-service-" + Guid.NewGuid().ToString("N"));
    private readonly TestStores _stores = new();
    /// <summary>
    /// Made on first use and then kept: a store named in a later call to Service has no effect.
    /// </summary>
    private IGameService? _service;
    private readonly List<DesktopNativeSdk> _made = new();
    /// <summary>
    /// Environment variables belong to the whole process, so the earlier value, which may be null,
    /// is kept for Dispose to restore.
    /// </summary>
    private readonly string? _oldPassword = Environment.GetEnvironmentVariable(ServiceSettings.PasswordVariable);

    public GameServiceStandInTests()
    {
        Environment.SetEnvironmentVariable(ServiceSettings.PasswordVariable, "pond-secret-9");
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(ServiceSettings.PasswordVariable, _oldPassword);
        foreach (var sdk in _made) sdk.Dispose();
        _stores.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The one service every install of the test shares, on a store of the kind (SQLite unless named).</summary>
    private IGameService Service(string store = "sqlite") => _service ??= _stores.Service(store);

    private sealed class Install
    {
        public required DesktopNativeSdk Sdk;
        public readonly List<(int kind, string text)> Got = new();
        public INativePlatform P => Sdk;

        /// <summary>
        /// Waits for the queued work, then returns the messages and empties the list, so each call
        /// gives only what came since the one before.
        /// </summary>
        public (int kind, string text)[] Settle()
        {
            Assert.True(Sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
            lock (Got)
            {
                var all = Got.ToArray();
                Got.Clear();
                return all;
            }
        }

        public JsonElement State
        {
            get
            {
                // The state file is written behind the calls, so it is read only once the work has
                // settled.
                Assert.True(Sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
                return JsonDocument.Parse(File.ReadAllText(Path.Combine(Sdk.Folder, "state.json"))).RootElement.Clone();
            }
        }
    }

    /// <summary>
    /// The name is the folder name, so making the same name again after closing the first acts as a
    /// restart of that install. Installs made with the same account name sign in to the same
    /// account.
    /// </summary>
    private Install Make(string name, SignInAnswer answer = SignInAnswer.Accept, string account = "ann")
    {
        var router = new NativeMessageRouter();
        var sdk = new DesktopNativeSdk(Path.Combine(_dir, name), new DesktopNativeSdkOptions { NetworkConnected = true, Clock = () => _stores.Now, GameService = Service() }, router);
        _made.Add(sdk);
        sdk.Accounts.Settings = new ServiceSettings { SignIn = answer, SignInAccount = account };
        var install = new Install { Sdk = sdk };
        foreach (int kind in new[] { 23, 24, 48, 49, 57, 58, 59, 60, 61, 75, 76, 81, 82, 83, 84 })
        {
            int k = kind;
            router.Register("Probe", "On" + k, text => { lock (install.Got) install.Got.Add((k, text)); });
            install.P.CallVoid("sbUCBFns", k, "Probe", "On" + k);
        }
        return install;
    }

    /// <summary>
    /// Overwrites the install's one save file and returns its path, which the upload calls take
    /// directly.
    /// </summary>
    private string Save(string name, string text)
    {
        var path = Path.Combine(_dir, name, "userdata.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The service, but the answers of the first uploads are lost on the way back, after they were kept.</summary>
    public class LosingAnswers : System.Reflection.DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the object itself and passes no constructor arguments, so Inner
        /// has to be set before the first call.
        /// </summary>
        public IGameService Inner = null!;
        /// <summary>
        /// How many of the coming uploads lose their answer.
        /// </summary>
        public int Lose;

        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            object? result;
            try { result = method!.Invoke(Inner, args); }
            catch (System.Reflection.TargetInvocationException e) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException!); throw; }
            // The upload has already run above, so the service keeps the copy although the caller
            // hears a failure. Lose is counted down only for uploads: with 1, the first throws and
            // leaves 0, and the next finds 0 > 0 false and returns its result.
            if (method.Name == nameof(IGameService.CloudUpload) && Lose-- > 0) throw new GameServiceException(GameServiceError.Unreachable, "the answer was lost");
            return result;
        }
    }

    [Fact]
    public void An_upload_whose_answer_was_lost_is_known_by_its_id_and_later_uploads_follow_it()
    {
        var losing = System.Reflection.DispatchProxy.Create<IGameService, LosingAnswers>();
        ((LosingAnswers)(object)losing).Inner = Service();
        _service = losing;
        var phone = Make("phone");
        phone.P.CallVoid("QVLgFb");
        phone.Settle();
        ((LosingAnswers)(object)losing).Lose = 1;
        phone.P.CallVoid("ulFiF", "pondrel", Save("phone", "level 31"), "{\"level\":31}");
        phone.Settle();
        // The service already holds level 31, which the phone believes failed. Unless the phone
        // learns that this copy is its own, this upload would be refused as stale.
        phone.P.CallVoid("ulFiF", "pondrel", Save("phone", "level 32"), "{\"level\":32}");
        phone.Settle();
        // Keeps the session token for the direct look at the service at the end.
        var account = new Caller("", phone.State.GetProperty("Facebook").GetProperty("Token").GetString());
        Assert.Equal("0", NeedDownload(phone));

        // A later start finds the pending upload in the state file and settles it the same way.
        ((LosingAnswers)(object)losing).Lose = 1;
        phone.P.CallVoid("ulFiF", "pondrel", Save("phone", "level 33"), "{\"level\":33}");
        phone.Settle();
        phone.Sdk.Dispose();
        // Already closed here, so it is taken off the list that Dispose closes.
        _made.Remove(phone.Sdk);
        // Same folder, so the new instance starts from the state file with the upload still
        // pending.
        var again = Make("phone");
        Assert.Equal("0", NeedDownload(again));
        again.P.CallVoid("ulFiF", "pondrel", Save("phone", "level 34"), "{\"level\":34}");
        again.Settle();
        var copy = Service().CloudFind(new Caller(again.State.GetProperty("DeviceToken").GetString()!, account.SessionToken), "pondrel", "userdata.dat")!;
        // Four uploads, levels 31 to 34, give revision 4: each was kept exactly once, and none was
        // stored twice after its answer was lost.
        Assert.Equal(("{\"level\":34}", 4L), (copy.Metadata, copy.Revision));
    }

    /// <summary>
    /// Asks whether the cloud copy should be downloaded: "2" when there is none, "1" when this
    /// install does not have the current one, "0" when it does. Settle empties the list, so other
    /// messages waiting at this point are dropped.
    /// </summary>
    private static string NeedDownload(Install i)
    {
        i.P.CallVoid("iNDlFiF", "pondrel", "userdata.dat");
        return Assert.Single(i.Settle(), m => m.kind == 61).text;
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public void Need_download_answers_by_the_revision_this_install_last_had_and_a_stale_upload_waits_for_force(string store)
    {
        // Fixes the store before Make calls Service with its default, which then no longer
        // matters.
        Service(store);
        var phone = Make("phone");
        var tablet = Make("tablet");
        phone.P.CallVoid("QVLgFb");
        tablet.P.CallVoid("QVLgFb");
        Assert.Equal(new[] { (23, "") }, phone.Settle());
        Assert.Equal(new[] { (23, "") }, tablet.Settle());

        Assert.Equal("2", NeedDownload(phone));
        phone.P.CallVoid("ulFiF", "pondrel", Save("phone", "phone at level 31"), "{\"level\":31}");
        Assert.Equal("0", NeedDownload(phone));
        Assert.Equal("1", NeedDownload(tablet));

        // The tablet never had the copy: its upload is refused until it downloads or forces.
        tablet.P.CallVoid("ulFiF", "pondrel", Save("tablet", "tablet at level 2"), "{\"level\":2}");
        tablet.P.CallVoid("gtFiMD", "pondrel", "userdata.dat", "{\"level\":0,\"coins\":0}");
        // The single message shows that the refused upload posted none of the subscribed kinds,
        // and level 31 that the phone's copy was kept. The coins field was asked for, but the copy
        // has none, so it is left out.
        Assert.Equal(new[] { (59, "{\"level\":31}") }, tablet.Settle());
        var down = Path.Combine(_dir, "tablet", "userdataSeverTmp.dat");
        tablet.P.CallVoid("fDlFiF", "pondrel", "userdata.dat", down);
        Assert.Equal(new[] { (57, "") }, tablet.Settle());
        Assert.Equal("phone at level 31", File.ReadAllText(down));
        // Only a download the game installed is had: while it is not, the tablet's unforced upload is still refused.
        Assert.Equal("1", NeedDownload(tablet));
        tablet.P.CallVoid("ulFiF", "pondrel", Save("tablet", "tablet refused the download"), "{\"level\":2}");
        tablet.Settle();
        // The phone's copy is still the current one, so the tablet's second attempt changed
        // nothing either.
        Assert.Equal("0", NeedDownload(phone));
        tablet.P.CallVoid("sFiRpDC");
        Assert.Equal("0", NeedDownload(tablet));

        phone.P.CallVoid("ulFiF", "pondrel", Save("phone", "phone at level 32"), "{\"level\":32}");
        phone.Settle();
        Assert.Equal("1", NeedDownload(tablet));
        // The tablet has the first revision and the phone has since made a second, so this upload
        // is stale and refused, while the forced one after it replaces the copy.
        tablet.P.CallVoid("ulFiF", "pondrel", Save("tablet", "tablet at level 3"), "{\"level\":3}");
        tablet.P.CallVoid("fUlFiF", "pondrel", Save("tablet", "tablet forced"), "{\"level\":4}");
        tablet.Settle();
        // The forced copy is a revision the phone never had, so now the phone is the one behind.
        Assert.Equal("1", NeedDownload(phone));
        Assert.Equal("0", NeedDownload(tablet));

        // Signed out, each install's own files again.
        phone.P.CallVoid("QVLtFb");
        Assert.Equal(0, phone.P.CallInt("iFAlL"));
        // The copies above belong to the account. Without it the phone looks under its own
        // install, where nothing was uploaded.
        Assert.Equal("2", NeedDownload(phone));
    }

    [Fact]
    public void Sign_in_answers_by_provider_and_keeps_the_session_out_of_the_log()
    {
        var logged = new List<string>();
        // Log lines can come from worker threads, so the list is locked both here and when it is
        // checked.
        void Capture(LogLevel l, string t) { lock (logged) logged.Add(t); }
        Log.Written += Capture;
        try
        {
            var phone = Make("phone", account: "Bea");
            phone.P.CallVoid("QVLgFb");
            phone.P.CallVoid("QVLgGg");
            // Success has its own kind for each provider, 23 and 75, as failure has 24 and 76
            // below.
            Assert.Equal(new[] { (23, ""), (75, "") }, phone.Settle());
            Assert.Equal(1, phone.P.CallInt("iFAlL"));
            Assert.Equal(1, phone.P.CallInt("iGgAlL"));
            // Sixteen digits with no leading zero.
            Assert.Matches("^[1-9][0-9]{15}$", phone.P.CallText("gFbUId"));
            Assert.Equal(("Bea", "Bea"), (phone.P.CallText("gFbUNa"), phone.P.CallText("gGgUNa")));
            phone.P.CallVoid("QVLtGg");
            Assert.Equal(0, phone.P.CallInt("iGgAlL"));
            Assert.Equal("", phone.P.CallText("gGgUNa"));

            var refused = Make("tablet", SignInAnswer.Refuse);
            refused.P.CallVoid("QVLgFb");
            refused.P.CallVoid("QVLgGg");
            Assert.Equal(new[] { (24, ""), (76, "") }, refused.Settle());
            var wrong = Make("laptop", account: "Bea");
            Environment.SetEnvironmentVariable(ServiceSettings.PasswordVariable, "not-the-password");
            wrong.P.CallVoid("QVLgFb");
            Assert.Equal(new[] { (24, "") }, wrong.Settle());

            var state = phone.State;
            var secrets = new[] { state.GetProperty("DeviceToken").GetString()!, state.GetProperty("Facebook").GetProperty("Token").GetString()!, "pond-secret-9" };
            // No line logged since the start may hold either token or the password, the failed
            // sign-ins included.
            lock (logged) Assert.All(secrets, s => Assert.DoesNotContain(logged, line => line.Contains(s)));
        }
        finally { Log.Written -= Capture; }
    }

    [Fact]
    public void Tournament_answers_come_as_success_hash_json_with_no_other_hash()
    {
        var phone = Make("phone");
        phone.P.CallVoid("GATAR");
        var seasons = phone.Settle();
        Assert.Equal(3, seasons.Length);
        Assert.All(seasons, m => Assert.Equal(82, m.kind));
        Assert.All(seasons, m => Assert.StartsWith("1#{", m.text));
        // Skips the two characters "1#" in front of the JSON. The mode found here is used by the
        // calls below, so they name a tournament the service really runs.
        var mode = JsonDocument.Parse(seasons[2].text[2..]).RootElement.GetProperty("gametype").GetString();

        // The player's name holds a hash on purpose, to test the escaping checked below.
        phone.P.CallVoid("JAc", "{\"AR_FT\":\"" + mode + "\",\"AR_SC\":3,\"AR_HD\":\"4\",\"AR_NM\":\"a#b\"}");
        phone.P.CallVoid("AUdSc", mode!, 3);
        phone.P.CallVoid("AMdPy", "{\"AR_NM\":\"c#d\"}");
        phone.P.CallVoid("AUdSc", mode!, 2);
        phone.P.CallVoid("CmRd");
        var answers = phone.Settle();
        // Five calls bring four messages.
        Assert.Equal(new[] { 83, 84, 84, 81 }, answers.Select(a => a.kind));
        // The first hash separates the flag from the JSON, so a second could break the game's
        // reading. The hash in a name must therefore be escaped within the JSON; parsing below
        // gives "a#b" back.
        Assert.All(answers, a => Assert.DoesNotContain('#', a.text[2..]));
        var me = phone.P.CallText("gtTGDID");
        // Finds this player's row in the ranking; Single also fails if the player is listed twice.
        JsonElement Own(string text) => JsonDocument.Parse(text[2..]).RootElement.GetProperty("rank").EnumerateArray().Single(r => r.GetProperty("AR_UID").GetString() == me);
        Assert.Equal(("a#b", 3), (Own(answers[0].text).GetProperty("AR_NM").GetString(), Own(answers[0].text).GetProperty("AR_SC").GetInt32()));
        // The row has the new name and still shows score 3.
        Assert.Equal(("c#d", 3), (Own(answers[2].text).GetProperty("AR_NM").GetString(), Own(answers[2].text).GetProperty("AR_SC").GetInt32()));
        Assert.Equal((81, "0#{\"code\":0}"), answers[3]);
    }

    [Fact]
    public void A_restore_moves_the_install_to_the_player_of_an_install_signed_in_to_the_same_account_and_friends_pictures_arrive_as_files()
    {
        var phone = Make("phone");
        var tablet = Make("tablet");
        phone.P.CallVoid("QVLgFb");
        tablet.P.CallVoid("QVLgFb");
        // The upload ties the phone's player id to the shared account, which is what allows the
        // tablet to move to it.
        phone.P.CallVoid("ulFiF", "pondrel", Save("phone", "save"), "{}");
        phone.Settle();
        tablet.Settle();
        var phonePlayer = phone.P.CallText("gtTGDID");

        tablet.P.CallVoid("stTGDID", phonePlayer);
        tablet.Settle();
        // The tablet now answers the phone's id in place of its own.
        Assert.Equal(phonePlayer, tablet.P.CallText("gtTGDID"));

        var userId = phone.P.CallText("gFbUId");
        // Three requests in turn: a known user, a well-formed id nobody has, and a text that is a
        // path instead of an id. Only the first gets kind 48 with a file; the others get 49.
        tablet.P.CallVoid("gFbFdIg", userId);
        tablet.P.CallVoid("gFbFdIg", "1234567890123456");
        tablet.P.CallVoid("gFbFdIg", "../state");
        var got = tablet.Settle();
        Assert.Equal(new[] { 48, 49, 49 }, got.Select(g => g.kind));
        Assert.Equal(Path.Combine(tablet.Sdk.Folder, "pictures", userId + ".png"), got[0].text);
        // A PNG file starts with the byte 0x89, so the file holds image data and not an error
        // text.
        Assert.Equal(0x89, File.ReadAllBytes(got[0].text)[0]);
    }
}
