using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the shop: "shop[:GROUP]" opens the main page on the shop tab scrolled to a group (14 the ads
/// removal, 1001 to 1003 the timed packs, each put on offer for the view, 4000 the boosters, 5000 the coins);
/// "subscribe" opens the subscription offer over it. The SDK facade and the countdown runner run as in the game,
/// so a tap on a price buys through the stand-in store and the grant follows.
/// </summary>
public static class ShopPreview
{
    public static readonly int[] Groups = { 0, ShopScrollView.NoAdsGroup, 1001, 1002, 1003, ShopScrollView.BoosterGroup, ShopScrollView.CoinGroup };

    public static void Build(Scene scene, string arg, bool subscribe)
    {
        int group = 0;
        if (!subscribe && arg.Length > 0 && (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out group) || Array.IndexOf(Groups, group) < 0))
        {
            Log.Error($"ShopPreview: no group '{arg}'; use one of {string.Join(", ", Groups.Skip(1))}. Showing the top of the list.");
            group = 0;
        }
        MainPagePreview.Build(scene, MainTabs.Shop, done =>
        {
            OfferPack(group);
            var node = new Node("ShopPreview");
            var runner = node.AddComponent<Runner>();
            runner.Group = group;
            runner.Subscribe = subscribe;
            new Node("MySdkTool").AddComponent<MySdkTool>();
            new Node("GameTimeManager").AddComponent<GameTimeManager>();
            MySdkTool.GetInstance()?.GetSDKConfig();
            done();
        });
    }

    /// <summary>Puts the pack of a pack group on offer: the packs before it bought, it counting down.</summary>
    private static void OfferPack(int group)
    {
        int pack = group - 993;
        if (pack is < 8 or > 10) return;
        var model = GameGlobalDataModel.GetInstance();
        foreach (var (id, record) in model.ShopPackStateInfoDic)
        {
            record.State = id < pack ? 3 : id == pack ? 1 : 0;
            if (id == pack) record.RemainingTime = GameGlobalDataModel.ShopPackOfferSeconds - 1234;
        }
    }

    private sealed class Runner : Component
    {
        public int Group;
        public bool Subscribe;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            var shop = Scene.Current.FindComponent<GameShopLayer>();
            if (shop?.List?.Content == null || !shop.Node.ActiveInHierarchy) return;
            _done = true;
            GameGlobalDataModel.GetInstance().IfLoadAllSuc = true;
            if (Group != 0 && shop.List.GroupFrames.TryGetValue(Group, out var frame))
                shop.List.Content.AnchoredPosition = new Vector2(0, -RectTransform.Of(frame).AnchoredPosition.Y);
            if (Subscribe) GameSubscribeLayer.Open(SceneHelper.FindTheChildNode(shop.Node, "CoinRoot"));
        }
    }
}
