/*
 * Turns a fixed table of template builders into finished asset archives. Pack walks the table row
 * by row: it opens a writer for the archive, lets a matching Contents entry add its assets, runs
 * each builder with the shared context, and closes the writer into an AssetArchive. Builders draw
 * their sprites and fonts from that context, so its two source archives must be ready before Pack
 * runs. The context also gathers the node paths of the packed templates, so the node index has to
 * be written out after Pack, or it will lack them.
 */
using System.Diagnostics;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The object templates, by archive. To add a form: write a builder (a static method taking a
/// <see cref="FormContext"/> and returning the root node) and add a line to its archive here.
/// </summary>
public static class FormSet
{
    /// <summary>
    /// The rows hold delegates, so filling this table builds no nodes; a builder runs when Pack
    /// reaches its row. The Name beside a builder is what the archive and the node index receive.
    /// The builder names its root node itself and nothing compares the two, so rename both
    /// together. One builder can serve several templates through a lambda that fixes its extra
    /// argument: ShopItem_2_1, ShopItem_2_2 and ShopItem_2_3 call BuildCoinItem with 1, 2 and 3.
    /// The leaderboard row takes its whole list from TournamentForms.
    /// </summary>
    public static readonly (string File, string Bundle, (string Name, Func<FormContext, Node> Build)[] Forms)[] Archives =
    {
        ("common", "common", new (string, Func<FormContext, Node>)[] { (CanvasForm.Name, CanvasForm.Build) }),
        ("loading", "loading", new (string, Func<FormContext, Node>)[] { (LogoForm.Name, LogoForm.Build), (LoadingForm.Name, LoadingForm.Build) }),
        // The consent forms, opened at start-up before the main page.
        ("syslayer", "syslayer", new (string, Func<FormContext, Node>)[]
        {
            ("GameGDPRLayer", ConsentForms.BuildConsentLayer),
            ("GameATTLayer", ConsentForms.BuildTrackingLayer),
            ("GameATTPre1Layer", ConsentForms.BuildTrackingStep1),
            ("GameATTPre2Layer", ConsentForms.BuildTrackingStep2),
            ("GameATTPre3Layer", ConsentForms.BuildTrackingStep3),
            ("GameATTPre4Layer", ConsentForms.BuildTrackingStep4),
            ("GameATTPre5Layer", ConsentForms.BuildTrackingStep5),
            ("GameATTPre6Layer", ConsentForms.BuildTrackingGuide),
            ("GameATTHelpLayer", ConsentForms.BuildTrackingHelp),
        }),
        ("layer_1", "layer_1", new (string, Func<FormContext, Node>)[]
        {
            ("DemoFormLayer", DemoForms.BuildDemoForm),
            ("AboutTheGameLayer", AboutForms.BuildAboutLayer),
            ("DeleteDataLayer", AboutForms.BuildDeleteDataLayer),
            ("DeleteDataPopLayer", AboutForms.BuildDeleteDataPopLayer),
            ("DeleteProgressLayer", AboutForms.BuildDeleteProgressLayer),
            ("DemoPopLayer", DemoForms.BuildDemoPop),
            ("CoinPreb", DemoForms.BuildCoin),
            ("Pop_Tip", TipForms.BuildPopTip),
            ("Mission_LockTip", TipForms.BuildMissionLockTip),
            ("Events_LockTip", TipForms.BuildEventsLockTip),
            ("CoinAnima", EventPopUpForms.CoinTurn),
            ("YH", EventPopUpForms.Fireworks),
            ("Theme_LoadingMask", ThemeListForm.BuildLoadingMask),
            ("FaceBackItem", EventsPageForms.BuildSocialItem),
            ("AttGiftItem", EventsPageForms.BuildGiftItem),
            ("ErrorText", EventsPageForms.BuildNetworkHint),
            ("EventLoadingMask", EventsPageForms.BuildLoadingHint),
            ("EventThemeLoadingMask", EventsPageForms.BuildThemeLoadingMask),
            (MainPageForm.Name, MainPageForm.Build),
            ("GameBackgroundCanvas", BackgroundForms.BuildBackgroundCanvas),
            ("GamePlayBackgroundCanvas", BackgroundForms.BuildPlayBackgroundCanvas),
            ("GameChangeLayer", BackgroundForms.BuildChangeLayer),
            ("GamePlayLayer", PlayForms.BuildPlayLayer),
            ("ClearEff", PlayForms.BuildClearEff),
            ("CellClearEff", PlayForms.BuildCellClearEff),
            ("GameFailLayer", LevelLostForms.BuildFailLayer),
            ("GameReviveLayer", LevelLostForms.BuildReviveLayer),
            ("GameAddSeatLayer", LevelLostForms.BuildAddSeatLayer),
            ("GameNoMoreCoinLayer", LevelLostForms.BuildNoMoreCoinLayer),
            ("GamePauseLayer", PauseRateForms.BuildPauseLayer),
            ("GameRateLayer", PauseRateForms.BuildRateLayer),
            ("GameSetLayer", SettingsForms.BuildSetLayer),
            ("GameLanguageLayer", SettingsForms.BuildLanguageLayer),
            ("GameHelpLayer", SettingsForms.BuildHelpLayer),
            ("GameCoinSkipLayer", LevelLostForms.BuildCoinSkipLayer),
            ("GameOverLayer", LevelWonForms.BuildOverLayer),
            ("GameOverLayer_Event", LevelWonForms.BuildEventOverLayer),
            ("GameOverStarLayer", LevelWonForms.BuildStarLayer),
            ("GameOverSafeboxShowLayer", LevelWonForms.BuildSafeboxLayer),
            ("GameVideoLoading", LevelWonForms.BuildVideoLoading),
            ("HelpTip_1", HelpTipForms.BuildHelpTip1),
            ("HelpTip_2", HelpTipForms.BuildHelpTip2),
            ("HelpTip_3", HelpTipForms.BuildHelpTip3),
            ("HelpTip_Event", HelpTipForms.BuildHelpTipEvent),
            ("Mission_Item_1", MissionForms.BuildThemeItem),
            ("Mission_Item_2", MissionForms.BuildCoinItem),
            ("Mission_Item_3", MissionForms.BuildGiftItem),
            ("Mission_Item_4", MissionForms.BuildSeasonHeader),
            ("Mission_Item_5", MissionForms.BuildSafeBox),
            ("MissionHelpTip", MissionPopUpForms.BuildHelpTip),
            ("GameSafeboxShowLayer", MissionPopUpForms.BuildSafeboxLayer),
            ("GameOverCupShowLayer", MissionPopUpForms.BuildCupLayer),
            ("GameNewSeasonLayer", SeasonForms.BuildNewSeasonLayer),
            ("GameMainPageShowShopLayer", PanelShowForms.BuildShop),
            ("GameMainPageShowMissionLayer", PanelShowForms.BuildMission),
            ("GameMainPageShowThemeLayer", PanelShowForms.BuildTheme),
            ("GameGetCoinLayer", RewardForms.BuildCoinLayer),
            ("GameGetPropLayer", RewardForms.BuildPropLayer),
            ("GameGetImageLayer", RewardForms.BuildImageLayer),
            ("GameGetMissionItemLayer", RewardForms.BuildMissionItemLayer),
            ("GameGetThemeLayer", RewardForms.BuildThemeLayer),
            ("GameGetVipCoinLayer", RewardForms.BuildVipCoinLayer),
            ("GameNewImageUpdateLayer", RewardForms.BuildNewImageUpdateLayer),
            ("GamePlayBottomVideoLayer", FreeGiftForms.BuildOfferLayer),
            ("GamePlayBottomVideoCountLayer", FreeGiftForms.BuildCountLayer),
            ("GamePlayBottomVideoRewardLayer", FreeGiftForms.BuildRewardLayer),
            ("GameCoinImageLayer", CoinUnlockForms.BuildImageLayer),
            ("GameCoinThemeLayer", CoinUnlockForms.BuildThemeLayer),
            ("GameGiftLayer", GiftForms.BuildGiftLayer),
            ("Gift_Card", GiftForms.BuildCard),
            ("GameEmailLayer", PromptForms.BuildEmailLayer),
            ("GameDeepLinkRewardLayer", DeepLinkForms.BuildRewardLayer),
            ("GameDeepLinkErrorLayer", DeepLinkForms.BuildErrorLayer),
            ("GameGiftCodeLayer", DeepLinkForms.BuildGiftCodeLayer),
            ("GameNotifyLayer", PromptForms.BuildNotifyLayer),
            ("GameCloudDataSyncLayer", CloudSaveForms.BuildSignInLayer),
            ("GameCloudDataSyncLoadingLayer", CloudSaveForms.BuildLoadingLayer),
            ("GameCloudDataSyncErrorLayer", CloudSaveForms.BuildErrorLayer),
            ("GameCloudDataSyncSelectLayer", CloudSaveForms.BuildSelectLayer),
            ("GameCloudDataSyncSelectWarnLayer", CloudSaveForms.BuildSelectWarnLayer),
            ("GameCloudDataSignOutLayer", CloudSaveForms.BuildSignOutLayer),
            ("GameCloudDataRewardLayer", CloudSaveForms.BuildRewardLayer),
            ("GameFacebookLayer", PromptForms.BuildFacebookLayer),
            ("GameOutOfMemLayer", PromptForms.BuildOutOfMemLayer),
            ("GameTipWindowLayer", PromptForms.BuildTipWindowLayer),
            ("GameWinStreak", PromptForms.BuildWinStreak),
            ("ShopGroupRoot_1", ShopForms.BuildGroupRoot1),
            ("ShopGroupRoot_2", ShopForms.BuildGroupRoot2),
            ("ShopGroupRoot_3", ShopForms.BuildGroupRoot3),
            ("ShopItem_1_1", ShopForms.BuildSubscribeItem),
            ("ShopItem_1_4", ShopForms.BuildNoAdsItem),
            ("ShopItem_2_1", ctx => ShopForms.BuildCoinItem(ctx, 1)),
            ("ShopItem_2_2", ctx => ShopForms.BuildCoinItem(ctx, 2)),
            ("ShopItem_2_3", ctx => ShopForms.BuildCoinItem(ctx, 3)),
            ("ShopItem_3_1", ShopForms.BuildPackItem),
            ("ShopItem_booster_1", ShopForms.BuildBoosterItem),
            ("GamePurchaseLoading", ShopForms.BuildPurchaseLoading),
            ("GameSubscribeLayer", SubscribeForms.BuildSubscribeLayer),
            ("GameTurntableLayer", WheelForms.BuildTurntableLayer),
            ("GameDailyTaskLayer", DailyTaskForms.BuildDailyTaskLayer),
            ("GameShopPackLayer", OfferForms.BuildShopPackLayer),
            ("GameOverPigShowLayer", OfferForms.BuildPigShowLayer),
            ("GamePigPackLayer", OfferForms.BuildPigPackLayer),
            ("EventGameLayer", EventGameForms.BuildHost),
            ("GamePlayEventLayer", EventGameForms.BuildBoard),
            ("GameHelpModelLayer", EventGameForms.BuildHelpModel),
            ("SelectedCellView", EventGameForms.BuildTray),
            (RisingGameForms.TemplateName, RisingGameForms.Build),
            (DownGameForms.TemplateName, DownGameForms.Build),
            ("GameImagePreviewLayer", PicturePreviewForms.BuildPreviewLayer),
            ("ImagePreViewItem", PicturePreviewForms.BuildPreviewItem),
            ("GameVideoImageLayer", PicturePreviewForms.BuildVideoLayer),
            ("GameImageDownLoadHint", PictureStorageForms.BuildDownLoadHint),
            ("GameConfirmDeleteLayer", PictureStorageForms.BuildConfirmDelete),
            ("GameDeleteUnuseLayer", PictureStorageForms.BuildDeleteUnuse),
        }),
        ("leaderboard", "leaderboard", TournamentForms.Templates),
    };

    /// <summary>What an archive holds besides its templates (texts, atlases), added first, by archive file.</summary>
    public static readonly Dictionary<string, Action<ArchiveWriter, FormContext>> Contents = new(StringComparer.Ordinal)
    {
        ["leaderboard"] = LeaderboardArchive.Add,
    };

    /// <summary>
    /// Builds every archive of the table with one shared context and returns them in table order.
    /// No exception is caught here: when a builder asks the context for a sprite or font that is
    /// missing, the BuildException leaves this method at once, the current archive is not finished,
    /// later ones are not begun, and the caller gets no list. The node index only ever appends, so
    /// a second call with the same context would list the templates twice.
    /// </summary>
    public static List<AssetArchive> Pack(ArchiveOutput output, FormContext ctx)
    {
        // Gains one archive per table row, so a full run ends with five. The list is not fed back
        // into the context: a builder cannot reach an archive packed earlier in this loop through
        // it.
        var list = new List<AssetArchive>();
        // Table order decides the order of building, of the returned list and of the entries in
        // the node index.
        foreach (var (file, bundle, forms) in Archives)
        {
            // A fresh stopwatch for each archive, started before the writer is opened, so that the
            // time covers opening it, its extra contents and the building of its templates.
            var timer = Stopwatch.StartNew();
            // This writer belongs to one pass of the loop: what is added before Finish below goes
            // into this archive alone.
            var w = output.Begin(file, bundle);
            // The look-up goes by File, not by Bundle, and is case-sensitive, so a key in Contents
            // must match the row's File exactly; a misspelt key is passed over without an error.
            // Only leaderboard has an entry, and the other four archives go straight to their
            // templates.
            if (Contents.TryGetValue(file, out var content)) content(w, ctx);
            // Builds the node tree and hands it over in one step. Going through NodeIndex rather
            // than calling the writer directly matters: it records the node paths first and then
            // adds the template to the writer, so a template added straight to the writer would be
            // missing from form-nodes.json. Paths are taken relative to the root, which itself is
            // recorded as an empty path; a form made with DialogRoot therefore has its script
            // listed under the script's type name with the path "".
            foreach (var (name, build) in forms) ctx.NodeIndex.AddTemplate(w, name, build(ctx));
            // Finish comes after the last template, and its result is what joins the list. The
            // stopwatch is passed still running.
            list.Add(output.Finish(w, timer));
        }
        // Reached only when all the archives were finished, so the list is never a partial one.
        return list;
    }
}
