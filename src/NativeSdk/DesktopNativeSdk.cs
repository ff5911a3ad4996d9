using System.Collections.Concurrent;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The desktop stand-in for the maker's native SDK. It answers the device facts, keeps its own state in
/// JSON files in "NativeSdk/" under the storage path, reads remote-configuration values from a local file,
/// logs every analytics call as one JSON line, and posts result messages from a worker thread.
/// Ads, the store, the rating sheet, the social page, the system settings and customer support are drawn over the
/// game (<see cref="DesktopAds"/>, <see cref="DesktopStore"/>, <see cref="DesktopAppPages"/>,
/// <see cref="DesktopNotifications"/>, <see cref="DesktopSupport"/>); mails with attachments go to an outbox and
/// due notifications show as toasts. Sign-in, tournaments, cloud files, the player's id and the network clock come
/// from the game service (<see cref="DesktopAccounts"/>, <see cref="DesktopTournaments"/>, <see cref="DesktopCloud"/>);
/// what needs another server (gift codes) answers "not available".
/// Unknown codes are logged once and ignored.
/// </summary>
public sealed class DesktopNativeSdk : INativePlatform, IDisposable
{
    public const string FolderName = "NativeSdk";
    public const string NotAvailable = "not available on desktop";

    private readonly DesktopNativeSdkOptions _options;
    private readonly MessagePoster _poster;
    private readonly NativeSdkStateStore _state;
    private readonly RemoteConfigFile _remote;
    private readonly AnalyticsLog _analytics;
    private readonly ServiceConnection _service;
    private readonly DesktopTournaments _tournaments;
    private readonly DesktopCloud _cloud;
    private readonly Dictionary<string, Func<object[], object?>> _operations;
    private readonly ConcurrentDictionary<string, byte> _warned = new();
    private readonly RedeemCodes _redeem;
    private LinkInbox? _links;

    public DesktopNativeSdk(string? storagePath = null, DesktopNativeSdkOptions? options = null, NativeMessageRouter? messages = null)
    {
        StoragePath = Path.GetFullPath(storagePath ?? Application.StoragePath);
        Folder = Path.Combine(StoragePath, FolderName);
        Directory.CreateDirectory(Folder);
        _options = options ?? new DesktopNativeSdkOptions();
        // The game's first frame waits for this constructor, and each file's first read pays its own first-use
        // costs (the reader's types, the JSON contract): the files are read side by side on workers.
        var state = Task.Run(() => new NativeSdkStateStore(Folder));
        var remote = Task.Run(() => new RemoteConfigFile(Folder));
        var settings = Task.Run(() => ServiceSettings.Load(Folder));
        var redeem = Task.Run(() => RedeemCodes.Load(Folder));
        _poster = new MessagePoster(messages ?? NativeMessageRouter.Shared);
        var store = Task.Run(() => new DesktopStore(Folder, _poster.Post, _options.Clock));
        var ads = Task.Run(() => new DesktopAds(Folder, _poster.Post));
        _analytics = new AnalyticsLog(Folder, _options.Clock, _options.AnalyticsLogMaxBytes);
        _state = Joined(state);
        _remote = Joined(remote);
        var serviceSettings = Joined(settings);
        _service = ServiceConnection.Open(Folder, _options, serviceSettings, _state);
        Accounts = new DesktopAccounts(_service, _state, serviceSettings, Folder, _poster.Post);
        _tournaments = new DesktopTournaments(_service, _poster.Post);
        _cloud = new DesktopCloud(_service, _state, _poster.Post);
        ToolExtra = new DesktopToolExtra();
        Support = new DesktopSupport(messages ?? NativeMessageRouter.Shared);
        Ads = Joined(ads);
        Store = Joined(store);
        Toasts = new Toaster();
        LinkOpener = new DesktopLinkOpener(Toasts);
        Notifications = new DesktopNotifications(Folder, _state, _options.Clock, Toasts, _options.AppName);
        Pages = new DesktopAppPages(Folder, _state, _options.Clock, Toasts, _options.AppName);
        PrivacyWeb = new DesktopPrivacyWeb(messages ?? NativeMessageRouter.Shared);
        ConsentHelper = new DesktopConsentHelper(_options.TcfConsentString);
        _redeem = Joined(redeem);
        _operations = BuildOperations();
        Log.Info($"NativeSdk: desktop stand-in at '{Folder}'.");
    }

    /// <summary>A file read's result; its own exception, not an aggregate, when it failed.</summary>
    private static T Joined<T>(Task<T> read) => read.GetAwaiter().GetResult();

