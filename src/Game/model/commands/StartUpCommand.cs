namespace Pondrel.Game.Model;

/// <summary>Start-up has created the facade; nothing to do yet.</summary>
public sealed class StartUpCommand : SimpleCommand
{
    public override void Execute(INotification notification) { }
}
