using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

/// <summary>A fresh scene, a headless host and a private data folder for each test.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "pondrel-test-" + Guid.NewGuid().ToString("N"));
        Application.StoragePath = DataDir;
        Preferences.Reload();
        Scene = Scene.Reset();
        Backend = new HeadlessBackend();
        Host = new GameHost(Backend, Scene);
    }

    public string DataDir { get; }
    public Scene Scene { get; }
    public HeadlessBackend Backend { get; }
    public GameHost Host { get; }

    public void Frames(int n) { for (int i = 0; i < n; i++) Host.RunFrame(); }
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Backend.FrameSeconds));

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>Engine tests share static clocks and the current scene, so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
