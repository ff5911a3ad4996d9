/*
 * Checks how NativeMessageRouter finds a receiver by object name and method name. Send runs the
 * receiver before it returns, so results are checked without waiting, and its answer tells whether
 * a receiver was found, not whether it succeeded.
 */
using Pondrel.Engine;

namespace Pondrel.NativeSdk.Tests;

[Collection("Scene")]
public class NativeMessageRouterTests
{
    [Fact]
    public void A_message_reaches_only_the_named_method_and_unknown_names_are_dropped_with_a_warning()
    {
        var router = new NativeMessageRouter();
        var got = new List<string>();
        router.Register("Helper", "A", t => got.Add("A:" + t));
        router.Register("Helper", "B", t => got.Add("B:" + t));
        var warnings = new List<string>();
        void Capture(LogLevel l, string t) { if (l == LogLevel.Warning) lock (warnings) warnings.Add(t); }
        Log.Written += Capture;
        try
        {
            Assert.True(router.Send("Helper", "B", "x"));
            Assert.False(router.Send("Helper", "C", "y"));
            Assert.False(router.Send("Other", "A", "z"));
            // A null text is still delivered; it shows as "A:" because joining null to a string
            // adds nothing.
            Assert.True(router.Send("Helper", "A", null));
        }
        finally { Log.Written -= Capture; }
        Assert.Equal(new[] { "B:x", "A:" }, got);
        lock (warnings) Assert.Contains(warnings, w => w.Contains("Helper.C"));
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_sender_goes_on_and_an_unregistered_object_hears_nothing()
    {
        TestLog.ExpectErrors("Native message receiver Helper.Boom: System.InvalidOperationException: receiver broke");
        var router = new NativeMessageRouter();
        router.Register("Helper", "Boom", _ => throw new InvalidOperationException("receiver broke"));
        int heard = 0;
        router.Register("Helper", "Count", _ => heard++);

        // Still true although the receiver throws: the router logs the exception and keeps it from
        // the sender.
        Assert.True(router.Send("Helper", "Boom", ""));
        router.Send("Helper", "Count", "");
        // Takes the object name alone and drops the methods registered under it, so the count
        // stays at 1.
        router.Unregister("Helper");
        router.Send("Helper", "Count", "");

        Assert.Equal(1, heard);
        Assert.False(router.HasReceiver("Helper", "Count"));
    }
}
