using System.Reflection;

namespace Pondrel.Game.Framework;

/// <summary>A plain process-wide singleton, built on first use through T's non-public parameterless constructor.</summary>
public abstract class FrameSingleton<T> where T : FrameSingleton<T>
{
    public static T? Instance;

    public static T GetInstance()
    {
        if (Instance == null)
        {
            var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null) throw new InvalidOperationException("Non-public ctor() not found!");
            Instance = (T)ctor.Invoke(null);
        }
        return Instance;
    }
}
