/*
 * Checks how mediators declare interests through On and how the facade delivers notifications to
 * them. Listener writes a line for each handler that runs, so tests compare the exact order and
 * the converted bodies. The facade is shared by the whole process, so whatever Register adds is
 * removed again by name in a finally block. The last test uses reflection instead, to keep the
 * notification names and the typed notices in step.
 */
using System.Reflection;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.EventGames;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public class MediatorTests
{
    private static readonly Notice Plain = new("TEST_PLAIN");
    private static readonly Notice<int> Count = new("TEST_COUNT");
    private static readonly Notice<string> Text = new("TEST_TEXT");
    private static readonly Notice<bool> Flag = new("TEST_FLAG");

    private sealed class Probe : Component { }

    /// <summary>
    /// Covers the handler shapes: no body, a typed body, a body with the notification's type text,
    /// and one handler for several notices. Count and Plain are declared twice on purpose, to show
    /// that both handlers run.
    /// </summary>
    private sealed class Listener : Mediator
    {
        public readonly List<string> Heard = new();

        public Listener(string name, object? view = null) : base(name, view)
        {
            On(Plain, () => Heard.Add("plain"));
            On(Count, (int n) => Heard.Add($"count {n}"));
            On(Count, () => Heard.Add("count again"));
            On(Text, (string s, string? kind) => Heard.Add($"text {s} {kind}"));
            On([Flag, Plain], () => Heard.Add("flag or plain"));
        }
    }

    private static ApplicationFacade Facade => ApplicationFacade.Current;

    private static Listener Register(string name, object? view = null)
    {
        var listener = new Listener(name, view);
        Facade.RegisterMediator(listener);
        return listener;
    }

    [Fact]
    public void The_interest_list_comes_from_the_on_lines_and_each_line_gets_its_typed_body()
    {
        var m = Register("TestListener");
        try
        {
            // The list follows the order of the On lines and names Plain once, though two lines
            // declare it.
            Assert.Equal(new[] { "TEST_PLAIN", "TEST_COUNT", "TEST_TEXT", "TEST_FLAG" }, m.ListNotificationInterests());
            ApplicationFacade.Notify(Plain);
            ApplicationFacade.Notify(Count, 7);
            // Sent without a body: the int handler still runs and gets 0, which gives "count 0"
            // below.
            ApplicationFacade.Current.SendNotification(Count.Name);
            ApplicationFacade.Notify(Text, "hi", "kind");
            ApplicationFacade.Notify(Flag, true);
            // Nobody declared this name, so it must add nothing to the list.
            ApplicationFacade.Current.SendNotification("TEST_NOT_DECLARED", 1);
            Assert.Equal(
                new[] { "plain", "flag or plain", "count 7", "count again", "count 0", "count again", "text hi kind", "flag or plain" },
                m.Heard);
        }
        finally { Facade.RemoveMediator("TestListener"); }
    }

    [Fact]
    public void A_body_of_the_wrong_type_is_logged_and_skipped_and_the_others_still_hear()
    {
        // A missing body is an error for a string handler, unlike the int handler, which falls
        // back to 0.
        var errors = TestLog.ExpectErrors("'TEST_COUNT' came with String", "'TEST_TEXT' came with no body");
        var first = Register("TestFirst");
        var second = Register("TestSecond");
        try
        {
            ApplicationFacade.Current.SendNotification(Count.Name, "seven");
            ApplicationFacade.Current.SendNotification(Text.Name);
            // The handler that takes no body still runs, so a bad body costs just the handler that
            // needed it.
            Assert.Equal(new[] { "count again" }, first.Heard);
            Assert.Equal(new[] { "count again" }, second.Heard);
            // Two bad notifications reach two listeners, which makes four lines; each listener
            // logs for itself, under its own name.
            Assert.Equal(4, errors.Lines.Count);
            Assert.All(errors.Lines, line => Assert.Contains(line.Contains("TEST_COUNT") ? "TEST_COUNT" : "TEST_TEXT", line));
            Assert.Contains(errors.Lines, line => line.StartsWith("TestSecond:"));
        }
        finally
        {
            Facade.RemoveMediator("TestFirst");
            Facade.RemoveMediator("TestSecond");
        }
    }

    [Fact]
    public void A_destroyed_view_or_one_left_in_another_scene_hears_nothing()
    {
        using var state = new GameStateSandbox();
        // Starts from a fresh scene, to which the nodes made below belong.
        GameRoot.Renew();
        var destroyed = new Node("Destroyed").AddComponent<Probe>();
        var destroyedNode = new Node("DestroyedNode");
        var left = new Node("Left").AddComponent<Probe>();
        var mediators = new List<Listener>
        {
            Register("TestDestroyed", destroyed), Register("TestDestroyedNode", destroyedNode), Register("TestLeft", left), Register("TestModel"),
        };
        try
        {
            ApplicationFacade.Notify(Plain);
            // One Plain runs two handlers, its own and the shared one, so a listener that hears it
            // gains 2.
            Assert.All(mediators, m => Assert.Equal(2, m.Heard.Count));

            destroyed.Node.DestroyImmediate();
            destroyedNode.DestroyImmediate();
            ApplicationFacade.Notify(Plain);
            // The view may be a component or a node; destroying either silences its listener at 2,
            // while the others reach 4.
            Assert.Equal(new[] { 2, 2, 4, 4 }, mediators.Select(m => m.Heard.Count));

            // Replaces the scene without destroying the Left node, so its listener stops at 4. The
            // one without a view goes on to 6, and the fresh one begins at 2.
            Scene.Reset();
            mediators.Add(Register("TestFresh", new Node("Fresh").AddComponent<Probe>()));
            ApplicationFacade.Notify(Plain);
            Assert.Equal(new[] { 2, 2, 4, 6, 2 }, mediators.Select(m => m.Heard.Count));
        }
        finally
        {
            foreach (var m in mediators) Facade.RemoveMediator(m.MediatorName);
            GameRoot.Renew();
        }
    }

    [Fact]
    public void Every_notification_name_has_one_notice_of_that_name()
    {
        var fields = typeof(ApplicationFacade).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Constants that share a value count once here, but notices are not thinned out below, so
        // two notices of one name fail the comparison. A public constant that isn't a string would
        // make the cast throw.
        var names = fields.Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).Distinct().Order();
        var notices = fields.Concat(typeof(EventGameNotices).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Concat(typeof(GamePlayNotices).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => typeof(INotice).IsAssignableFrom(f.FieldType)).Select(f => ((INotice)f.GetValue(null)!).Name).ToList();
        Assert.Equal(names, notices.Order());
    }
}
