using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the offer pop-ups over the home page, with the SDK facade and the countdown runner of the
/// game, so that a purchase goes through the stand-in store and the shop tab grants it. "pack:8|9|10" puts that
/// pack on offer (the ones before it bought) and opens its pop-up. "piggy:fill" runs a win's piggy-bank pop-up
/// on a bank that is filling, then its offer; "piggy:full" the win that fills the bank, then the full bank's
/// offer with its day counting down. A closed pop-up opens again a second later.
/// </summary>
public sealed class OfferPreview : Component
{
    public const int FillingProgress = 4200, LastFillProgress = 5700;
    /// <summary>Where the home tab's offer entrances stand, from the home tab's middle: the pop-ups fly there.</summary>
    public static readonly Vector2 EntranceOffset = new(-430, 560);

    private int _pack;
    private bool _piggy;
    private bool _winShown;
    private float _openAt;
    private float _clock;

    public static void BuildPack(Scene scene, string arg)
    {
        if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pack) || pack is < 8 or > 10)
        {
            if (arg.Length > 0) Log.Error($"OfferPreview: no pack '{arg}'; use 8, 9 or 10. Showing pack 8.");
            pack = 8;
        }
        Build(scene, () => OfferPack(pack)).GetComponent<OfferPreview>()!._pack = pack;
    }

    public static void BuildPiggy(Scene scene, string arg)
    {
        bool full = arg.Equals("full", StringComparison.OrdinalIgnoreCase);
        if (!full && arg.Length > 0 && !arg.Equals("fill", StringComparison.OrdinalIgnoreCase))
            Log.Error($"OfferPreview: no piggy view '{arg}'; use fill or full. Showing fill.");
        Build(scene, () =>
        {
            var bank = GameGlobalDataModel.GetInstance().PigPackStateInfoDic[GamePigPackLayer.BankId];
            bank.State = 1;
            bank.Progress = full ? LastFillProgress : FillingProgress;
        }).GetComponent<OfferPreview>()!._piggy = true;
    }

    private static Node Build(Scene scene, Action offer)
    {
        MainPagePreview.Build(scene, MainTabs.Home, done =>
        {
            new Node("MySdkTool").AddComponent<MySdkTool>();
            new Node("GameTimeManager").AddComponent<GameTimeManager>();
            MySdkTool.GetInstance()?.GetSDKConfig();
            offer();
            done();
        });
        var node = new Node("OfferPreview");
        node.AddComponent<OfferPreview>();
        return node;
    }

    /// <summary>The pack on offer with a little of its time gone; the packs before it bought, the ones after not offered.</summary>
    private static void OfferPack(int pack)
    {
        foreach (var (id, record) in GameGlobalDataModel.GetInstance().ShopPackStateInfoDic)
        {
            record.State = id < pack ? 3 : id == pack ? 1 : 0;
            if (id == pack) record.RemainingTime = GameGlobalDataModel.ShopPackOfferSeconds - 1234;
        }
        ApplicationFacade.Notify(ApplicationFacade.ShopPackCountdown, pack);
    }

    protected override void Update()
    {
        _clock += Time.deltaTime;
        var home = GameHomeLayer.Instance;
        if (home == null || !home.Node.ActiveInHierarchy || _clock < 1 || _clock < _openAt) return;
        // As after loading: the store's results are delivered.
        GameGlobalDataModel.GetInstance().IfLoadAllSuc = true;
        var ui = UIManager.GetInstance();
        if (_piggy && !_winShown)
        {
            _winShown = true;
            ui.ShowUIForms(GameOverPigShowLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
            return;
        }
        if (ui.IsShowing(GameOverPigShowLayer.NAME)) return;
        // Until the player closes it: then it opens again a second later.
        _openAt = float.MaxValue;
        var entrance = home.Node.TransformPoint(EntranceOffset);
        void Reopen() => _openAt = _clock + 1;
        if (_piggy) GamePigPackLayer.Open(entrance, Reopen);
        else GameShopPackLayer.Open(_pack, entrance, Reopen);
    }
}
