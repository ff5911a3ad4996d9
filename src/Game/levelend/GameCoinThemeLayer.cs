using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>Buys a locked theme for coins; the board's background changes to it at once.</summary>
[TemplateComponent]
public class GameCoinThemeLayer : CoinUnlockPopUp
{
    public const string NAME = GameDef.UILAYER_GAMECOINTHEMELAYER;

    public GameCoinThemeLayer() => ABIndex = 1;

    protected override string TipKey => "theme_unlock_tip";

    protected override string? ItemName() => BackgroundUpdateTool.GetInstance()?.GetBackgroundName(ABIndex, UnlockIndex);

    protected override void ApplyFontSizes(GameLauguage language)
    {
        if (language == GameLauguage.ZH) Resize("Tip", 52);
    }

    protected override void PrepareItem() =>
        RewardPopUp.ShowPicture(Node, "ThemeIcon", RewardPopUp.ThemeIcon(ABIndex, UnlockIndex), $"theme {UnlockIndex}");

    /// <summary>Unlocked and switched to first, then charged (the theme list reports the unlock).</summary>
    protected override void Unlock()
    {
        int id = UnlockIndex;
        BackgroundUpdateTool.GetInstance()?.LoadBackground(id);
        GameGlobalDataModel.GetInstance().SetUnlockTheme(id);
        ApplicationFacade.Notify(ApplicationFacade.ThemeUnlock, id);
        ApplicationFacade.Notify(ApplicationFacade.ThemeChange, id);
        Charge();
    }
}
