using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// A scratch data folder with fresh singletons on it, as a new start of the game would see them.
/// <see cref="Restart"/> quits (the store's quit write) and starts again on the same folder.
/// </summary>
public sealed class GameStateSandbox : IDisposable
{
    private readonly string _previousStorage;

    public GameStateSandbox()
    {
        _previousStorage = Application.StoragePath;
        Dir = Path.Combine(Path.GetTempPath(), "pondrel-state-" + Guid.NewGuid().ToString("N"));
        ResetSingletons();
        GameStorage.OverridePath = Dir;
        Application.StoragePath = Dir;
        Preferences.Reload();
    }

    public string Dir { get; }

    public static UserFileData Store => UserFileData.GetInstance();
    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static ApplicationFacade Facade => ApplicationFacade.Current;

    /// <summary>Quits as the game does on exit, then builds the singletons again from the saved files.</summary>
    public void Restart()
    {
        ResetSingletons();
        Preferences.Reload();
    }

    private static void ResetSingletons() => GameServices.Current.ForgetPlayerState();

    public void Dispose()
    {
        ResetSingletons();
        GameRoot.ResetClocks();
        GameStorage.OverridePath = null;
        Application.StoragePath = _previousStorage;
        Preferences.Reload();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A mediator that records what it receives, with a probe run on each notification.</summary>
public sealed class RecordingMediator : Mediator
{
    private readonly string[] _interests;
    private readonly Action<INotification>? _probe;

    public RecordingMediator(string name, Action<INotification>? probe, params string[] interests) : base(name)
    {
        _interests = interests;
        _probe = probe;
    }

    public List<INotification> Received { get; } = new();
    public override IList<string> ListNotificationInterests() => _interests;

    public override void HandleNotification(INotification notification)
    {
        Received.Add(notification);
        _probe?.Invoke(notification);
    }
}
