/*
 * Saves the notification's body as the theme number through BodyAsInt, so a missing or non-numeric
 * body stores 0.
 */
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>Stores the theme the player chose.</summary>
public sealed class ThemeIndexChangeCommand : SimpleCommand
{
    public override void Execute(INotification notification) =>
        UserFileData.GetInstance().SetIntForKey(GameDef.THEME_INDEX, notification.BodyAsInt());
}
