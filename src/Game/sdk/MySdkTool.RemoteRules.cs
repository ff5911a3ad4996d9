namespace Pondrel.Game.Sdk;

// Closed interstitials, rewarded videos and purchases count towards the remote analytics rules, which are
// checked at once.
public sealed partial class MySdkTool
{
    partial void CountInterstitialForRemoteRules()
    {
        var rules = RemoteCsVEventManager.GetInstance();
        rules.AddInterstitialNum();
        rules.SendEvent();
    }

    partial void CountVideoForRemoteRules()
    {
        var rules = RemoteCsVEventManager.GetInstance();
        rules.AddVideoCount();
        rules.SendEvent();
    }

    partial void CountPurchaseForRemoteRules()
    {
        var rules = RemoteCsVEventManager.GetInstance();
        rules.AddPurchaseCount();
        rules.SendEvent();
    }
}
