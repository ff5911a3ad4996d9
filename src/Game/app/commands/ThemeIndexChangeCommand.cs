/*
 * Writes the notification's integer body to the player's stored data under THEME_INDEX, replacing
 * the earlier value.
 */
using Pondrel.Game.Framework;

namespace Pondrel.Game.App;

/// <summary>Stores the theme the player chose.</summary>
public sealed class ThemeIndexChangeCommand : SimpleCommand
{
    public override void Execute(INotification notification) =>
        UserFileData.GetInstance().SetIntForKey(GameDef.THEME_INDEX, notification.BodyAsInt());
}
