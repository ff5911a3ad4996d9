using Pondrel.Engine;

namespace Pondrel.Game.Model;

/// <summary>
/// The link between a screen or model and the notifications it reacts to. Registered when its owner
/// is created and removed when it is destroyed. A mediator states in its constructor what it answers,
/// one <c>On(notice, handler)</c> line a notification; the interest list and the dispatch follow from those lines.
/// </summary>
public abstract class Mediator
{
    private readonly Dictionary<string, Action<INotification>> _handlers = new(StringComparer.Ordinal);
    private readonly List<string> _interests = new();

    protected Mediator(string mediatorName, object? viewComponent = null)
    {
        MediatorName = mediatorName;
        ViewComponent = viewComponent;
    }

    public string MediatorName { get; }
    public object? ViewComponent { get; set; }

    /// <summary>
    /// False once the view is destroyed or left behind in a scene that is no longer the current one: such a view
    /// answers nothing. A mediator without a view component (a model's) always hears.
    /// </summary>
    public bool Hears => ViewComponent switch
    {
        Component view => !view.IsDestroyed && view.Node.Scene == Scene.Current,
        Node node => !node.IsDestroyed && node.Scene == Scene.Current,
        _ => true,
    };

    /// <summary>The notification names this mediator handles; asked once, when it is registered.</summary>
    public virtual IList<string> ListNotificationInterests() => _interests;

    public virtual void HandleNotification(INotification notification)
    {
        if (!Hears || !_handlers.TryGetValue(notification.Name, out var handler)) return;
        handler(notification);
    }

    public virtual void OnRegister() { }
    public virtual void OnRemove() { }

    protected void On(Notice notice, Action handler) => Add(notice, _ => handler());

    /// <summary>Answers a notice whose body this handler does not need.</summary>
    protected void On<T>(Notice<T> notice, Action handler) => Add(notice, _ => handler());

    protected void On<T>(Notice<T> notice, Action<T> handler) =>
        Add(notice, n => { if (notice.TryRead(n, MediatorName, out var body)) handler(body); });

    /// <summary>Answers a notice whose sender also names a kind (the notification's type).</summary>
    protected void On<T>(Notice<T> notice, Action<T, string?> handler) =>
        Add(notice, n => { if (notice.TryRead(n, MediatorName, out var body)) handler(body, n.Type); });

    /// <summary>One answer to several notices, none of whose bodies it reads.</summary>
    protected void On(IEnumerable<INotice> notices, Action handler)
    {
        foreach (var notice in notices) Add(notice, _ => handler());
    }

    private void Add(INotice notice, Action<INotification> handler)
    {
        if (_handlers.TryGetValue(notice.Name, out var earlier))
        {
            _handlers[notice.Name] = earlier + handler;
            return;
        }
        _handlers[notice.Name] = handler;
        _interests.Add(notice.Name);
    }
}
