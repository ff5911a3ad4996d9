using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pondrel.Engine;

/// <summary>
/// Compiles the methods of the given types and what they reach on a worker, so the first time play reaches them
/// (the first board, the first taps) it runs them instead of waiting for the compiler. Nothing is run: only compiled.
/// </summary>
public static class JitWarmUp
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// How far <see cref="CompileReached"/> follows into code of other assemblies: only through closed generic
    /// code (the part ahead-of-time images cannot hold for our type arguments), this many calls deep.
    /// </summary>
    public const int ForeignDepth = 5;

    /// <summary>
    /// Compiles on a worker what <paramref name="roots"/> reach (<see cref="CompileReached"/>), then runs
    /// <paramref name="exercise"/> there: code that touches no shared state but runs paths play takes, whose first
    /// run would otherwise also bind the calls of its ahead-of-time code. The warm-up's garbage (its reading of
    /// bodies, the made-up work) is collected at its end, so that collection falls in the warm-up's time and not
    /// in the first level's. A failure is logged, never thrown.
    /// </summary>
    public static Task Start(IEnumerable<Type> roots, Func<Assembly, bool> ours, Action? exercise = null) => Task.Run(() =>
    {
        try { CompileReached(roots, ours); exercise?.Invoke(); }
        catch (Exception e) { Log.Warn($"JitWarmUp: {e.GetType().Name}: {e.Message}"); }
        GC.Collect();
    });

    /// <summary>
    /// Compiles the methods of <paramref name="roots"/> and, breadth first, every method their bodies reach: all of
    /// our assemblies' code (<paramref name="ours"/>) and, <see cref="ForeignDepth"/> calls deep, the closed generic
    /// code of others (a <c>List&lt;OurStruct&gt;</c>, a <c>Dictionary&lt;int, Our&gt;</c>), whose first call would
    /// otherwise compile on the spot. The types the bodies name are loaded on the way. Returns what was compiled.
    /// </summary>
    public static IReadOnlyList<MethodBase> CompileReached(IEnumerable<Type> roots, Func<Assembly, bool> ours)
    {
        var seen = new HashSet<MethodBase>();
        var types = new HashSet<Type>();
        var queue = new Queue<(MethodBase Method, int Foreign)>();
        void AddType(Type t)
        {
            if (!types.Add(t)) return;
            foreach (var m in MethodsOf(t))
                if (seen.Add(m)) queue.Enqueue((m, 0));
        }
        void AddOurs(Type[] args)
        {
            foreach (var a in args)
                if (ours(a.Assembly)) AddType(a);
        }
        foreach (var t in roots) AddType(t);
        var compiled = new List<MethodBase>();
        while (queue.Count > 0)
        {
            var (method, foreign) = queue.Dequeue();
            if (Prepare(method)) compiled.Add(method);
            foreach (var next in IlReferences.Of(method).Methods)
            {
                var type = next.DeclaringType;
                if (next.ContainsGenericParameters || type == null) continue;
                if (ours(type.Assembly))
                {
                    if (seen.Add(next)) queue.Enqueue((next, 0));
                    // What runs through a base class or an interface, or is made by reflection (a singleton, a component
                    // added by its type), names none of its methods: a type we make or hand to our generic code is taken whole.
                    if (next is ConstructorInfo) AddType(type);
                    if (type.IsConstructedGenericType) AddOurs(type.GetGenericArguments());
                    if (next.IsGenericMethod) AddOurs(next.GetGenericArguments());
                    continue;
                }
                int depth = foreign + 1;
                if (depth > ForeignDepth || !IsClosedGeneric(next) || !seen.Add(next)) continue;
                queue.Enqueue((next, depth));
                // A generic type's static constructor runs at its first use: have it compiled by then too.
                if (type.IsConstructedGenericType && type.TypeInitializer is { } init && seen.Add(init)) queue.Enqueue((init, depth));
            }
        }
        return compiled;
    }

    private static bool IsClosedGeneric(MethodBase m) => m.IsGenericMethod || m.DeclaringType is { IsConstructedGenericType: true };

    private static IEnumerable<MethodBase> MethodsOf(Type t)
    {
        if (t.ContainsGenericParameters) yield break;
        foreach (var m in t.GetMethods(All)) yield return m;
        foreach (var c in t.GetConstructors(All)) yield return c;
        foreach (var nested in t.GetNestedTypes(All))
            foreach (var m in MethodsOf(nested)) yield return m;
    }

    private static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall)) return false;
        try
        {
            // A virtual method gets its first entry point here: without one the runtime takes it as compiled already.
            m.MethodHandle.GetFunctionPointer();
            // Generic code is compiled for its type arguments: the declaring type's, then the method's own.
            var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes;
            var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes;
            if (typeArgs.Length + methodArgs.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, typeArgs.Concat(methodArgs).Select(a => a.TypeHandle).ToArray());
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or InvalidProgramException) { return false; }
    }
}
