using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the coin unlocks on the main page's collection tab, with 1000 coins: "coinunlock:image" taps
/// the first locked coin picture of the picture list, "coinunlock:theme" the first locked coin theme of the theme
/// list; the offer opens as the list opens it.
/// </summary>
public static class CoinUnlockPreview
{
    public const int Coins = 1000;

    public static void Build(Scene scene, string arg)
    {
        bool theme = arg.Equals("theme", StringComparison.OrdinalIgnoreCase);
        MainPagePreview.Build(scene, MainTabs.Theme, done =>
        {
            UserFileData.GetInstance().SetIntForKey(GameDef.MYCOIN, Coins);
            done();
        }, page => Tween.DelayedCall(1f, () => Open(page, theme)));
    }

    private static void Open(GameMainLayer page, bool theme)
    {
        var tab = page.Panel(MainTabs.Theme)?.GetComponent<GameThemeAndImageLayer>();
        if (tab == null)
        {
            Log.Error("CoinUnlockPreview: the collection tab is missing.");
            return;
        }
        if (theme)
        {
            tab.ThemeFunc();
            var themes = tab.ThemeList;
            var lockedTheme = themes?.mAllThemeItemDic.Values.FirstOrDefault(r => !r.IfUnlock && r.Type == ImageScrollView.ItemUnlockType.Coin);
            if (themes == null || lockedTheme == null) Log.Warn("CoinUnlockPreview: no locked coin theme in the list.");
            else themes.ClickThemeCallBack(lockedTheme.ID);
            return;
        }
        tab.ImageFunc();
        var pictures = tab.ImageList;
        var lockedPicture = pictures?.mAllImageItemDic.Values.FirstOrDefault(r => !r.IfUnlock && r.Type == ImageScrollView.ItemUnlockType.Coin);
        if (pictures == null || lockedPicture == null) Log.Warn("CoinUnlockPreview: no locked coin picture in the list.");
        else pictures.UnlockImageClickCallBack(lockedPicture.ID);
    }
}
