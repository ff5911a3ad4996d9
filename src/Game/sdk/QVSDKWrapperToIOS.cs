namespace Pondrel.Game.Sdk;

/// <summary>The other phone platform's bridge: nothing to reach here.</summary>
public static class QVSDKWrapperToIOS
{
    public static void subscribeCallBackFunctions(int kind, string objectName, string methodName) { }
}