    /// <summary>The app's storage directory, as "GInPth" answers it.</summary>
    public string StoragePath { get; }
    /// <summary>Where the stand-in keeps its own files.</summary>
    public string Folder { get; }
    public string AnalyticsLogPath => _analytics.FilePath;
    public DesktopToolExtra ToolExtra { get; }
    /// <summary>The ads drawn over the game; their operations replace the "not available" ones below.</summary>
    public DesktopAds Ads { get; }
    /// <summary>The store with its purchase dialog, prices and ledger.</summary>
    public DesktopStore Store { get; }
    /// <summary>The customer-support helper class, with its help centre.</summary>
    public DesktopSupport Support { get; }
    /// <summary>The cards shown over the running game: due notifications, a mail put in the outbox.</summary>
    public Toaster Toasts { get; }
    /// <summary>The desktop's URL opener; the game's process makes it the platform's (<see cref="UrlOpener.Handler"/>).</summary>
    public DesktopLinkOpener LinkOpener { get; }
    public DesktopNotifications Notifications { get; }
    /// <summary>The rating sheet, the social page and the mail outbox.</summary>
    public DesktopAppPages Pages { get; }
    /// <summary>The privacy page's web view, with the three actions its page asks the game for.</summary>
    public DesktopPrivacyWeb PrivacyWeb { get; }
    /// <summary>The consent helper class that reads the player's consent string.</summary>
    public DesktopConsentHelper ConsentHelper { get; }
    /// <summary>Sign-in on the game service's accounts, with its dialog.</summary>
    public DesktopAccounts Accounts { get; }
    /// <summary>The game service the stand-in answers from.</summary>
    public Pondrel.GameService.IGameService GameService => _service.Service;

    public INativePlatform? GetCompanionClass(string className) => className switch
    {
        DesktopToolExtra.ClassName => ToolExtra,
        DesktopSupport.ClassName => Support,
        DesktopPrivacyWeb.ClassName => PrivacyWeb,
        DesktopConsentHelper.ClassName => ConsentHelper,
        _ => null,
    };

    /// <summary>Starts the game service's process held back by <see cref="DesktopNativeSdkOptions.DeferServiceProcess"/>; once is enough.</summary>
    public void StartDeferredService() => _service.StartDeferred();

    /// <summary>Waits until every request to the game service has run, every result message posted so far has been delivered and the purchase ledger and the state are on the disk.</summary>
    public bool WaitForMessages(TimeSpan timeout) =>
        _service.WaitIdle(timeout) && Store.Ledger.WaitWritten(timeout) && _poster.WaitIdle(timeout) && _state.WaitWritten(timeout);

    /// <summary>Waits until every result message posted so far has been delivered, whatever else is under way (tests).</summary>
    internal bool WaitDelivered(TimeSpan timeout) => _poster.WaitIdle(timeout);

    public void Dispose()
    {
        _links?.Dispose();
        Store.Dispose();
        Support.Dispose();
        _service.Dispose();
        _poster.Dispose();
        if (!_state.WaitWritten(TimeSpan.FromSeconds(5))) Log.Error("NativeSdk: the state file was not written within 5 s of closing.");
    }

    public object? Call(string code, NativeResultKind result, object[] args)
    {
        ArgumentNullException.ThrowIfNull(code);
        args ??= Array.Empty<object>();
        if (!_operations.TryGetValue(code, out var op))
        {
            if (_warned.TryAdd(code, 0)) Log.Warn($"NativeSdk: operation '{code}' is {NotAvailable}; ignored.");
            return NativeDefaults.For(result);
        }
        var answer = op(args);
        return answer ?? NativeDefaults.For(result);
    }

