using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// Adds a signed amount to one booster count. Counts stop at 0 as the coins do: a spend sent twice
/// must not leave the player owing boosters.
/// </summary>
public abstract class BoosterChangeCommand : SimpleCommand
{
    protected abstract string SaveKey { get; }

    public override void Execute(INotification notification)
    {
        var store = UserFileData.GetInstance();
        store.SetIntForKey(SaveKey, Totals.Add(store.GetIntForKey(SaveKey, 0), notification.BodyAsInt()));
    }
}

public sealed class ShuffleChangeCommand : BoosterChangeCommand
{
    protected override string SaveKey => GameDef.SHUFFLE_CHANCE;
}

public sealed class BackChangeCommand : BoosterChangeCommand
{
    protected override string SaveKey => GameDef.BACK_CHANCE;
}

public sealed class HitChangeCommand : BoosterChangeCommand
{
    protected override string SaveKey => GameDef.HIT_CHANCE;
}
