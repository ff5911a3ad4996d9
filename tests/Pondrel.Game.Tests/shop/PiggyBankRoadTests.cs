/*
 * Plays a level to a win and follows its coins into the piggy bank. The rig wins by taps, the
 * bank's pop-up comes up first, and a tap on it lets out the success notification, after which the
 * win form is up. Warnings are gathered from the static log event on the way, to show that no form
 * failed to open.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Shop;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the game
/// state is static and shared.
/// </summary>
[Collection("GameState")]
public sealed class PiggyBankRoadTests
{
    [Fact]
    public void A_level_won_from_level_6_drops_coins_into_the_bank_and_its_skip_brings_the_win_form()
    {
        TestLog.ExpectErrors("FirebaseConfigHelper: no item");
        var warnings = new List<string>();
        void Watch(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        using var scope = QVSDK.UseScopedPlatform(new RecordingNativePlatform());
        // Winning level 6 makes level 7 the current one; the rating prompt was answered long ago.
        using var rig = new Gameplay.PlayRig(6, Gameplay.BoardFixtures.Rect(6, 1), _ =>
        {
            GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true);
            GameStateSandbox.Store.SetBoolForKey(GameDef.IF_FIRST_ADDSEAT, true);
        });
        // Watch is a local function, so the same handler can be taken off in finally; left on, it
        // would keep collecting from later tests.
        Log.Written += Watch;
        try
        {
            using var forms = rig.UseShippedForms();
            SesionEventManager.GetInstance();
            new Node("MySdkTool").AddComponent<MySdkTool>();
            rig.Frames(1);
            var bank = GameStateSandbox.Model.PigPackStateInfoDic[11];
            Assert.Equal((1, 1500), (bank.State, bank.Progress));
            rig.WinByTaps();

            rig.Seconds(0.7f);
            var ui = UIManager.GetInstance();
            var show = ui.GetCachedForm(GameOverPigShowLayer.NAME);
            Assert.True(show?.Node.ActiveInHierarchy);
            // The win is worth 300 here: 1500 before it, 1800 while the pop-up shows.
            Assert.Equal(1800, bank.Progress);
            // Success is held back until the pop-up is tapped.
            Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_SUCCESS));

            rig.Host.Tap(show!.Node);
            rig.Seconds(0.5f);
            // Comparing the whole filtered sequence also shows that it was sent exactly once.
            Assert.Equal(new object?[] { 4 }, rig.Watch.Received.Where(n => n.Name == ApplicationFacade.CMD_GAMEPLAY_SUCCESS).Select(n => n.Body));
            Assert.True(ui.GetCachedForm(GamePlayLayer.WinForm)?.Node.ActiveInHierarchy);
            Assert.DoesNotContain(warnings, w => w.Contains("did not open", StringComparison.Ordinal));
        }
        finally { Log.Written -= Watch; }
    }
}
