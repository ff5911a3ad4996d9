using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the coin unlocks on the main page's collection tab, with 1000 coins: "coinunlock:image" taps a
/// locked coin picture of the list (the offer opens as the list opens it), "coinunlock:theme" opens the theme
/// offer for theme 2 at 500 coins.
/// </summary>
public static class CoinUnlockPreview
{
    public const int Coins = 1000;
    public const int ThemeId = 2, ThemePrice = 500;

    public static void Build(Scene scene, string arg)
    {
        bool theme = arg.Equals("theme", StringComparison.OrdinalIgnoreCase);
        MainPagePreview.Build(scene, GameMainLayer.ThemeTab, done =>
        {
            UserFileData.GetInstance().SetIntForKey(GameDef.MYCOIN, Coins);
            ImagesUpdateTool.EnsureInScene();
            BackgroundUpdateTool.EnsureInScene();
            done();
        }, page => Tween.DelayedCall(1f, () => Open(page, theme)));
    }

    private static void Open(GameMainLayer page, bool theme)
    {
        if (theme)
        {
            var form = UIManager.GetInstance().ShowUIForms(GameCoinThemeLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
            FormFields.Set(form, ("UnlockIndex", ThemeId), ("UnlockCoin", ThemePrice), ("ABIndex", 1));
            return;
        }
        var tab = page.Panel(GameMainLayer.ThemeTab)?.GetComponent<GameThemeAndImageLayer>();
        var list = tab?.ImageList;
        if (tab == null || list == null)
        {
            Log.Error("CoinUnlockPreview: the collection tab or its picture list is missing.");
            return;
        }
        tab.ShowSide(true);
        var locked = list.mAllImageItemDic.Values.FirstOrDefault(r => !r.IfUnlock && r.Type == ImageScrollView.ItemUnlockType.Coin);
        if (locked == null)
        {
            Log.Warn("CoinUnlockPreview: no locked coin picture in the list.");
            return;
        }
        list.UnlockImageClickCallBack(locked.ID);
    }
}
