/*
 * Gives each T one shared instance: Instance takes it from the slot, which is handed Create to
 * build it, then runs Initialize under a lock if the flag is unset. Dispose only clears that flag.
 */
using System.Reflection;

namespace Pondrel.Game.Framework;

/// <summary>A thread-safe singleton held by the services root that initialises once (again after <see cref="Dispose"/>).</summary>
public abstract class SingleInstanceMode<T> where T : SingleInstanceMode<T>
{
    private static readonly ServiceSlot<T> Slot = new(Create);
    private static readonly object init_lock = new();

    protected bool IsInitialized;

    public static T Instance
    {
        get
        {
            var held = Slot.Get();
            lock (init_lock)
            {
                if (!held.IsInitialized)
                {
                    // Set before the call: the lock lets its own thread in again, so an Initialize
                    // that reads Instance would otherwise start itself over.
                    held.IsInitialized = true;
                    held.Initialize();
                }
            }
            return held;
        }
    }

    protected virtual void Initialize() { }

    public virtual void Dispose() { lock (init_lock) IsInitialized = false; }

    private static T Create()
    {
        // A class that declares no constructor gets a public one from the language, so it is
        // refused too.
        var ctors = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (ctors.Length != 1 || ctors[0].IsPublic || ctors[0].GetParameters().Length != 0)
            throw new InvalidOperationException(
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "Type {0} must have only one constructor which is private and no parameters required", typeof(T).Name));
        return (T)ctors[0].Invoke(null);
    }
}
