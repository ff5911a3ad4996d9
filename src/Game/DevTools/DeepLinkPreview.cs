using System.Security.Cryptography;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the gift forms over the real home tab. "link:reward[:coins|boosters|picture|theme]" signs a gift
/// link with a key made for the view (its public half becomes the link key of this run) and hands it to the link
/// manager as the platform would, so it goes through the home queue; "link:error:CODE" queues the error form of a
/// link with that reason; "giftcode" opens the code entry, answered by the stand-in's test codes
/// ("WELCOME100", "BOOSTERS3"). Debug builds only.
/// </summary>
public sealed class DeepLinkPreview : Component
{
    public static readonly string[] Gifts = { "mixed", "coins", "boosters", "picture", "theme" };

    private string _kind = "reward";
    private string _arg = "mixed";
    private bool _done;

    public static Node Build(Scene scene, string arg, bool giftCode)
    {
        var words = (arg ?? "").Trim().ToLowerInvariant().Split(':', StringSplitOptions.RemoveEmptyEntries);
        var node = new Node("DeepLinkPreview");
        var view = node.AddComponent<DeepLinkPreview>();
        view._kind = giftCode ? "giftcode" : words.ElementAtOrDefault(0) ?? "reward";
        view._arg = words.ElementAtOrDefault(1) ?? (view._kind == "error" ? "3" : "mixed");
        if (MySdkTool.GetInstance() == null) new Node("MySdkTool").AddComponent<MySdkTool>();
        if (DeepLinkManager.GetInstance() == null) new Node("DeepLinkManager").AddComponent<DeepLinkManager>();
        MainPagePreview.Build(scene, MainTabs.Home);
        return node;
    }

    /// <summary>The plain payload of a preview gift.</summary>
    public static List<KeyValuePair<string, string>> GiftPairs(string gift, string id)
    {
        var pairs = new List<KeyValuePair<string, string>> { new("id", id), new("start", "0"), new("end", "0"), new("version", "1") };
        void Add(string k, string v) => pairs.Add(new(k, v));
        switch (gift)
        {
            case "coins": Add("1", "500"); break;
            case "boosters": Add("2", "3"); Add("3", "2"); Add("4", "2"); break;
            case "picture": Add("5", "301"); break;
            case "theme": Add("6", "501"); Add("1", "200"); break;
            default: Add("5", "301"); Add("1", "500"); Add("2", "3"); break;
        }
        return pairs;
    }

    protected override void Update()
    {
        if (_done) return;
        var page = Scene.Current.FindComponent<GameMainLayer>();
        if (page == null || !page.Started || page.CurIndex != MainTabs.Home) return;
        _done = true;
        var manager = DeepLinkManager.GetInstance()!;
        var model = GameGlobalDataModel.GetInstance();
        model.IfLoadAllSuc = true;
        model.IfInMainLayer = true;
        switch (_kind)
        {
            case "giftcode":
                if (UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEGIFTCODELAYER, GameDef.UILAYER_PATH_LAYER_1) == null)
                    Log.Error("DeepLinkPreview: the gift-code form did not open.");
                break;
            case "error":
                DeepLinkManager.infoPacket = new DeepLinkInfoPacket(int.TryParse(_arg, out int code) ? code : DeepLinkInfoPacket.ParseFailed);
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.DeepLink);
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
                break;
            default:
                using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    DeepLinkSettings.PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
                    var gift = Array.IndexOf(Gifts, _arg) >= 0 ? _arg : "mixed";
                    // A fresh id each time, so the view shows the gift, not "already claimed".
                    var payload = DeepLinkSignature.SignPayload(key, GiftPairs(gift, "preview" + Guid.NewGuid().ToString("N")[..8]));
                    manager.OnDeepLinkIntend("pondrel://gift?" + DeepLinkHelper.keyTitle + DeepLinkHelper.Encrypt(payload));
                }
                break;
        }
    }
}