    private Dictionary<string, Func<object[], object?>> BuildOperations()
    {
        var ops = new Dictionary<string, Func<object[], object?>>
        {
            ["sbUCBFns"] = a => Subscribe(Int(a, 0, "sbUCBFns"), Text(a, 1, "sbUCBFns"), Text(a, 2, "sbUCBFns")),

            // device facts
            ["GInPth"] = _ => StoragePath,
            ["gtAMy"] = _ => AvailableMemoryMb(),
            ["iNCn"] = _ => IsNetworkUp() ? 1 : 0,
            ["sdShArDg"] = _ => 0,
            ["QVgVe"] = _ => _options.VersionCode,
            ["QVgVeN"] = _ => _options.VersionName,
            ["getRNtUTS"] = _ => _service.NowSeconds(),
            ["gCnCd"] = _ => CountryCode(),
            ["iIneX"] = _ => 0,
            ["QVVba"] = a => { Long(a, 0, "QVVba"); return null; },
            ["gElBd"] = _ => EmailBody(),

            // advertising: no ads on the desktop
            ["iIG"] = a => { Texts(a, 0, "iIG"); _poster.Post(53, "interstitial"); return null; },
            ["iRVG"] = a => { Texts(a, 0, "iRVG"); _poster.Post(53, "rewardvideo"); return null; },
            ["iBNav"] = a => { Texts(a, 0, "iBNav"); _poster.Post(70, ""); return null; },
            ["iAznVo"] = Quiet,
            ["shB"] = Quiet,
            ["hdB"] = Quiet,
            ["gBHPx"] = _ => 0,
            ["iCSIG"] = _ => 0,
            ["iCSRVG"] = _ => 0,
            ["shIG"] = _ => { Log.Info($"NativeSdk: interstitials are {NotAvailable}."); return NotAvailable; },
            ["shRVG"] = a => { Log.Info($"NativeSdk: rewarded videos are {NotAvailable}."); _poster.Post(11, a.Length > 0 ? Text(a, 0, "shRVG") : ""); return null; },
            ["rhPmtBr"] = Quiet,
            ["rhPmtIl"] = Quiet,
            ["rhPmtReo"] = Quiet,
            ["trPmtInl"] = Quiet,
            ["trPmtReo"] = Quiet,

            // links; rating, mail and the social page are the pages'
            ["QVOnU"] = a => { UrlOpener.Open(Text(a, 0, "QVOnU")); return null; },

            // remote configuration
            ["getFiCS"] = a => _remote.GetString(Text(a, 0, "getFiCS")),
            ["getFiCL"] = a => _remote.GetLong(Text(a, 0, "getFiCL")),
            ["gFiTV1"] = a => _remote.GetTestValue1(Int(a, 0, "gFiTV1")),
            ["gFiTV2"] = a => _remote.GetTestValue2(Int(a, 0, "gFiTV2")),
            ["gFiTGId"] = _ => _remote.TestGroupId,
            ["gFiTTId"] = _ => _remote.TestId,

            // gift codes: the redeem service's answers come from the stand-in's table of test codes
            ["URdm"] = a => { _poster.Post(85, _redeem.Answer(Text(a, 0, "URdm"), IsNetworkUp())); return null; },

            // analytics
            ["TGE"] = a => Analytics("TGA", "TGE", a, named: true),
            ["setTGEPP"] = a => Analytics("TGA", "setTGEPP", a, named: false),
            ["setTGUP"] = a => Analytics("TGA", "setTGUP", a, named: false),
            ["addTGUP"] = a => Analytics("TGA", "addTGUP", a, named: false),
            ["gtTGDID"] = _ => _state.Read(s => s.DistinctId),
            ["stTGDID"] = a => SetDistinctId(Text(a, 0, "stTGDID")),
            ["AoDE"] = a => Analytics("AmazonKDS", "AoDE", a, named: true),
            ["fiEV"] = a => Analytics("Firebase", "fiEV", a, named: true),
            ["fiEBt"] = a => Analytics("Firebase", "fiEBt", a, named: true),
            ["fiEBtOd"] = a => Analytics("Firebase", "fiEBtOd", a, named: true),
            ["fiSUP"] = a => { _analytics.Write("Firebase", "fiSUP", Text(a, 0, "fiSUP"), null, Text(a, 1, "fiSUP")); return null; },
            ["YAME"] = a => Analytics("YAM", "YAME", a, named: true),
            ["YAMSUP"] = a => Analytics("YAM", "YAMSUP", a, named: false),
            ["setIsNeUr"] = a => { var f = Int(a, 0, "setIsNeUr"); _state.Change(s => s.IsNewUser = f); _analytics.Write("SDK", "setIsNeUr", null, null, Num(f)); return null; },
            ["aDClLl"] = _ => { _state.Change(s => s.DayCompletedLevels++); _analytics.Write("SDK", "aDClLl", null, null); return null; },
            ["SPLl"] = _ => { _state.Change(s => s.PassedLevels++); _analytics.Write("SDK", "SPLl", null, null); return null; },

            // consent and account
            ["sGRRlt"] = a => { var r = Int(a, 0, "sGRRlt"); _state.Change(s => s.GdprResult = r); return null; },
            ["isGDPRRegion"] = _ => _options.GdprRegion ? 1 : 0,
            ["crAlDt"] = _ => { _service.Forget(); Log.Info("NativeSdk: everything kept for the player was erased."); return null; },
        };
        Ads.Install(ops);
        Store.Install(ops);
        Notifications.Install(ops);
        Pages.Install(ops);
        Accounts.Install(ops);
        _tournaments.Install(ops);
        _cloud.Install(ops);
        return ops;
    }

