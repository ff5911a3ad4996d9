namespace Pondrel.Game.Model;

/// <summary>Base of commands, mediators and proxies: lets them send through the installed facade.</summary>
public abstract class Notifier
{
    public void SendNotification(string name, object? body = null, string? type = null) => ApplicationFacade.Notify(name, body, type);
}
