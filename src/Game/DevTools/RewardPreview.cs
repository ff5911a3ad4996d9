using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the reward pop-ups over the home page, opened as their openers open them.
/// "reward:coin:N" a bought coin pack of N coins (":plain" a mission's coins, ":boosters" a booster pack) that
/// flies to the home counter when closed; "reward:prop:KIND" boosters (1 hint, 2 shuffle, 3 undo);
/// "reward:image:ID" a picture set unlocked by video; "reward:theme:ID" a theme won on the mission track;
/// "reward:mission" a picture set with a follow-up; "reward:vip" the subscriber's daily coins;
/// "reward:newimage" the new-pictures notice; "gift[:SKIN]" the gift box with a random draw.
/// </summary>
public sealed class RewardPreview : Component
{
    private static readonly (string File, string Bundle)[] Icons =
    {
        (GameDef.UILAYER_PATH_IMAGE, GameDef.UILAYER_PATH_IMAGE),
        (GameDef.UILAYER_PATH_BACKGROUND, "themeicon"),
    };

    private string[] _args = Array.Empty<string>();
    private bool _gift;
    private bool _opened;
    private float _waited;

    public static Node Build(Scene scene, string arg, bool gift)
    {
        MainPagePreview.Build(scene, 2);
        var node = new Node("RewardPreview");
        var view = node.AddComponent<RewardPreview>();
        view._args = arg.Split(':', StringSplitOptions.RemoveEmptyEntries);
        view._gift = gift;
        return node;
    }

    private string Arg(int i, string fallback) => i < _args.Length ? _args[i].ToLowerInvariant() : fallback;
    private int Number(int i, int fallback) => i < _args.Length && int.TryParse(_args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    protected override void Update()
    {
        if (_opened) return;
        var home = GameHomeLayer.Instance;
        if (home == null) return;
        if (_waited == 0)
        {
            // The icon archives the collection would have loaded, and the tools that read them.
            foreach (var (file, bundle) in Icons) AssetManager.GetInstance().LoadArchive(file, bundle, _ => { });
            ImagesUpdateTool.EnsureInScene();
            BackgroundUpdateTool.EnsureInScene();
        }
        _waited += Time.deltaTime;
        if (_waited < 1.2f) return;
        _opened = true;
        if (_gift) OpenGift();
        else OpenReward(home);
    }

    private static T? Open<T>(string name) where T : BaseUIForm
    {
        var form = UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        if (form == null) Log.Error($"RewardPreview: {name} did not open.");
        return form;
    }

    private void OpenGift()
    {
        var gift = Open<GameGiftLayer>(GameDef.UILAYER_GAMEGIFTLAYER);
        if (gift != null) gift.skinId = Arg(0, "4");
    }

    private void OpenReward(GameHomeLayer home)
    {
        switch (Arg(0, "coin"))
        {
            case "prop":
                int kind = Math.Clamp(Number(1, 1), 1, 3);
                ApplicationFacade.Notify(kind switch { 1 => ApplicationFacade.GamepropsHitChanceChange, 2 => ApplicationFacade.GamepropsShuffleChanceChange, _ => ApplicationFacade.GamepropsBackChanceChange }, 3);
                if (Open<GameGetPropLayer>(GameDef.UILAYER_GAMEGETPROPLAYER) is { } prop) (prop.BoosterType, prop.BoosterNum) = (kind, 3);
                break;
            case "image":
                if (Open<GameGetImageLayer>(GameDef.UILAYER_GAMEGETIMAGELAYER) is { } image) (image.UnlockIndex, image.ABIndex) = (Number(1, 2), 1);
                break;
            case "theme":
                if (Open<GameGetThemeLayer>(GameDef.UILAYER_GAMEGETTHEMELAYER) is { } theme)
                    (theme.UnlockIndex, theme._type) = (Number(1, 2), MisionItemType.Theme);
                break;
            case "mission":
                if (Open<GameGetMissionItemLayer>(GameDef.UILAYER_GAMEGETMISSIONITEMLAYER) is { } item)
                {
                    (item.UnlockIndex, item.mAbIndex, item._type) = (3, 1, MisionItemType.Atlas);
                    item.CloseCallBack = () => Log.Info("RewardPreview: the mission item's follow-up ran.");
                }
                break;
            case "vip":
                var subscription = GameSubscribeDataModel.GetInstance();
                subscription.VipStartTime = GameSubscribeDataModel.GetDateStr(GameClock.LocalNow.AddDays(-4));
                if (Open<GameGetVipCoinLayer>(GameDef.UILAYER_GAMEGETVIPCOINLAYER) is { } vip) vip.HideTarget = SceneHelper.FindTheChildNode(home.Node, "CoinRoot");
                break;
            case "newimage":
                Open<GameNewImageUpdateLayer>(GameDef.UILAYER_GAMENEWIMAGEUPDATELAYER);
                break;
            default:
                OpenCoins(home);
                break;
        }
    }

    /// <summary>As the shop does: the coins are credited first, and the counter catches up as they land.</summary>
    private void OpenCoins(GameHomeLayer home)
    {
        int coins = Number(1, 1500);
        int type = Arg(2, "pack") switch { "plain" => GameGetCoinLayer.PlainReward, "boosters" => GameGetCoinLayer.BoosterPack, _ => GameGetCoinLayer.CoinPack };
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, coins);
        var form = Open<GameGetCoinLayer>(GameDef.UILAYER_GAMEGETCOINLAYER);
        if (form == null) return;
        (form.GetCoins, form.GetCoinType, form.EnterIndex, form.ExtraNum) = (coins, type, type == GameGetCoinLayer.CoinPack ? 1 : 0, 2);
        var target = SceneHelper.FindTheChildNode(home.Node, "CoinIcon");
        form.CloseCallBackByCoins = (icon, amount) =>
        {
            if (target == null) return;
            AnimatorHelper.GetInstance().GetCoinsAnim(icon.Position, 20, icon, target, null, amount);
            Tween.DelayedCall(2.8f, () => ApplicationFacade.Notify(ApplicationFacade.CoinRefresh));
        };
    }

}
