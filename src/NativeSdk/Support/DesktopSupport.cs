using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The desktop stand-in for the maker's customer-support helper class: the FAQ and the conversation are drawn over
/// the game (<see cref="SupportOverlay"/>), and the session listeners the game registers hear when a session begins
/// and ends and when a message arrives, from a worker thread as the phone's support SDK calls them.
/// </summary>
public sealed class DesktopSupport : INativePlatform, IDisposable
{
    public const string ClassName = "com.quorvel.helpshift.HelpshiftHelper";
    public const int KindSessionBegan = 1;
    public const int KindSessionEnded = 2;
    public const int KindNewMessage = 3;

    private readonly MessagePoster _poster;

    internal DesktopSupport(NativeMessageRouter router) => _poster = new MessagePoster(router);

    /// <summary>The FAQ or conversation on screen, if any.</summary>
    public SupportOverlay? Page { get; private set; }

    /// <summary>Waits until every listener call made so far has been delivered.</summary>
    public bool WaitForMessages(TimeSpan timeout) => _poster.WaitIdle(timeout);

    public object? Call(string code, NativeResultKind result, object[] args)
    {
        switch (code)
        {
            case "SubscribeCallBackFunctions":
                _poster.Subscribe(NativeCallArgs.Int(args, 0, code), NativeCallArgs.Text(args, 1, code), NativeCallArgs.Text(args, 2, code));
                break;
            case "ShowFAQsWithMetadata":
                Show(NativeCallArgs.Int(args, 0, code) == 1, Metadata(NativeCallArgs.Texts(args, 1, code), NativeCallArgs.Texts(args, 2, code)), conversation: false);
                break;
            case "ShowFAQs":
                Show(NativeCallArgs.Int(args, 0, code) == 1, new(), conversation: false);
                break;
            case "ShowConversation":
                Show(true, new(), conversation: true);
                break;
            case "ShowConversationWithMetadata":
                Show(true, Metadata(NativeCallArgs.Texts(args, 0, code), NativeCallArgs.Texts(args, 1, code)), conversation: true);
                break;
            case "Init":
                Log.Info("NativeSdk: customer support set up.");
                break;
            default:
                Log.Warn($"NativeSdk: support operation '{code}' is not available on desktop; ignored.");
                break;
        }
        return NativeDefaults.For(result);
    }

    private static List<(string, string)> Metadata(string[] keys, string[] values) =>
        keys.Zip(values, (k, v) => (k, v)).ToList();

    private void Show(bool contact, List<(string Key, string Value)> metadata, bool conversation)
    {
        if (Page is { IsClosed: false, IsDestroyed: false }) return;
        var node = new Node("NativeSdk Support");
        node.SetParent(Scene.Current.PersistentRoot);
        Page = node.AddComponent<SupportOverlay>();
        Page.Open(this, contact, metadata, conversation);
    }

    internal void Post(int kind, string text) => _poster.Post(kind, text);

    internal void Closed(SupportOverlay screen)
    {
        if (Page == screen) Page = null;
    }

    public void Dispose() => _poster.Dispose();
}
