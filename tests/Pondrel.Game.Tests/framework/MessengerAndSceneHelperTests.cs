/*
 * Checks three small helpers: the static Messenger, the NotificationCenter singleton and the node
 * lookup in SceneHelper. Messenger keeps its handlers in state shared across the run, so the root
 * is renewed before and after each test. The Messenger test is one long sequence in which a single
 * counter carries over from step to step, so its steps cannot be reordered.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class MessengerAndSceneHelperTests : IDisposable
{
    public MessengerAndSceneHelperTests() => GameRoot.Renew();

    public void Dispose() => GameRoot.Renew();

    [Fact]
    public void Messenger_combines_handlers_refuses_mismatches_and_forgets_a_replaced_scene()
    {
        int calls = 0;
        Messenger.AddListener("Pop_backMsg", () => calls++);
        // The handlers add 1 and 10, so a total of 11 shows that both ran, and ran once.
        Messenger.AddListener("Pop_backMsg", () => calls += 10);
        Messenger.Broadcast("Pop_backMsg");
        Assert.Equal(11, calls);
        Messenger.Broadcast("Nobody"); // an absent name does nothing

        var ex = Assert.Throws<InvalidOperationException>(() => Messenger.AddListener<int>("Pop_backMsg", _ => { }));
        Assert.StartsWith("Attempting to add listener with inconsistent signature for event type Pop_backMsg.", ex.Message);
        // Removing from an absent name throws, whereas broadcasting to one is quietly ignored.
        Assert.Throws<InvalidOperationException>(() => Messenger.RemoveListener("Nobody", () => { }));
        Messenger.AddListener<int>("Typed", _ => { });
        // The event was registered with an int handler, so a broadcast without an argument does
        // not match its signature.
        Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("Typed"));

        Messenger.OnListenerRemovedAll("Pop_backMsg");
        Messenger.Broadcast("Pop_backMsg");
        Assert.Equal(11, calls);

        Messenger.AddListener("Old", () => calls++);
        Messenger.MarkAsPermanent("Kept");
        Messenger.AddListener("Kept", () => calls += 100);
        Scene.Reset(); // a new scene in the same run keeps the permanent names
        Messenger.Broadcast("Old");
        Messenger.Broadcast("Kept");
        // 11 plus 100 from "Kept"; had "Old" outlived the scene, the total would be 112.
        Assert.Equal(111, calls);
    }

    [Fact]
    public void Notification_center_posts_to_the_handlers_of_a_name()
    {
        var center = NotificationCenter.GetInstance();
        NotificationCenter.Notification? got = null;
        // Held in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        NotificationCenter.OnNotification handler = n => got = n;
        center.AddEventListener("Hello", handler);
        center.PostNotification("Hello", null, 7);
        Assert.Equal(("Hello", (object?)7), (got!.msgTypeStr, got.msgData));
        center.RemoveEventListener("Hello", handler);
        Assert.False(center.HasEventListener("Hello"));
        // There is nothing to assert: posting an empty name with no data passes by not throwing.
        center.PostNotification("", null, null);
    }

    [Fact]
    public void Child_lookup_tries_direct_children_and_paths_before_searching_depth_first()
    {
        var root = new Node("Root");
        var a = new Node("A"); a.SetParent(root);
        var deep = new Node("Target"); deep.SetParent(a);
        var b = new Node("B"); b.SetParent(root);
        var direct = new Node("Target"); direct.SetParent(b);
        // Both leaves are called "Target", so only the path can reach the one under B; the bare
        // name finds A's first.
        var bTarget = SceneHelper.FindTheChildNode(root, "B/Target");
        Assert.Same(direct, bTarget);
        Assert.Same(deep, SceneHelper.FindTheChildNode(root, "Target")); // depth first: A's subtree comes before B's
        Assert.Null(SceneHelper.FindTheChildNode(root, "Missing"));

        var moved = new Node("Moved") { LocalPosition = new Vector2(5, 5), LocalScale = new Vector2(3), LocalRotation = 40 };
        SceneHelper.AddChildNodeToParentNode(b, moved);
        // Attaching must clear the node's own offset, scale and rotation, which is why it starts
        // with values that differ from the defaults.
        Assert.Equal((b, Vector2.Zero, Vector2.One, 0f), (moved.Parent, moved.LocalPosition, moved.LocalScale, moved.LocalRotation));
    }
}
