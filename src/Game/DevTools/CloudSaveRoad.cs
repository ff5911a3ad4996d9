using System.Diagnostics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;

namespace Pondrel.Game.DevTools;

/// <summary>
/// The whole game with a player who syncs with the cloud: once the home tab is up it taps the cloud button and
/// "Facebook" (unless an account is signed in already, when the automatic sync runs), claims the sign-in reward,
/// and when the copies differ takes the cloud's ("cloud:road") or keeps its own ("cloud:road:local"), confirming
/// on the warning. It writes what it was offered and what the save holds at the end to the log, then quits:
/// headless runs of several installs on one service host use it. Sign-in answers as the stand-in's settings say.
/// </summary>
public sealed class CloudSaveRoad : Component
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan PressDelay = TimeSpan.FromSeconds(0.6);

    private enum Stage { Loading, SignIn, Syncing }

    private readonly Stopwatch _running = Stopwatch.StartNew();
    // The road's time, read once a frame: every wait of one frame sees the same moment.
    private TimeSpan _now;
    private TimeSpan? _idleSince;
    private readonly Dictionary<string, TimeSpan> _seen = new(StringComparer.Ordinal);
    private readonly HashSet<BaseUIForm> _pressed = new();
    private Stage _stage;
    private bool _keepLocal, _done;
    private int _successes;
    private Action? _counting;

    /// <summary>The road's clock (real time since it began); tests give their own.</summary>
    internal Func<TimeSpan>? Clock;

    public static Node Build(Scene scene, bool keepLocal)
    {
        var run = GameScene.Build(scene);
        var node = new Node("CloudSaveRoad");
        node.AddComponent<CloudSaveRoad>()._keepLocal = keepLocal;
        return run;
    }

    private static UIManager UI => UIManager.GetInstance();

    protected override void Update()
    {
        if (_done) return;
        _now = Clock?.Invoke() ?? _running.Elapsed;
        if (_now > RunLimit)
        {
            Log.Error($"CloudSaveRoad: the road did not end within {RunLimit.TotalSeconds:F0} s (stage {_stage}, phase {CS_Mgr.GetInstance().LoginIntState}).");
            Finish();
            return;
        }
        CountSuccesses();
        var model = GameGlobalDataModel.GetInstance();
        if (!model.IfLoadAllSuc || GameHomeLayer.Instance is not { } home) return;
        switch (_stage)
        {
            case Stage.Loading:
                if (!Waited("home", Settle)) return;
                if (CloudSyncManager.GetCurLoginType() != CSLoginType.None)
                {
                    Log.Info("CloudSaveRoad: signed in already; the automatic sync runs.");
                    _stage = Stage.Syncing;
                    return;
                }
                if (SceneHelper.FindTheChildNode(home.Node, "CloudDataBt") is not { ActiveInHierarchy: true } cloud)
                {
                    Log.Error("CloudSaveRoad: the home tab shows no cloud button.");
                    Finish();
                    return;
                }
                CloudSavePreview.Press(cloud);
                _stage = Stage.SignIn;
                return;
            case Stage.SignIn:
                if (PressOnce(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, "Facebook")) _stage = Stage.Syncing;
                return;
            case Stage.Syncing:
                Sync(model);
                return;
        }
    }

    private void Sync(GameGlobalDataModel model)
    {
        if (Shown(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER) is GameCloudDataSyncErrorLayer error)
        {
            Log.Error($"CloudSaveRoad: the sync failed with {error.ErrorCode}.");
            Finish();
            return;
        }
        PressOnce(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER, "YesBt");
        // What was offered is written as the choice is made, in one step: a choice never goes unrecorded.
        PressOnce(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER, _keepLocal ? "LocalBt" : "CloudBt", form =>
        {
            var cloud = (form as GameCloudDataSyncSelectLayer)?.CurCloudData;
            Log.Info($"CloudSaveRoad: offered the cloud copy: level {cloud?.level} coins {cloud?.coins}; this device has level {model.CurLevel} coins {model.MyCoins}.");
            _successes = 0;
        });
        PressOnce(GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER, "YesBt");

        bool idle = _successes > 0 && CS_Mgr.GetInstance().LoginIntState == 0 && !CloudSyncManager.UploadWaiting && !AnyCloudFormOpen();
        if (!idle)
        {
            _idleSince = null;
            return;
        }
        _idleSince ??= _now;
        if (_now - _idleSince < Settle) return;
        Log.Info($"CloudSaveRoad: done: level {model.CurLevel} coins {model.MyCoins} stars {model.StarCount} as {CloudSyncManager.GetCurLoginType()}.");
        Finish();
    }

    // Counts the good ends of a sync, whatever the tool bound to the slot.
    private void CountSuccesses()
    {
        if (_counting != null && CloudSyncManager.LoginSuccessCallback == _counting) return;
        var inner = CloudSyncManager.LoginSuccessCallback;
        _counting = () => { inner?.Invoke(); _successes++; };
        CloudSyncManager.LoginSuccessCallback = _counting;
    }

    private static BaseUIForm? Shown(string name) =>
        UI.GetCachedForm(name) is { IsDestroyed: false } f && f.Node.ActiveInHierarchy ? f : null;

    private static bool AnyCloudFormOpen() => new[]
    {
        GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER, GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER,
        GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER, GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER,
    }.Any(n => Shown(n) != null);

    /// <summary>Presses the form's button once the form has been up a moment (its entrance); once per form, after <paramref name="pressing"/>.</summary>
    private bool PressOnce(string form, string button, Action<BaseUIForm>? pressing = null)
    {
        if (Shown(form) is not { } f)
        {
            _seen.Remove(form);
            return false;
        }
        if (_pressed.Contains(f) || !Waited(form, PressDelay)) return false;
        if (SceneHelper.FindTheChildNode(f.Node, button) is not { } bt) return false;
        _pressed.Add(f);
        pressing?.Invoke(f);
        Log.Info($"CloudSaveRoad: {form} / {button}.");
        CloudSavePreview.Press(bt);
        return true;
    }

    private bool Waited(string what, TimeSpan time)
    {
        if (!_seen.TryGetValue(what, out var since)) _seen[what] = since = _now;
        return _now - since >= time;
    }

    private void Finish()
    {
        _done = true;
        Application.Quit();
    }
}
