using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Receives gift links and gift-code answers for the whole run: a link is checked and shown as the reward or the
/// error form (queued on the main page when it is up, at once over a level); a redeem answer opens the same forms.
/// The answer is handled here rather than by the settings page, so it is not lost when that page closed first.
/// </summary>
public class DeepLinkManager : Component
{
    private static readonly ServiceSlot<DeepLinkManager> InsSlot = new();
    public static DeepLinkManager? Ins { get => InsSlot.Value; set => InsSlot.Value = value; }
    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState(), ServiceLife.Player);

    private sealed class HeldState
    {
        public DeepLinkInfoPacket? infoPacket;
        public bool recieveDeepLink;
    }

    /// <summary>The last link's packet; null when that link carried no gift.</summary>
    public static DeepLinkInfoPacket? infoPacket { get => Held.Get().infoPacket; set => Held.Get().infoPacket = value; }
    /// <summary>A link came before start-up had finished.</summary>
    public static bool recieveDeepLink { get => Held.Get().recieveDeepLink; set => Held.Get().recieveDeepLink = value; }

    /// <summary>The error code of an answer that does not read: the error form says the code is invalid.</summary>
    public const int InvalidCodeAnswer = 10;
    public const int AlreadyRedeemed = 2;

    public static DeepLinkManager? GetInstance() => Ins != null && !Ins.IsDestroyed ? Ins : null;

    protected override void Awake()
    {
        Ins = this;
        ApplicationFacade.Current.RegisterMediator(new DeepLinkManagerMediator(this));
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
        if (ApplicationFacade.Current.RetrieveMediator(DeepLinkManagerMediator.NAME) is DeepLinkManagerMediator m && m.Manager == this)
            ApplicationFacade.Current.RemoveMediator(DeepLinkManagerMediator.NAME);
    }

    public void OnDeepLinkIntend(string? data)
    {
        Log.Info("QVSDK   deeplink CallBack" + data);
        try
        {
            infoPacket = DeepLinkHelper.ParseDataToPacket(data);
        }
        catch (FormatException e)
        {
            Log.Warn("DeepLinkManager: the link is dropped: " + e.Message);
            return;
        }
        if (infoPacket == null)
        {
            Log.Error("deepLink 解析错误");
            return;
        }
        var model = GameGlobalDataModel.GetInstance();
        if (!model.IfLoadAllSuc)
        {
            recieveDeepLink = true;
            return;
        }
        if (!model.IfInMainLayer)
        {
            PopWindow(false);
            return;
        }
        QueueOnMainPage();
    }

    private static void QueueOnMainPage()
    {
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.DeepLink);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
        ApplicationFacade.Notify(ApplicationFacade.PageToMain);
    }

    public void CheckDeepLinkOnLoad()
    {
        if (recieveDeepLink) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.DeepLink);
    }

    /// <summary>Shows the last link's form; with nothing to show, a queued entry is released at once.</summary>
    public void PopWindow(bool mainPopList)
    {
        var packet = infoPacket;
        if (packet == null)
        {
            if (mainPopList) ReleaseQueue();
            return;
        }
        int code = packet.GetInvalidCode();
        if (code == DeepLinkInfoPacket.Claimable && !GiftRewards.Check(packet.GetAllKeys().Select(k => (k, packet.GetData(k))), out var why))
        {
            Log.Warn($"DeepLinkManager: the gift '{packet.GetID()}' is refused whole: {why}.");
            code = DeepLinkInfoPacket.ParseFailed;
        }
        if (code != DeepLinkInfoPacket.Claimable)
        {
            PopErrorWindow(0, code, mainPopList);
            return;
        }
        var form = OpenForm<GameDeepLinkRewardLayer>(GameDef.UILAYER_GAMEDEEPLINKREWARDLAYER, mainPopList);
        if (form == null) return;
        form.infoPacket = packet;
        form.mainPopList = mainPopList;
    }

    public void PopErrorWindow(int errorType, int errorCode, bool mainPoplist)
    {
        var form = OpenForm<GameDeepLinkErrorLayer>(GameDef.UILAYER_GAMEDEEPLINKERRORLAYER, mainPoplist);
        if (form == null) return;
        form.erorrType = errorType;
        form.erorrcode = errorCode;
        form.mainPopList = mainPoplist;
    }

    private static T? OpenForm<T>(string name, bool mainPopList) where T : Component
    {
        var form = UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        if (form != null) return form;
        Log.Error($"DeepLinkManager: the form {name} did not open.");
        if (mainPopList) ReleaseQueue();
        return null;
    }

    private static void ReleaseQueue() => ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);

    /// <summary>The redeem service's answer to a gift code: the reward form for a new gift, else the error form.</summary>
    public void CheckRedeemDode(string? answer)
    {
        var (code, gift) = ReadRedeemAnswer(answer);
        if (code != 0 || gift == null)
        {
            PopErrorWindow(1, code, false);
            return;
        }
        var form = OpenForm<GameDeepLinkRewardLayer>(GameDef.UILAYER_GAMEDEEPLINKREWARDLAYER, false);
        if (form == null) return;
        form.giftId = gift.Value.Id;
        form.openType = GameDeepLinkRewardLayer.GiftCode;
        foreach (var (key, value) in gift.Value.Rewards) form.ParseValue(key, value);
    }

    /// <summary>The answer's error code (0 for a gift that can be granted) and, for 0, the gift.</summary>
    internal static (int Code, (string Id, List<(string Key, string Value)> Rewards)? Gift) ReadRedeemAnswer(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return Malformed("it is empty");
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            if (answer.Contains("\"code\":10", StringComparison.Ordinal)) return (InvalidCodeAnswer, null);
            int code = root.GetProperty("code").GetInt32();
            if (code != 0) return (code, null);
            var gift = root.GetProperty("data")[0];
            var id = gift.GetProperty("RD_ID").GetString();
            if (!GiftClaims.IsValidId(id)) return Malformed($"the gift id '{id}' is not letters, digits, '.', '_' and '-'");
            if (GiftClaims.IsClaimed(id!)) return (AlreadyRedeemed, null);
            using var rewards = JsonDocument.Parse(gift.GetProperty("RD_RW").GetString() ?? "");
            var pairs = rewards.RootElement.EnumerateObject()
                .Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText())).ToList();
            if (!GiftRewards.Check(pairs, out var why)) return Malformed(why);
            return (0, (id!, pairs));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            return Malformed(e.Message);
        }
    }

    private static (int, (string, List<(string, string)>)?) Malformed(string why)
    {
        Log.Warn("DeepLinkManager: the gift-code answer is refused: " + why);
        return (InvalidCodeAnswer, null);
    }
}
