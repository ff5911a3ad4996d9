using System.Reflection;

namespace Pondrel.Game.Framework;

/// <summary>
/// A singleton held by the services root, built on first use through T's non-public parameterless constructor.
/// A type marked <see cref="PlayerStateAttribute"/> is let go with the player's state.
/// </summary>
public abstract class FrameSingleton<T> where T : FrameSingleton<T>
{
    private static readonly ServiceSlot<T> Slot = new(PlayerStateAttribute.LifeOf(typeof(T)));

    public static T? Instance
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    public static T GetInstance()
    {
        var held = Slot.Value;
        if (held == null)
        {
            var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null) throw new InvalidOperationException("Non-public ctor() not found!");
            held = (T)ctor.Invoke(null);
            Slot.Value = held;
        }
        return held;
    }
}

/// <summary>Marks a singleton built from the player's files: it is let go when the player's state is read again.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PlayerStateAttribute : Attribute
{
    public static ServiceLife LifeOf(Type type) => type.IsDefined(typeof(PlayerStateAttribute), false) ? ServiceLife.Player : ServiceLife.Game;
}
