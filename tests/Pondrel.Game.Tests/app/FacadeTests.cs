/*
 * Pins down the messaging rules of the facade: who receives a notification, in what order, and
 * what happens when handlers leave or throw. The tests register small recording commands and
 * mediators, send a notification and compare what was recorded. The facade is one shared instance,
 * so tests use names of their own and remove what they registered, mostly in a finally. The last
 * tests cover the notification constants and how a body is read as a number.
 */
using System.Reflection;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public class FacadeTests
{
    /// <summary>
    /// Writes into the list the mediators also use, so a single log shows the order across both
    /// kinds of receiver.
    /// </summary>
    private sealed class RecordingCommand : SimpleCommand
    {
        private readonly List<string> _log;
        public RecordingCommand(List<string> log) { _log = log; }
        public override void Execute(INotification notification) => _log.Add("command");
    }

    private static ApplicationFacade Facade => ApplicationFacade.GetInstance()!;

    [Fact]
    public void The_command_runs_first_then_mediators_in_registration_order()
    {
        const string name = "TEST_DELIVERY_ORDER";
        var log = new List<string>();
        // A command is registered as a factory, not as an instance, unlike the mediators below.
        Facade.RegisterCommand(name, () => new RecordingCommand(log));
        var second = new RecordingMediator("OrderB", _ => log.Add("B"), name);
        var first = new RecordingMediator("OrderA", _ => log.Add("A"), name);
        var deaf = new RecordingMediator("OrderDeaf", _ => log.Add("deaf"), "TEST_SOMETHING_ELSE");
        // B is registered before A, so an alphabetical delivery would fail the check. The deaf one
        // sits between them and listens to another name, so it must not appear in the log.
        Facade.RegisterMediator(second);
        Facade.RegisterMediator(deaf);
        Facade.RegisterMediator(first);
        try
        {
            Facade.SendNotification(name, 7, "kind");
            Assert.Equal(new[] { "command", "B", "A" }, log);
            Assert.Equal(7, second.Received.Single().Body);
            Assert.Equal("kind", second.Received.Single().Type);
        }
        finally
        {
            Facade.RemoveCommand(name);
            Facade.RemoveMediator("OrderA");
            Facade.RemoveMediator("OrderB");
            Facade.RemoveMediator("OrderDeaf");
        }
    }

    [Fact]
    public void Removed_mediators_hear_nothing_and_unknown_names_are_dropped()
    {
        var m = new RecordingMediator("RemovedOne", null, "TEST_REMOVED");
        Facade.RegisterMediator(m);
        // Removal hands back the removed mediator; a second removal of the same name answers null
        // instead of throwing.
        Assert.Same(m, Facade.RemoveMediator("RemovedOne"));
        Facade.SendNotification("TEST_REMOVED");
        Facade.SendNotification("TEST_NOBODY_LISTENS", 3);
        Assert.Empty(m.Received);
        Assert.Null(Facade.RemoveMediator("RemovedOne"));
    }

    [Fact]
    public void A_mediator_removed_by_an_earlier_handler_is_skipped_and_a_throwing_one_does_not_stop_delivery()
    {
        // The thrower's exception ends up as an error line in the log, so it is announced before
        // the send.
        TestLog.ExpectErrors("Thrower.HandleNotification");
        const string name = "TEST_REMOVE_DURING_SEND";
        var late = new RecordingMediator("LateOne", null, name);
        var thrower = new RecordingMediator("Thrower", _ => throw new InvalidOperationException("boom"), name);
        var remover = new RecordingMediator("Remover", _ => Facade.RemoveMediator("LateOne"), name);
        var last = new RecordingMediator("LastOne", null, name);
        // Registration order carries the test: the thrower comes first, so the rest prove delivery
        // went on, and the remover stands before LateOne, so LateOne is gone when its turn comes.
        Facade.RegisterMediator(thrower);
        Facade.RegisterMediator(remover);
        Facade.RegisterMediator(late);
        Facade.RegisterMediator(last);
        try
        {
            Facade.SendNotification(name);
            Assert.Empty(late.Received);
            Assert.Single(last.Received);
        }
        finally
        {
            foreach (var n in new[] { "LateOne", "Thrower", "Remover", "LastOne" }) Facade.RemoveMediator(n);
        }
    }

    [Fact]
    public void Proxies_are_kept_by_name()
    {
        var proxy = new Proxy("TestLevelProxy", 42);
        Facade.RegisterProxy(proxy);
        Assert.Same(proxy, Facade.RetrieveProxy("TestLevelProxy"));
        Assert.Same(proxy, Facade.RemoveProxy("TestLevelProxy"));
        Assert.Null(Facade.RetrieveProxy("TestLevelProxy"));
    }

    [Fact]
    public void Launch_sends_start_up_without_a_body()
    {
        var m = new RecordingMediator("StartUpListener", null, ApplicationFacade.CMD_START_UP);
        Facade.RegisterMediator(m);
        try
        {
            Facade.Launch();
            Assert.Null(m.Received.Single().Body);
        }
        finally { Facade.RemoveMediator("StartUpListener"); }
    }

    [Fact]
    public void Notification_names_equal_their_values_but_for_the_two_renamed_fields()
    {
        // IsLiteral keeps only const fields, whose values are read by reflection without an
        // instance. A constant added, removed or renamed therefore shows up here.
        var fields = typeof(ApplicationFacade).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Fields can share a value, so the count of 176 is of different names on the wire, not of
        // fields.
        var values = fields.Values.Distinct().ToList();
        Assert.Equal(176, values.Count);
        Assert.Equal("CMD_TO_MAIN_MISSION", fields["CMD_NEWSEASON_TO_MAIN_MISSION"]);
        Assert.Equal("CMD_SELECTVIEW_GAMEFAIL_REACHTOP", fields["CMD_EVENTGAME_RISINGGAME_GAMEFAIL_REACHTOP"]);
        foreach (var (field, value) in fields)
            if (field is not ("CMD_NEWSEASON_TO_MAIN_MISSION" or "CMD_EVENTGAME_RISINGGAME_GAMEFAIL_REACHTOP"))
                Assert.Equal(field, value);
        // One value lacks the CMD_ prefix; a second one would fail here.
        Assert.Equal(new[] { "EVENT_HIT_NORMAL_GAME_TO_MAIN" }, values.Where(v => !v.StartsWith("CMD_")));
    }

    /// <summary>
    /// Null and text that is no number read as 0, a long is narrowed to int, and numeric text is
    /// parsed, so "12" gives 12.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(5, 5)]
    [InlineData(-3, -3)]
    [InlineData(2L, 2)]
    [InlineData("12", 12)]
    [InlineData("twelve", 0)]
    public void Bodies_are_read_as_integers(object? body, int expected) =>
        Assert.Equal(expected, Notification.BodyToInt(body));
}
