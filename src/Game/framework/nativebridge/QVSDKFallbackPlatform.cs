using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// What the bridge answers before the game has set a platform (and in tests that set none): the device
/// facts, notifications allowed among them, so the storage path and the start-up checks work; every other
/// operation is ignored with the empty answer of its kind and never sends a result message.
/// </summary>
internal sealed class QVSDKFallbackPlatform : INativePlatform
{
    public object? Call(string code, NativeResultKind result, object[] args) => code switch
    {
        "GInPth" => Application.StoragePath,
        "gtAMy" => 4096L,
        "iNCn" => 0,
        "QVgVe" => 1,
        "QVgVeN" => "1.0.0",
        "getRNtUTS" => GameClock.Provider.GetUtcNow().ToUnixTimeSeconds(),
        "gCnCd" => "US",
        "QVINcaE" => 1,
        _ => result switch
        {
            NativeResultKind.Int => 0,
            NativeResultKind.Long => 0L,
            NativeResultKind.Text => "",
            _ => null,
        },
    };
}
