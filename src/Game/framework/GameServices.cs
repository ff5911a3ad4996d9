using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>How long a held value lives: as long as its root, or only until the player's state is read again from the files.</summary>
public enum ServiceLife
{
    Game,
    Player,
}

/// <summary>A held value that has something to finish (a quit write, a mediator to take back) when its root lets it go.</summary>
public interface IHeldService
{
    void Release();
}

/// <summary>
/// The one root of the game's process state: every singleton, scene singleton and piece of static state the game
/// keeps is held here, and <c>GetInstance()</c> reads it through a <see cref="ServiceSlot{T}"/>. The start-up road
/// builds it; a test that wants a fresh process builds a new one.
/// </summary>
public sealed class GameServices
{
    private static int _slots;
    private static volatile GameServices _current = new();

    private readonly object _gate = new();
    private object?[] _game = new object?[64];
    private object?[] _player = new object?[64];

    /// <summary>The root the game runs on.</summary>
    public static GameServices Current => _current;

    /// <summary>The clocks the game reads besides the engine's: the player's culture and the time since start.</summary>
    public ClockHooks Clocks { get; set; } = new();

    /// <summary>Makes <paramref name="root"/> the one the game runs on and returns the one it replaces.</summary>
    public static GameServices Install(GameServices root)
    {
        var old = _current;
        _current = root;
        return old;
    }

    // Which slots hold a type's instance or its static state, so one type can be forgotten alone.
    private static readonly List<(Type Owner, ServiceLife Life, int Slot)> Owners = new();

    internal static int NextSlot(Type held, ServiceLife life)
    {
        int slot = Interlocked.Increment(ref _slots) - 1;
        lock (Owners)
        {
            Owners.Add((held, life, slot));
            if (held.DeclaringType is { } owner) Owners.Add((owner, life, slot));
        }
        return slot;
    }

    /// <summary>Empties every slot that holds <paramref name="owner"/> or its static state: it starts afresh as in a new root.</summary>
    public void Forget(Type owner)
    {
        List<(ServiceLife Life, int Slot)> slots;
        lock (Owners) slots = Owners.Where(o => o.Owner == owner).Select(o => (o.Life, o.Slot)).ToList();
        foreach (var (life, slot) in slots) Write(life, slot, null);
    }

    internal object? Read(ServiceLife life, int slot)
    {
        var values = life == ServiceLife.Game ? _game : _player;
        return slot < values.Length ? Volatile.Read(ref values[slot]) : null;
    }

    internal void Write(ServiceLife life, int slot, object? value)
    {
        lock (_gate)
        {
            ref var values = ref life == ServiceLife.Game ? ref _game : ref _player;
            if (slot >= values.Length)
            {
                var grown = new object?[Math.Max(slot + 1, values.Length * 2)];
                values.CopyTo(grown, 0);
                values = grown;
            }
            Volatile.Write(ref values[slot], value);
        }
    }

    internal object? Exchange(ServiceLife life, int slot, object? value)
    {
        lock (_gate)
        {
            var old = Read(life, slot);
            Write(life, slot, value);
            return old;
        }
    }

    // The factory runs under the root's lock, so two threads asking at once share one value: slots with a factory
    // make plain state holders only.
    internal object ReadOrMake(ServiceLife life, int slot, Func<object> make)
    {
        lock (_gate)
        {
            if (Read(life, slot) is { } held) return held;
            var made = make();
            Write(life, slot, made);
            return made;
        }
    }

    /// <summary>
    /// The player's state as a new start reads it from the files: the save store writes what it holds, and the
    /// store with every model built from it is let go.
    /// </summary>
    public void ForgetPlayerState()
    {
        WriteBehind.FlushAll();
        object?[] dropped;
        lock (_gate)
        {
            dropped = _player;
            _player = new object?[dropped.Length];
        }
        ReleaseAll(dropped);
        Preferences.Save();
    }

    /// <summary>Lets go of everything held, finishing what each value has to finish; the player's part first.</summary>
    public void Release()
    {
        ForgetPlayerState();
        object?[] dropped;
        lock (_gate)
        {
            dropped = _game;
            _game = new object?[dropped.Length];
        }
        ReleaseAll(dropped);
    }

    private static void ReleaseAll(object?[] values)
    {
        foreach (var value in values)
            if (value is IHeldService held) held.Release();
    }
}

/// <summary>The game's own clock readings, which tests replace; a new set is the machine's again.</summary>
public sealed class ClockHooks
{
    public Func<CultureInfo> SystemCulture { get; set; } = () => CultureInfo.CurrentUICulture;
    public Func<double> RealTime { get; set; } = () => Time.realtimeSinceStartup;
}

/// <summary>
/// Where one value lives in the current <see cref="GameServices"/> root. The slot itself holds nothing, so a
/// static slot is only a key: a new root starts every slot empty (or at the value its factory makes).
/// </summary>
public sealed class ServiceSlot<T> where T : class
{
    private readonly int _slot;
    private readonly ServiceLife _life;
    private readonly Func<T>? _make;

    public ServiceSlot(ServiceLife life = ServiceLife.Game)
    {
        _life = life;
        _slot = GameServices.NextSlot(typeof(T), life);
    }

    /// <summary>A slot that makes its value with <paramref name="make"/> the first time a root is read.</summary>
    public ServiceSlot(Func<T> make, ServiceLife life = ServiceLife.Game)
    {
        _make = make;
        _life = life;
        _slot = GameServices.NextSlot(typeof(T), life);
    }

    /// <summary>The value the current root holds here, or null.</summary>
    public T? Value
    {
        get => GameServices.Current.Read(_life, _slot) as T;
        set => GameServices.Current.Write(_life, _slot, value);
    }

    /// <summary>Puts <paramref name="value"/> here and returns what was held, in one step.</summary>
    public T? Exchange(T? value) => GameServices.Current.Exchange(_life, _slot, value) as T;

    /// <summary>The value the current root holds here, made by the slot's factory when there is none yet.</summary>
    public T Get()
    {
        var root = GameServices.Current;
        return root.Read(_life, _slot) as T ?? (T)root.ReadOrMake(_life, _slot, _make!);
    }
}
