using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

public sealed class JitWarmUpTests
{
    private abstract class Shapes<T>
    {
        public abstract T Make();
        public static int Count<TItem>(IEnumerable<TItem> items) => items.Count();
    }

    private sealed class Plain
    {
        private int _n;
        public Plain() { }
        public int Next() => ++_n;
        public static string Name<T>() => typeof(T).Name;
        private sealed class Inner { public void Step() { } }
    }

    [Fact]
    public void Plain_methods_and_nested_types_compile_and_open_generics_and_abstract_ones_are_passed_over()
    {
        // Plain: its constructor and Next, Inner's Step and constructor; Name<T> is open, Shapes<T> entirely.
        Assert.Equal(4, JitWarmUp.Compile(new[] { typeof(Plain), typeof(Shapes<>) }));
        Assert.Equal(0, JitWarmUp.Compile(Array.Empty<Type>()));
    }
}
