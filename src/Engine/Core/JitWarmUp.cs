using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pondrel.Engine;

/// <summary>
/// Compiles the methods of the given types on a worker, so the first time play reaches them (the first board, the
/// first taps) it runs them instead of waiting for the compiler. Nothing is run: only compiled.
/// </summary>
public static class JitWarmUp
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles on a worker, then runs <paramref name="exercise"/> there: code that touches no shared state but
    /// instantiates the generic collections play uses, which compiling the types alone leaves to the first call.
    /// A failure is logged, never thrown.
    /// </summary>
    public static Task Start(IEnumerable<Type> types, Action? exercise = null) => Task.Run(() =>
    {
        try { Compile(types); exercise?.Invoke(); }
        catch (Exception e) { Log.Warn($"JitWarmUp: {e.GetType().Name}: {e.Message}"); }
    });

    /// <summary>Compiles every plain method and constructor of <paramref name="types"/> and their nested types; returns how many.</summary>
    public static int Compile(IEnumerable<Type> types)
    {
        int n = 0;
        foreach (var t in types) n += CompileType(t);
        return n;
    }

    private static int CompileType(Type t)
    {
        if (t.ContainsGenericParameters) return 0;
        int n = 0;
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall)) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException) { }
        }
        foreach (var nested in t.GetNestedTypes(All)) n += CompileType(nested);
        return n;
    }
}
