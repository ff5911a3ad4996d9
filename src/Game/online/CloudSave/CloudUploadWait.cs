using Pondrel.Engine;

namespace Pondrel.Game.Online;

/// <summary>On the machine's host: sends the waiting upload once a frame when it is due.</summary>
public sealed class CloudUploadWait : Component
{
    protected override void Update() => CloudSyncManager.PumpUpload();
}
