/*
 * Checks two object lifetimes: a component singleton that creates itself on first use, and a pool
 * that hands out and takes back plain objects. The singleton tests renew the game root first,
 * because the instance is static and would otherwise carry over between tests, and they step the
 * scene so that destruction takes effect.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class ComponentSingletonTests
{
    public sealed class Probe : ComponentSingleton<Probe>
    {
        /// <summary>
        /// Counted per component, so a repeated Init on one instance would show as 2.
        /// </summary>
        public int Inits;
        public override void Init() => Inits++;
    }

    [Fact]
    public void Made_once_on_a_node_named_after_the_type_under_the_persistent_root()
    {
        GameRoot.Renew();
        // Asking HasInstance must not create the instance; only the next line does.
        Assert.False(Probe.HasInstance);
        var p = Probe.Instance;
        Assert.Same(p, Probe.GetInstance());
        Assert.Equal("Probe", p.Node.Name);
        Assert.Equal(ComponentSingleton<Probe>.RootName, p.Node.Parent!.Name);
        Assert.Same(Scene.Current.PersistentRoot, p.Node.Parent.Parent);
        Assert.Equal(1, p.Inits);
    }

    [Fact]
    public void A_second_copy_is_destroyed_and_a_destroyed_instance_is_made_anew()
    {
        GameRoot.Renew();
        var first = Probe.Instance;
        var copy = new Node("copy").AddComponent<Probe>();
        // The surplus copy still runs its Init once, and its node is gone only after the scene has
        // stepped.
        Assert.Equal(1, copy.Inits);
        Scene.Current.Step(new InputState());
        Assert.True(copy.Node.IsDestroyed);
        Assert.Same(first, Probe.Instance);

        Probe.DestroyInstance();
        Scene.Current.Step(new InputState());
        Assert.True(first.Node.IsDestroyed);
        var second = Probe.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.Node.IsDestroyed);
    }
}

[Collection("GameState")]
public class SimpleObjPoolTests
{
    private sealed class Item { }

    [Fact]
    public void Full_pool_drops_returns_and_prefill_can_exceed_the_cap()
    {
        int recycled = 0;
        var pool = new SimpleObjPool<Item>(1, _ => recycled++);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal(2, pool.UsedCount);
        pool.Recycle(a);
        // The cap is 1, so a is kept and b dropped, yet the recycle callback runs for both and
        // both leave the used count.
        pool.Recycle(b);
        Assert.Equal(0, pool.UsedCount);
        Assert.Equal(1, pool.IdleCount);
        Assert.Equal(2, recycled);
        Assert.Same(a, pool.Get());

        // AddToPoll ignores the cap: Get emptied the idle stack, so two additions give 2 of 1, as
        // the text below prints.
        pool.AddToPoll(new Item());
        pool.AddToPoll(new Item());
        Assert.Equal(2, pool.IdleCount);
        Assert.Equal("SimpleObjPool: item=[Item], inUse=[1], restInPool=[2/1] ", pool.ToString());
    }

    [Fact]
    public void Factory_makes_items_and_purge_empties_the_idle_stack()
    {
        int made = 0;
        var pool = new SimpleObjPool<Item>(4, null, () => { made++; return new Item(); });
        var x = pool.Get();
        pool.Recycle(x);
        pool.Purge();
        Assert.Equal(0, pool.IdleCount);
        // The purge discarded x, so this Get has to call the factory a second time.
        pool.Get();
        Assert.Equal(2, made);
    }
}
