namespace Pondrel.Game.Model;

/// <summary>
/// The link between a screen or model and the notifications it reacts to. Registered when its owner
/// is created and removed when it is destroyed.
/// </summary>
public abstract class Mediator : Notifier
{
    protected Mediator(string mediatorName, object? viewComponent = null)
    {
        MediatorName = mediatorName;
        ViewComponent = viewComponent;
    }

    public string MediatorName { get; }
    public object? ViewComponent { get; set; }

    /// <summary>The notification names this mediator handles; asked once, when it is registered.</summary>
    public virtual IList<string> ListNotificationInterests() => Array.Empty<string>();
    public virtual void HandleNotification(INotification notification) { }
    public virtual void OnRegister() { }
    public virtual void OnRemove() { }
}
