using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>Device facts that the screens ask the SDK facade for.</summary>
public sealed partial class MySdkTool
{
    /// <summary>Below this many free megabytes the device storage counts as full.</summary>
    public const long DiskFullMegabytes = 50;

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public Func<long> FreeStorageMegabytes = ReadFreeStorageMegabytes;
    }

    /// <summary>The free space of the storage folder's drive, in megabytes; tests replace it. -1 when unknown.</summary>
    internal static Func<long> FreeStorageMegabytes { get => Held.Get().FreeStorageMegabytes; set => Held.Get().FreeStorageMegabytes = value; }

    private static long ReadFreeStorageMegabytes()
    {
        try
        {
            string root = Path.GetPathRoot(Path.GetFullPath(GameStorage.Path)) ?? "/";
            return new DriveInfo(root).AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"MySdkTool: the free storage is unknown ({e.Message}).");
            return -1;
        }
    }

    /// <summary>True when the storage has less than 50 MB free; false when that cannot be read.</summary>
    public static bool IsDiskFull()
    {
        long free = FreeStorageMegabytes();
        return free >= 0 && free < DiskFullMegabytes;
    }

    /// <summary>True on a screen with a notch.</summary>
    public static bool GetIsIphoneX() => QVSDK.isIphoneX() == 1;

    /// <summary>The app's storage directory.</summary>
    public static string GetInternalPath() => QVSDK.GetInternalPath();

    /// <summary>The SDK's network answer as it is: 1 when connected.</summary>
    public static int IsNetwork() => QVSDK.isNetworkConnected();

    public static bool IsNetworkConnected() => QVSDK.isNetworkConnected() == 1;

    /// <summary>1 January 1970 plus the seconds, with no time-zone conversion.</summary>
    public static DateTime ConvertToNormalDateTime(long seconds) => new DateTime(1970, 1, 1, 0, 0, 0).AddSeconds(seconds);
}
