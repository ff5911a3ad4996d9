using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The tracking-consent bridge: the slots the consent side plugs its handlers into, and the way to the system's
/// tracking prompt (which this platform does not have).
/// </summary>
public static class AttManager
{
    /// <summary>The remote switch of the tracking pages; not read on this platform.</summary>
    public const string AttFirebaseToggleName = "ad_open_att";

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public Action? InstanceGuidePanel;
        public Action<bool>? AttEndCallback;
        public Action? CallGDPR;
    }

    public static Action? InstanceGuidePanel { get => Held.Get().InstanceGuidePanel; set => Held.Get().InstanceGuidePanel = value; }
    public static Action<bool>? AttEndCallback { get => Held.Get().AttEndCallback; set => Held.Get().AttEndCallback = value; }
    public static Action? CallGDPR { get => Held.Get().CallGDPR; set => Held.Get().CallGDPR = value; }

    public static void ShowAppleAttUI() => ATTController.GetInstance().RequestAtt();

    /// <summary>Makes sure the controller exists.</summary>
    public static void Init() => ATTController.GetInstance();
}
