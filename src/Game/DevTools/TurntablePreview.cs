using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the lucky wheel over the home tab. "wheel" or "wheel:free" starts today's wheel afresh, so the
/// first spin is free and the next ones play the stand-in's rewarded video; "wheel:pay" makes that first spin stop on
/// the purchase slot, so the paid wheel comes up and its button buys a paid spin in the stand-in store. The SDK facade and the
/// countdown runner run as in the game; the wheel opens again a moment after it is closed. Debug builds only.
/// </summary>
public static class TurntablePreview
{
    public const float ReopenDelay = 1.5f;

    public static void Build(Scene scene, string arg)
    {
        bool pay = arg.Trim().Equals("pay", StringComparison.OrdinalIgnoreCase);
        if (!pay && arg.Length > 0 && !arg.Trim().Equals("free", StringComparison.OrdinalIgnoreCase))
            Log.Error($"TurntablePreview: no wheel '{arg}'; use free or pay. Showing the free wheel.");
        MainPagePreview.Build(scene, MainTabs.Home, done =>
        {
            new Node("MySdkTool").AddComponent<MySdkTool>();
            new Node("GameTimeManager").AddComponent<GameTimeManager>();
            MySdkTool.GetInstance()?.GetSDKConfig();
            var wheel = GameTurntableLayerDataModel.GetInstance();
            // Today's wheel afresh: the first spin is free.
            wheel.Init();
            wheel.ResetData();
            wheel.SaveData(default);
            if (pay) StopOnPurchaseSlot(wheel);
            done();
        }, _ => Tween.DelayedCall(0.6f, Open));
    }

    /// <summary>The day's first spin stops on the purchase slot; every later draw is the wheel's own.</summary>
    private static void StopOnPurchaseSlot(GameTurntableLayerDataModel wheel)
    {
        var own = wheel.RandomRange;
        bool used = false;
        wheel.RandomRange = (min, max) =>
        {
            if (used || max != 1000) return own(min, max);
            used = true;
            return max - 1;
        };
    }

    private static void Open()
    {
        GameGlobalDataModel.GetInstance().IfLoadAllSuc = true;
        if (GameTurntableLayer.Open(() => Tween.DelayedCall(ReopenDelay, Open), null) == null)
            Log.Error("TurntablePreview: the lucky wheel did not open.");
    }
}
