using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// The notification hub. Delivery is synchronous on the caller's thread: the command registered for
/// the name runs first, then every mediator interested in it, in the order the mediators were registered.
/// Main thread only: no lock, no queue.
/// </summary>
public abstract class Facade
{
    private readonly Dictionary<string, Func<SimpleCommand>> _commands = new();
    private readonly Dictionary<string, Mediator> _mediators = new();
    // Per name, the interested mediators with their registration number, kept in registration order.
    private readonly Dictionary<string, List<Mediator>> _observers = new();
    private readonly Dictionary<string, Proxy> _proxies = new();

    private static readonly ServiceSlot<Facade> Slot = new();

    /// <summary>Builds the facade of a services root that has none yet.</summary>
    protected static Func<Facade>? MakeFirst;

    public static Facade? Instance
    {
        get
        {
            if (Slot.Value is { } held) return held;
            var make = MakeFirst;
            if (make == null) return null;
            Install(make());
            return Slot.Value;
        }
        private set => Slot.Value = value;
    }

    /// <summary>Makes <paramref name="facade"/> the facade instance and runs its set-up steps.</summary>
    protected static void Install(Facade facade)
    {
        Instance = facade;
        facade.InitializeModel();
        facade.InitializeController();
        facade.InitializeView();
    }

    protected virtual void InitializeModel() { }
    protected virtual void InitializeController() { }
    protected virtual void InitializeView() { }

    // ---------- commands ----------
    public void RegisterCommand(string notificationName, Func<SimpleCommand> factory) => _commands[notificationName] = factory;
    public bool HasCommand(string notificationName) => _commands.ContainsKey(notificationName);
    public void RemoveCommand(string notificationName) => _commands.Remove(notificationName);

    /// <summary>True when a command or a mediator would receive the notification.</summary>
    public bool HasInterest(string notificationName) =>
        _commands.ContainsKey(notificationName) || (_observers.TryGetValue(notificationName, out var list) && list.Count > 0);

    // ---------- mediators ----------
    public void RegisterMediator(Mediator mediator)
    {
        if (_mediators.ContainsKey(mediator.MediatorName))
        {
            // A screen rebuilt before its old self was torn down: the newest one takes over the name.
            Log.Warn($"Facade: mediator '{mediator.MediatorName}' registered twice; the old one is replaced.");
            RemoveMediator(mediator.MediatorName);
        }
        _mediators[mediator.MediatorName] = mediator;
        foreach (var name in mediator.ListNotificationInterests().Distinct())
        {
            if (!_observers.TryGetValue(name, out var list)) _observers[name] = list = new List<Mediator>();
            list.Add(mediator);
        }
        mediator.OnRegister();
    }

    public Mediator? RetrieveMediator(string mediatorName) => _mediators.GetValueOrDefault(mediatorName);
    public bool HasMediator(string mediatorName) => _mediators.ContainsKey(mediatorName);

    public Mediator? RemoveMediator(string mediatorName)
    {
        if (!_mediators.Remove(mediatorName, out var mediator)) return null;
        foreach (var list in _observers.Values) list.Remove(mediator);
        mediator.OnRemove();
        return mediator;
    }

    // ---------- proxies ----------
    public void RegisterProxy(Proxy proxy)
    {
        _proxies[proxy.ProxyName] = proxy;
        proxy.OnRegister();
    }

    public Proxy? RetrieveProxy(string proxyName) => _proxies.GetValueOrDefault(proxyName);
    public bool HasProxy(string proxyName) => _proxies.ContainsKey(proxyName);

    public Proxy? RemoveProxy(string proxyName)
    {
        if (!_proxies.Remove(proxyName, out var proxy)) return null;
        proxy.OnRemove();
        return proxy;
    }

    // ---------- delivery ----------
    public void SendNotification(string notificationName, object? body = null, string? type = null) =>
        NotifyObservers(new Notification(notificationName, body, type));

    public void NotifyObservers(INotification notification)
    {
        if (_commands.TryGetValue(notification.Name, out var factory))
        {
            try { factory().Execute(notification); }
            catch (Exception e) { Log.Exception(e, $"Command for {notification.Name}"); }
        }
        if (!_observers.TryGetValue(notification.Name, out var list) || list.Count == 0) return;
        // Handlers may register or remove mediators; deliver to those present when the send began,
        // skipping any removed on the way.
        var snapshot = list.ToArray();
        foreach (var mediator in snapshot)
        {
            if (!ReferenceEquals(_mediators.GetValueOrDefault(mediator.MediatorName), mediator)) continue;
            try { mediator.HandleNotification(notification); }
            catch (Exception e) { Log.Exception(e, $"{mediator.MediatorName}.HandleNotification({notification.Name})"); }
        }
    }
}