    private static object? Quiet(object[] _) => null;

    private object? Subscribe(int kind, string objectName, string methodName)
    {
        bool first = !_poster.IsSubscribed(kind);
        _poster.Subscribe(kind, objectName, methodName);
        if (!first) return null;
        // The phone's SDK answers these on its own once the game listens.
        if (kind == 68) _poster.Post(68, (_options.GdprRegion ? "1" : "0") + "##");
        if (kind == 86)
        {
            if (!string.IsNullOrEmpty(_options.LaunchLink)) _poster.Post(86, _options.LaunchLink);
            // Links handed over by a second start go out from now on, the ones waiting first.
            _links ??= LinkInbox.Watch(Folder, link => _poster.Post(86, link));
        }
        return null;
    }

    // ---------- device facts ----------

    private long AvailableMemoryMb()
    {
        if (_options.AvailableMemoryMb is long fixedMb) return fixedMb;
        var info = GC.GetGCMemoryInfo();
        long available = info.TotalAvailableMemoryBytes - info.MemoryLoadBytes;
        if (available <= 0) available = info.TotalAvailableMemoryBytes;
        return Math.Max(0, available / (1024 * 1024));
    }

    private bool IsNetworkUp()
    {
        if (_options.NetworkConnected is bool fixedUp) return fixedUp;
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    private string CountryCode()
    {
        if (!string.IsNullOrEmpty(_options.CountryCode)) return _options.CountryCode;
        try
        {
            var code = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return code.Length == 2 && code != "IV" ? code.ToUpperInvariant() : "US";
        }
        catch (Exception e) when (e is ArgumentException or CultureNotFoundException)
        {
            return "US";
        }
    }

    private string EmailBody()
    {
        var sb = new StringBuilder();
        sb.Append("Device: desktop\n");
        sb.Append("OS: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
        sb.Append("App version: ").Append(_options.VersionName).Append(" (").Append(_options.VersionCode.ToString(CultureInfo.InvariantCulture)).Append(")\n");
        sb.Append("Country: ").Append(CountryCode()).Append('\n');
        sb.Append("Available memory: ").Append(AvailableMemoryMb().ToString(CultureInfo.InvariantCulture)).Append(" MB\n");
        sb.Append("User id: ").Append(_state.Read(s => s.DistinctId)).Append('\n');
        return sb.ToString();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------- analytics ----------

    private object? Analytics(string stream, string op, object[] a, bool named)
    {
        if (named) _analytics.Write(stream, op, Text(a, 0, op), a.Length > 1 ? Text(a, 1, op) : "");
        else _analytics.Write(stream, op, null, Text(a, 0, op));
        return null;
    }

    /// <summary>
    /// After a restore the game takes over the player id the save was made under. The service allows that only
    /// for an id whose install is signed in to the same account now, so nobody can play under another's id; a
    /// refusal is logged and the install keeps its own.
    /// </summary>
    private object? SetDistinctId(string id)
    {
        _analytics.Write("TGA", "stTGDID", null, null, id);
        _service.Enqueue("moving to another player id", () =>
        {
            try
            {
                if (_service.Call((s, c) => s.MoveDevice(c, id))) _state.Change(s => s.DistinctId = id);
                else Log.Warn($"NativeSdk: the game service refused to move this install to player {id}; it stays {_state.Read(s => s.DistinctId)}.");
            }
            catch (Pondrel.GameService.GameServiceException e)
            {
                Log.Warn($"NativeSdk: the install could not move to player {id}: {e.Message}");
            }
        });
        return null;
    }

    // ---------- arguments ----------

    private static object Arg(object[] a, int i, string code) =>
        i < a.Length && a[i] != null ? a[i] : throw new ArgumentException($"Native operation '{code}' is missing argument {i}.");

    private static string Text(object[] a, int i, string code) =>
        Arg(a, i, code) as string ?? throw new ArgumentException($"Native operation '{code}' wants a text as argument {i}.");

    private static int Int(object[] a, int i, string code) =>
        Arg(a, i, code) is int v ? v : throw new ArgumentException($"Native operation '{code}' wants an int as argument {i}.");

    private static long Long(object[] a, int i, string code) =>
        Arg(a, i, code) is long v ? v : throw new ArgumentException($"Native operation '{code}' wants a long as argument {i}.");

    private static string[] Texts(object[] a, int i, string code) =>
        Arg(a, i, code) as string[] ?? throw new ArgumentException($"Native operation '{code}' wants a text list as argument {i}.");
}
