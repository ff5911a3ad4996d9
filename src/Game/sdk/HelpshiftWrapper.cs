using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The static bridge to the customer-support SDK, reached through the maker's helper class: one operation per
/// static method of that class. Only the callback registration catches a failure of the platform; where the
/// platform has no such class the operations do nothing.
/// </summary>
public static class HelpshiftWrapper
{
    public const string HelperClassName = "com.quorvel.helpshift.HelpshiftHelper";

    public const int CALLBACK_TYPE_SessionBegan = 1;
    public const int CALLBACK_TYPE_SessionEnded = 2;
    public const int CALLBACK_TYPE_DidReceiveNotification = 3;

    private static readonly object Gate = new();
    private static INativePlatform? _handleOwner;
    private static INativePlatform? _handle;
    private static bool _warned;

    /// <summary>The helper class of the running platform, fetched once per platform; null where there is none.</summary>
    private static INativePlatform? Helper
    {
        get
        {
            var platform = QVSDK.Platform;
            lock (Gate)
            {
                if (!ReferenceEquals(_handleOwner, platform))
                {
                    _handleOwner = platform;
                    _handle = platform.GetCompanionClass(HelperClassName);
                    if (_handle == null && !_warned)
                    {
                        _warned = true;
                        Log.Warn($"HelpshiftWrapper: the platform has no {HelperClassName}; customer support does nothing.");
                    }
                }
                return _handle;
            }
        }
    }

    public static void ShowFAQsWithMetadata(int contactEnabled, string[] keys, string[] values, int pairCount, string[]? tags, int tagCount) =>
        Helper?.CallVoid("ShowFAQsWithMetadata", contactEnabled, keys, values, pairCount, tags ?? Array.Empty<string>(), tagCount);

    public static void SubscribeCallBackFunctions(int kind, string objectName, string methodName)
    {
        try
        {
            Helper?.CallVoid("SubscribeCallBackFunctions", kind, objectName, methodName);
        }
        catch (Exception e)
        {
            Log.Error("Error when HelpshiftWrapper.SubscribeCallBackFunctions:" + e.Message);
        }
    }

    /// <summary>
    /// Registers the object's three listeners, by their method names, for session began, session ended and new
    /// messages (whose count the support SDK passes as text).
    /// </summary>
    public static void SetSessionCallBack(string objectName, Action sessionBegan, Action sessionEnded, Action<string> newMessage)
    {
        SubscribeCallBackFunctions(CALLBACK_TYPE_SessionBegan, objectName, sessionBegan.Method.Name);
        SubscribeCallBackFunctions(CALLBACK_TYPE_SessionEnded, objectName, sessionEnded.Method.Name);
        SubscribeCallBackFunctions(CALLBACK_TYPE_DidReceiveNotification, objectName, newMessage.Method.Name);
    }

    public static void Init(string apiKey, string domainName, string appId) => Helper?.CallVoid("Init", apiKey, domainName, appId);

    public static void ShowFAQs(int contactEnabled) => Helper?.CallVoid("ShowFAQs", contactEnabled);

    public static void ShowConversation() => Helper?.CallVoid("ShowConversation");

    public static void ShowConversationMetadata(string[] keys, string[] values, int pairCount, string[] tags, int tagCount) =>
        Helper?.CallVoid("ShowConversationWithMetadata", keys, values, pairCount, tags, tagCount);
}
