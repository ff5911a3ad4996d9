using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// A fresh game state on a scratch folder, a headless scene, a recording native SDK and one hand-moved
/// clock for the session statistics, the player state and the facade.
/// </summary>
public sealed class SdkFacadeSandbox : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private IDisposable _platformScope;

    public SdkFacadeSandbox()
    {
        Now = new DateTime(2026, 3, 10, 14, 0, 0, DateTimeKind.Local);
        _platformScope = QVSDK.UseScopedPlatform(Native);
        NewScene();
    }

    public DateTime Now { get; set; }
    /// <summary>The scratch data folder.</summary>
    public string Dir => _state.Dir;
    public RecordingNativePlatform Native { get; } = new();
    public HeadlessBackend Backend { get; private set; } = null!;
    public GameHost Host { get; private set; } = null!;
    public static UserFileData Store => UserFileData.GetInstance();

    /// <summary>Moves the clocks on without running frames (time away from the app).</summary>
    public void Away(double seconds) => Now = Now.AddSeconds(seconds);

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.RunFrame(); }

    /// <summary>Runs frames for the given seconds, moving the wall clocks with them.</summary>
    public void Play(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / Backend.FrameSeconds);
        for (int i = 0; i < n; i++)
        {
            Now = Now.AddSeconds(Backend.FrameSeconds);
            Host.RunFrame();
        }
    }

    /// <summary>Quits and starts again on the same files, as a new process would.</summary>
    public void Restart()
    {
        Scene.Current.SendApplicationQuit();
        _state.Restart();
        NewScene();
    }

    private void NewScene()
    {
        Host?.Dispose();
        GameRoot.Renew();
        GameClock.UseLocal(() => Now);
        GameClock.UseLocal(() => Now);
        Backend = new HeadlessBackend();
        Host = new GameHost(Backend, Scene.Current);
    }

    /// <summary>The events sent to the analytics wrapper, with their parsed properties.</summary>
    public List<(string name, JsonElement props)> TgaEvents(string? name = null) => Events("TGE", name);

    public List<(string name, JsonElement props)> Events(string code, string? name = null) =>
        Native.Calls.Where(c => c.Code == code && (name == null || (string)c.Args[0] == name))
            .Select(c => ((string)c.Args[0], Parse((string)c.Args[1]))).ToList();

    private static JsonElement Parse(string json) =>
        json.Length == 0 ? default : JsonDocument.Parse(json).RootElement.Clone();

    public int CallCount(string code) => Native.Calls.Count(c => c.Code == code);

    public void Dispose()
    {
        Host?.Dispose();
        _platformScope.Dispose();
        _state.Dispose();
        GameRoot.Renew();
    }
}
