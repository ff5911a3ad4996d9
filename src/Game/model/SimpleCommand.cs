namespace Pondrel.Game.Model;

/// <summary>A stateless handler made fresh for each notification of the name it is registered for.</summary>
public abstract class SimpleCommand
{
    public abstract void Execute(INotification notification);
}
