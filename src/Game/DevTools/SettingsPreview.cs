using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the settings pages over the home tab, opened as the player opens them: "settings" presses the
/// home tab's settings button, "language[:XX]" then the language row (XX, e.g. "DE", is chosen in the picker),
/// "help:PAGE" the help row, turned to the page (1 to 6); "testpanel" the home tab's developer panel. Debug builds only.
/// </summary>
public static class SettingsPreview
{
    public const float OpenAfter = 1f, NextAfter = 1f;

    public static void BuildSettings(Scene scene, string _) => Build(scene, null);

    public static void BuildLanguage(Scene scene, string arg) => Build(scene, set =>
    {
        set.LanguageFunc();
        if (!Enum.TryParse<GameLauguage>(arg, true, out var pick) || pick == GameLauguage.Null) return;
        Tween.DelayedCall(NextAfter, () =>
        {
            if (UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMELANGUAGE) is GameLanguageLayer picker) picker.SelectLanguage(pick.ToString());
        });
    });

    public static void BuildHelp(Scene scene, string arg) => Build(scene, set =>
    {
        set.HelpFunc();
        int page = int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? Math.Clamp(p, 1, GameHelpLayer.itemCount) : 1;
        if (page == 1) return;
        Tween.DelayedCall(NextAfter, () =>
        {
            if (UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMEHELP) is GameHelpLayer help) help.DotFunc(page);
        });
    });

    /// <summary>"testpanel": the home tab with the home test switch on and its test panel open.</summary>
    public static void BuildTestPanel(Scene scene, string _)
    {
        GameTest.Ins.HomePageTest = true;
        var model = GameGlobalDataModel.GetInstance();
        EventHomePreview.Build(scene, MainTabs.Home, HomeEntrancesPreview.DefaultLevel, null, () =>
        {
            model.MainPopLayerCheckDir.Clear();
            model.mHomeIfHavePop = true;
            Tween.DelayedCall(OpenAfter, () =>
            {
                var view = GameHomeLayer.Instance is { } home ? SceneHelper.FindTheChildNode(home.Node, "TestView") : null;
                if (view == null) Log.Error("SettingsPreview: the home tab has no test panel.");
                else view.SetActive(true);
            });
        });
    }

    private static void Build(Scene scene, Action<GameSetLayer>? then)
    {
        var model = GameGlobalDataModel.GetInstance();
        EventHomePreview.Build(scene, MainTabs.Home, HomeEntrancesPreview.DefaultLevel, null, () =>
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
