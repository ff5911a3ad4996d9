/*
 * Checks the timing, number and sounds of the reward animations started through AnimatorHelper.
 * FormsRig supplies a headless scene whose time moves only when a test runs frames, so moments can
 * be measured exactly. Each test starts a flight, steps the frames and then inspects the nodes,
 * sprites, callbacks or sound sources. Times add up within a test, so changing one wait shifts the
 * checks after it.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class RewardFlightTests : IDisposable
{
    /// <summary>
    /// Frames of 5 ms put five frames between coins that start 25 ms apart; at the rig's default of
    /// 1/60 s several would start in the same frame.
    /// </summary>
    private readonly FormsRig _rig = new(frameSeconds: 0.005f);
    private readonly Node _counter;

    public RewardFlightTests()
    {
        // Reading the property brings the UI manager into being, and a frame is run before its
        // FixedNode is used as a parent.
        _ = _rig.UI;
        _rig.Frames(1);
        _counter = new Node("Counter");
        _counter.SetParent(_rig.UI.FixedNode);
        _counter.LocalPosition = new Vector2(-400, 850);
    }

    public void Dispose() => _rig.Dispose();

    private List<Node> Coins() => _counter.Children.Where(c => c.Name.StartsWith("CoinPreb")).ToList();

    /// <summary>Counts the distinct sounds of a clip started while the frames run.</summary>
    private int RunCountingClip(string clip, float seconds)
    {
        // A sound lasts for many frames, so sources go into a set and each is counted once,
        // however often it is seen.
        var seen = new HashSet<AudioHelper.SoundSource>();
        int frames = (int)(seconds / _rig.Backend.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            _rig.Frames(1);
            foreach (var s in AudioHelper.GetInstance().EffectSources) if (s.Clip?.Name == clip) seen.Add(s);
        }
        return seen.Count;
    }

    [Fact]
    public void Twenty_coins_start_25_ms_apart_from_02_s_and_only_the_first_arrival_sounds()
    {
        AnimatorHelper.GetInstance().GetCoinsAnim(new Vector2(540, 900), 20, _counter, _counter, _counter, 20);
        var coins = Coins();
        Assert.Equal(20, coins.Count);
        Assert.All(coins, c => Assert.Equal(Vector2.Zero, c.LocalScale));

        // Null means not started yet. A coin waits at scale zero, so the first frame with a
        // positive scale marks its start.
        var started = new float?[20];
        float t = 0;
        while (t < 0.8f)
        {
            _rig.Frames(1);
            t += _rig.Backend.FrameSeconds;
            for (int i = 0; i < 20; i++) if (started[i] == null && coins[i].LocalScale.X > 0) started[i] = t;
        }
        Assert.Equal(0.2f, started[0]!.Value, 0.012f);
        // The twentieth coin has 19 gaps before it: 0.2 + 19 * 0.025 = 0.675. The tolerance of
        // 0.012 is a little over two frames.
        Assert.Equal(0.675f, started[19]!.Value, 0.012f);
        for (int i = 1; i < 20; i++) Assert.Equal(0.025f, started[i]!.Value - started[i - 1]!.Value, 0.008f);

        // The last coin arrives 0.675 + 2.6 s after the call.
        Assert.Equal(1, RunCountingClip(AnimatorHelper.CoinInClip, 2.7f));
        Assert.All(Coins(), c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_coin_spins_through_frames_1_to_24_then_0_to_24()
    {
        AnimatorHelper.GetInstance().GetCoinsAnim(new Vector2(540, 900), 1, _counter);
        var image = Coins()[0].GetComponent<Image>()!;
        var names = new List<string>();
        // 540 frames are 2.7 s. With the timing of the twenty-coin test, a coin lands 0.2 + 2.6 =
        // 2.8 s after the call, so it is still in flight here.
        for (int i = 0; i < 540; i++)
        {
            _rig.Frames(1);
            var name = image.Sprite?.Name ?? "";
            // A sprite stays up for several frames, so a name is added only when it changes.
            if (names.Count == 0 || names[^1] != name) names.Add(name);
        }
        // The first lap starts at frame 1 and has 24 names, the second has 25 from 0 to 24, and
        // the closing 0 and 1 show that the spin wraps round: 51 names in all.
        var expected = Enumerable.Range(1, 24).Concat(Enumerable.Range(0, 25)).Concat(new[] { 0, 1 }).Select(n => "jinbi_" + n).ToList();
        Assert.Equal(expected, names.Take(expected.Count).ToList());
    }

    [Fact]
    public void Props_fly_at_most_ten_and_nothing_flies_without_a_count()
    {
        var pop = _rig.UI.PopUpNode!;
        int before = pop.ChildCount;
        AnimatorHelper.GetInstance().GetPropsAnima(RewardType.Hint, 25, new Vector2(540, 960));
        Assert.Equal(before + 10, pop.ChildCount);
        AnimatorHelper.GetInstance().GetPropsAnima(RewardType.Hint, 0, new Vector2(540, 960));
        Assert.Equal(before + 10, pop.ChildCount);
        _rig.Seconds(2.1f);
        // Destroyed nodes are left out of the count because they may still be listed under their
        // parent.
        Assert.Equal(before, pop.Children.Count(c => !c.IsDestroyed));
    }

    [Fact]
    public void Booster_icons_fly_home_one_after_another_and_say_when_all_are_in()
    {
        var source = new Node("Hint");
        source.SetParent(_rig.UI.PopUpNode);
        var target = new Node("HintButton");
        target.SetParent(_rig.UI.FixedNode);
        target.LocalPosition = new Vector2(200, -700);
        int one = 0, all = 0;
        AnimatorHelper.GetInstance().GetPropsAnim(3, target, source, 0, 0, () => one++, () => all++);
        // The icons hang under the target from the start, although they set out from the source's
        // position.
        Assert.Equal(3, target.ChildCount);
        _rig.Seconds(1.9f); // the first: rise 0.8, curve 0.8, bounce 0.4
        Assert.Equal((0, 0), (one, all));
        _rig.Seconds(0.15f);
        Assert.Equal((1, 0), (one, all));
        _rig.Seconds(0.7f);
        // At 2.75 s the other two have landed as well; the single-icon callback ran three times,
        // the closing one once.
        Assert.Equal((3, 1), (one, all));
        Assert.All(target.Children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Event_items_return_home_with_one_sound_each_and_no_call_without_items()
    {
        var template = new Node("Item");
        template.SetParent(_rig.UI.PopUpNode);
        var home = new Node("Home");
        home.SetParent(_rig.UI.FixedNode);
        int ended = 0;
        AnimatorHelper.GetInstance().EventReturnHomeAnima(Vector2.Zero, template, _rig.UI.PopUpNode!, home, 0, () => ended++);
        // The one match is the template itself, so a count of zero made no copies.
        Assert.Equal(1, _rig.UI.PopUpNode!.Children.Count(c => c.Name.StartsWith("Item")));

        AnimatorHelper.GetInstance().EventReturnHomeAnima(Vector2.Zero, template, _rig.UI.PopUpNode!, home, 3, () => ended++);
        // Unlike the coins, where only the first arrival sounds, each of the three items starts
        // its own.
        Assert.Equal(3, RunCountingClip(AnimatorHelper.CollectClip, 1.3f));
        // The counter is shared by both calls, so 1 means the call with no items never ran its
        // callback and the call with three ran it once.
        Assert.Equal(1, ended);
    }
}
