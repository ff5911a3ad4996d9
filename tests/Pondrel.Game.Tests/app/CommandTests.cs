/*
 * Sends change commands through the facade and checks what they leave behind. Each test starts on
 * a fresh sandbox whose first-run save holds known balances, sends a notification, then reads the
 * result from the model or from the raw store key. The two views matter because the model is what
 * screens read, while the string keys are what the save keeps. The class joins the serial
 * GameState collection because the facade, model and store are reached through static members.
 */
using Pondrel.Game.Model;
using Pondrel.Game.Online;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public class CommandTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();

    public CommandTests()
    {
        // Reading the model is what writes the first-run values into the new store, so it must
        // happen before a test sends a change.
        _ = GameStateSandbox.Model; // first run: 300 coins, one of each booster
    }

    public void Dispose() => _sandbox.Dispose();

    private static void Send(string name, object? body) => GameStateSandbox.Facade.SendNotification(name, body);

    /// <summary>
    /// From 300 coins, +50 gives 350, while -300 and -1000 both end at 0. A null amount leaves the
    /// balance alone, yet an upload must still be waiting.
    /// </summary>
    [Theory]
    [InlineData(50, 350)]
    [InlineData(-300, 0)]
    [InlineData(-1000, 0)]
    [InlineData(null, 300)]
    public void A_coin_change_adds_the_amount_and_never_goes_below_zero(int? amount, int expected)
    {
        Send(ApplicationFacade.CMD_COIN_CHANGE, amount);
        Assert.Equal(expected, GameStateSandbox.Model.MyCoins);
        Assert.Equal(expected.ToString(), GameStateSandbox.Store.GetStringForKey("id_5", ""));
        Assert.True(CloudSyncManager.UploadWaiting);
    }

    [Fact]
    public void A_mediator_sees_the_balance_the_command_just_stored()
    {
        // A mediator called before the command would record 300 here; 180 proves the command had
        // already stored 300 - 120.
        int seen = -1;
        var m = new RecordingMediator("CoinWatcher", _ => seen = GameStateSandbox.Model.MyCoins, ApplicationFacade.CMD_COIN_CHANGE);
        GameStateSandbox.Facade.RegisterMediator(m);
        try
        {
            Send(ApplicationFacade.CMD_COIN_CHANGE, -120);
            Assert.Equal(180, seen);
        }
        finally { GameStateSandbox.Facade.RemoveMediator("CoinWatcher"); }
    }

    [Theory]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, "id_9")]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, "id_10")]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE, "id_11")]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO, "id_9")]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO, "id_10")]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO, "id_11")]
    public void Booster_changes_add_to_their_own_count_and_stop_at_zero(string name, string key)
    {
        // Starting from 1, the count goes to 5, then 4, then to 0 where 4 - 9 would give -5. The
        // other two keys must stay at 1.
        var store = GameStateSandbox.Store;
        var others = new[] { "id_9", "id_10", "id_11" }.Where(k => k != key).ToArray();
        Send(name, 4);
        Assert.Equal(5, store.GetIntForKey(key, -1));
        Send(name, -1);
        Assert.Equal(4, store.GetIntForKey(key, -1));
        Send(name, -9);
        Assert.Equal(0, store.GetIntForKey(key, -1));
        foreach (var other in others) Assert.Equal(1, store.GetIntForKey(other, -1));
    }

    [Fact]
    public void Stars_go_to_the_shown_total_and_the_full_total_capped_at_2400()
    {
        var store = GameStateSandbox.Store;
        Send(ApplicationFacade.CMD_STAR_CHANGE, 3);
        Assert.Equal(3, store.GetIntForKey("id_41", -1));
        Assert.Equal(3, GameStateSandbox.Model.StarCount);

        // Both totals are moved close to the cap directly: adding 20 makes 2410 in id_95, which
        // StarCount reads, while id_41 stops at 2400.
        store.SetIntForKey("id_95", 2390);
        store.SetIntForKey("id_41", 2390);
        Send(ApplicationFacade.CMD_STAR_CHANGE, 20);
        Assert.Equal(2410, GameStateSandbox.Model.StarCount);
        Assert.Equal(2400, store.GetIntForKey("id_41", -1));
    }

    [Theory]
    [InlineData(ApplicationFacade.CMD_COIN_CHANGE, "id_5")]
    [InlineData(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, "id_9")]
    [InlineData(ApplicationFacade.CMD_STAR_CHANGE, "id_95")]
    public void A_total_near_the_largest_count_stops_there_instead_of_wrapping_negative(string name, string key)
    {
        // Adding 5 to a value 2 below the limit would overflow by 3 and wrap to a negative int.
        GameStateSandbox.Store.SetIntForKey(key, int.MaxValue - 2);
        Send(name, 5);
        Assert.Equal(int.MaxValue, GameStateSandbox.Store.GetIntForKey(key, -1));
    }

    [Fact]
    public void A_theme_change_stores_the_chosen_theme()
    {
        Send(ApplicationFacade.CMD_THEME_CHANGE, 6);
        Assert.Equal(6, GameStateSandbox.Model.ThemeIndex);
    }
}
