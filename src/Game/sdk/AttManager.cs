namespace Pondrel.Game.Sdk;

/// <summary>
/// The tracking-consent bridge: the slots the consent side plugs its handlers into, and the way to the system's
/// tracking prompt (which this platform does not have).
/// </summary>
public static class AttManager
{
    /// <summary>The remote switch of the tracking pages; not read on this platform.</summary>
    public const string AttFirebaseToggleName = "ad_open_att";

    public static Action? InstanceGuidePanel;
    public static Action<bool>? AttEndCallback;
    public static Action? CallGDPR;

    public static void ShowAppleAttUI() => ATTController.GetInstance().RequestAtt();

    /// <summary>Makes sure the controller exists.</summary>
    public static void Init() => ATTController.GetInstance();

    /// <summary>For tests: the slots as a fresh process has them.</summary>
    public static void Reset()
    {
        InstanceGuidePanel = null;
        AttEndCallback = null;
        CallGDPR = null;
    }
}
