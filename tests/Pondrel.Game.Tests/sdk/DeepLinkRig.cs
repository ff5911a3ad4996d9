using System.Globalization;
using System.Security.Cryptography;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// The gift forms on the shipped templates, with the link manager in the scene, an issuer's key the game trusts,
/// the app at version 120 and the network clock at <see cref="Now"/>.
/// </summary>
internal sealed class DeepLinkRig : IDisposable
{
    public static readonly DateTime Now = new(2027, 3, 10, 12, 0, 30, DateTimeKind.Utc);
    public const int AppVersion = 120;

    public readonly RewardRig Rewards;
    public readonly ECDsa Issuer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    public readonly DeepLinkManager Manager;

    public DeepLinkRig(bool loaded = true, bool home = true)
    {
        Rewards = new RewardRig(coins: 4321, home: home, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_MAIN_POP_CHECK,
            ApplicationFacade.CMD_PAGE_TO_MAIN, ApplicationFacade.CMD_GIFTCODE_RECIEVED);
        Rewards.Native.Answer("QVgVe", AppVersion).Answer("getRNtUTS", new DateTimeOffset(Now).ToUnixTimeSeconds());
        DeepLinkSettings.PublicKey = Convert.ToBase64String(Issuer.ExportSubjectPublicKeyInfo());
        RewardRig.Model.IfLoadAllSuc = loaded;
        // The picture and theme tables: a gift's picture or theme must be one of theirs.
        Rewards.Forms.Load((GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG));
        var tables = CSVDataManager.GetInstance();
        RewardRig.Model.ImageAssetConfig = tables.LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, "ImageAssetConfig", false);
        RewardRig.Model.ThemeConfig = tables.LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, "ThemeConfig", false);
        Manager = new Node("DeepLinkManager").AddComponent<DeepLinkManager>();
        Rewards.Frames(1);
    }

    /// <summary>The main pairs of a gift without a window for version 120, then <paramref name="rewards"/>.</summary>
    public static List<KeyValuePair<string, string>> Gift(string id, params (string Key, string Value)[] rewards)
    {
        var pairs = new List<KeyValuePair<string, string>> { new("id", id), new("start", "0"), new("end", "0"), new("version", "120") };
        pairs.AddRange(rewards.Select(r => new KeyValuePair<string, string>(r.Key, r.Value)));
        return pairs;
    }

    public string Signed(IReadOnlyList<KeyValuePair<string, string>> pairs) => DeepLinkSignature.SignPayload(Issuer, pairs);

    /// <summary>A link text as the platform hands it over, for a plain payload.</summary>
    public static string LinkOf(string plain) => "pondrel://gift?" + DeepLinkHelper.keyTitle + DeepLinkHelper.Encrypt(plain);

    public string SignedLink(string id, params (string Key, string Value)[] rewards) => LinkOf(Signed(Gift(id, rewards)));

    /// <summary>A link arrives and, on the home page, the queue reaches it.</summary>
    public void Arrive(string link)
    {
        Manager.OnDeepLinkIntend(link);
        if (RewardRig.Model.IfInMainLayer && RewardRig.Model.IfLoadAllSuc) ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DEEPLINK_POP);
        Rewards.Frames(2);
    }

    public GameDeepLinkRewardLayer? Reward => Rewards.Shown<GameDeepLinkRewardLayer>(GameDeepLinkRewardLayer.NAME);
    public GameDeepLinkErrorLayer? Error => Rewards.Shown<GameDeepLinkErrorLayer>(GameDeepLinkErrorLayer.NAME);
    public string? ErrorTip => Error is { } e ? RewardRig.TextOf(e, "Tip") : null;
    public static string English(string key) => LauguageMgr.GetInstance().ShowText(key) ?? "";

    public string[] Granted => Rewards.SentWithBodies.Where(s => s.StartsWith("CMD_COIN_CHANGE", StringComparison.Ordinal) || s.StartsWith("CMD_GAMEPROPS_", StringComparison.Ordinal)).ToArray();

    public static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Issuer.Dispose();
        Rewards.Dispose();
    }
}
