/*
 * Checks the two steps of warming up code before it runs. IlReferences.Of lists the methods and
 * types that one method body names, and JitWarmUp.CompileReached follows such references from root
 * types and returns the methods it compiled. The nested types are small samples, each reaching
 * code in a different way, and Board, the main root, has one method for each way.
 */
using System.Reflection;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

public sealed class JitWarmUpTests
{
    /// <summary>
    /// A struct, so List&lt;Spot&gt; needs native code of its own and can't share the code that
    /// serves reference types.
    /// </summary>
    private readonly record struct Spot(int X);

    private abstract class Shapes<T>
    {
        public abstract T Make();
        public static int Count<TItem>(IEnumerable<TItem> items) => items.Count();
    }

    private static class Counter
    {
        public static int Count(List<Spot> spots) => spots.Count;
    }

    /// <summary>
    /// Activator creates the object, so no constructor call on Made appears in the code; only the
    /// closed type argument leads to it.
    /// </summary>
    private static class Maker<T>
    {
        public static T Make() => Activator.CreateInstance<T>();
    }

    private sealed class Made
    {
        public int Value() => 7;
    }

    private static class Spawner
    {
        public static T Spawn<T>() where T : new() => new();
    }

    private sealed class Spawned
    {
        public int Value() => 8;
    }

    private interface IShape { int Area(); }

    /// <summary>
    /// Board.Area calls through IShape, so the call names only the interface method; creating a
    /// Square is what leads to Square.Area.
    /// </summary>
    private sealed class Square : IShape
    {
        public int Area() => 4;
    }

    private sealed class Board
    {
        private readonly List<Spot> _spots = new();
        public int Add(int x)
        {
            _spots.Add(new Spot(x));
            return Counter.Count(_spots);
        }
        public string Name() => string.Concat("a", "b");
        public Made Build() => Maker<Made>.Make();
        public Spawned Spawn() => Spawner.Spawn<Spawned>();
        public int Area() => ((IShape)new Square()).Area();
        public Func<int, Spot> Spotter() => x => new Spot(x);
        public Type Row() => typeof(Spot[]);
    }

    private static bool Ours(Assembly a) => a == typeof(JitWarmUpTests).Assembly;

    /// <summary>
    /// Searches non-public methods too, because AddWithResize is private to List. A wrong name
    /// gives null, which then fails the Contains check that uses it.
    /// </summary>
    private static MethodBase Method(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)!;

    [Fact]
    public void Reaching_follows_our_code_and_the_closed_generic_code_of_others_but_no_other_foreign_code()
    {
        var compiled = JitWarmUp.CompileReached(new[] { typeof(Board), typeof(Shapes<>) }, Ours);

        Assert.Contains(Method(typeof(Board), nameof(Board.Add)), compiled);
        Assert.Contains(Method(typeof(Counter), nameof(Counter.Count)), compiled);                // ours, reached, not a root
        Assert.Contains(Method(typeof(List<Spot>), "Add"), compiled);                             // a closed generic of another assembly
        Assert.Contains(Method(typeof(List<Spot>), "AddWithResize"), compiled);                   // followed inside foreign generic code
        Assert.Contains(Method(typeof(Made), nameof(Made.Value)), compiled);                      // made by reflection in our generic type
        Assert.Contains(Method(typeof(Spawned), nameof(Spawned.Value)), compiled);                // made in our generic method
        Assert.Contains(Method(typeof(Square), nameof(Square.Area)), compiled);                   // made here, called through its interface
        // Board.Name calls string.Concat, so a string method is reached here and must still be
        // left out.
        Assert.DoesNotContain(compiled, m => m.DeclaringType == typeof(string));                  // foreign, not generic: its own image holds it
        Assert.DoesNotContain(compiled, m => m.IsAbstract || m.ContainsGenericParameters);       // Shapes<T> is open, Make abstract
        Assert.Empty(JitWarmUp.CompileReached(Array.Empty<Type>(), Ours));
    }

    [Fact]
    public void A_body_names_its_calls_delegates_and_types_closed_in_its_own_generic_context()
    {
        var (spotter, _) = IlReferences.Of(Method(typeof(Board), nameof(Board.Spotter)));
        // The lambda captures nothing, so the compiler puts its body in a nested class whose name
        // contains "<>c".
        Assert.Contains(spotter, m => m.DeclaringType!.Name.Contains("<>c") && m.Name.Contains("Spotter")); // the lambda
        Assert.Contains(typeof(Func<int, Spot>).GetConstructors()[0], spotter);

        var (_, rowTypes) = IlReferences.Of(Method(typeof(Board), nameof(Board.Row)));
        Assert.Contains(typeof(Spot[]), rowTypes);

        // Inside List<Spot>.Add its own calls come back over Spot, not over T.
        var (inList, _) = IlReferences.Of(Method(typeof(List<Spot>), "Add"));
        Assert.Contains(Method(typeof(List<Spot>), "AddWithResize"), inList);

        // An abstract method has no body to read, so both lists are empty.
        var (none, noTypes) = IlReferences.Of(Method(typeof(Shapes<int>), nameof(Shapes<int>.Make)));
        Assert.Empty(none);
        Assert.Empty(noTypes);
    }
}
