/*
 * Starts the link helper under the given object name and subscribes to the SDK's new-intent
 * callback, so a reported link goes to the scene's DeepLinkManager, or is logged and dropped when
 * there is none.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

public partial class MySdkTool
{
    partial void InitDeepLinks(string objectName) => DeepLinkHelper.Init(objectName);

    partial void AddLinkResultHandler(QVSDKCallBackHelper helper) => helper.delNewIntent += OnNewIntentCallBack;

    /// <summary>The app was opened or resumed through a link.</summary>
    public void OnNewIntentCallBack(string data)
    {
        Log.Info("OnNewIntentCallBack " + data);
        if (DeepLinkManager.GetInstance() is { } manager) manager.OnDeepLinkIntend(data);
        else Log.Warn("MySdkTool: a link came while no link manager is in the scene; it is dropped.");
    }
}
