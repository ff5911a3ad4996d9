using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the settings pages over the home tab, opened as the player opens them: "settings" presses the
/// home tab's settings button. Debug builds only.
/// </summary>
public static class SettingsPreview
{
    public const float OpenAfter = 1f, NextAfter = 1f;

    public static void BuildSettings(Scene scene, string _) => Build(scene, null);

    private static void Build(Scene scene, Action<GameSetLayer>? then)
    {
        var model = GameGlobalDataModel.GetInstance();
        EventHomePreview.Build(scene, GameMainLayer.HomeTab, HomeEntrancesPreview.DefaultLevel, null, () =>
        {
            model.MainPopLayerCheckDir.Clear();
            Tween.DelayedCall(OpenAfter, () =>
            {
                if (GameHomeLayer.Instance is not { } home) { Log.Error("SettingsPreview: the home tab did not show."); return; }
                model.CanTouch = true;
                home.SetFunc();
                if (then == null) return;
                Tween.DelayedCall(NextAfter, () =>
                {
                    if (UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMESET) is GameSetLayer set) then(set);
                    else Log.Error("SettingsPreview: the settings pop-up did not open.");
                });
            });
        });
    }
}
