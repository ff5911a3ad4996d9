/*
 * Makes key pairs and signed gift links through two commands that share only the key file.
 * MakeKeys writes a P-256 pair as PEM files; Sign loads the private one, gathers the gift's fields
 * into a list of pairs, and passes them through DeepLinkSignature and then DeepLinkHelper.
 * Failures that are handled go to stderr with exit code 2, so stdout of a successful "sign" holds
 * the link alone and can be piped.
 */
using System.CommandLine;
using System.Security.Cryptography;
using Pondrel.Game;
using Pondrel.Game.Sdk;

namespace Pondrel.LinkSigner;

/// <summary>
/// Issues gift links for local testing: "keys" makes a key pair, "sign" writes a signed, scrambled link. The private
/// key stays where "keys" put it (never in the repository); the game trusts the public one through
/// PONDREL_LINK_PUBLIC_KEY or "link-key.pub" in its data folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var outDir = new Option<string>("--out") { Description = "Folder for link-key.pem (private) and link-key.pub (public).", Required = true };
        var keys = new Command("keys", "Make a key pair for signing gift links.") { outDir };
        keys.SetAction(parse => MakeKeys(parse.GetValue(outDir)!));

        var keyFile = new Option<string>("--key") { Description = "The private key (link-key.pem).", Required = true };
        var id = new Option<string>("--id") { Description = "The gift's id: letters, digits and \"+\".", Required = true };
        var rewards = new Option<string>("--rewards") { Description = "Reward pairs, e.g. \"1*500_2*3\" (1 coins, 2 hints, 3 shuffles, 4 undos, 5 picture id×100+pack, 6 theme id×100+pack).", Required = true };
        var version = new Option<int>("--version") { Description = "The lowest app version code that may claim it.", DefaultValueFactory = _ => 1 };
        var start = new Option<string>("--start") { Description = "First moment, yyyyMMddHHmm UTC, or 0 for none.", DefaultValueFactory = _ => "0" };
        var end = new Option<string>("--end") { Description = "Last moment, yyyyMMddHHmm UTC, or 0 for none.", DefaultValueFactory = _ => "0" };
        var prefix = new Option<string>("--prefix") { Description = "What stands before the payload.", DefaultValueFactory = _ => "pondrel://gift?" };
        var sign = new Command("sign", "Write a signed gift link.") { keyFile, id, rewards, version, start, end, prefix };
        sign.SetAction(parse => Sign(parse.GetValue(keyFile)!, parse.GetValue(id)!, parse.GetValue(rewards)!, parse.GetValue(version),
            parse.GetValue(start)!, parse.GetValue(end)!, parse.GetValue(prefix)!));

        var root = new RootCommand("Makes keys for and signs the game's gift links (local testing).") { keys, sign };
        return root.Parse(args).Invoke();
    }

    private static int MakeKeys(string folder)
    {
        Directory.CreateDirectory(folder);
        var privatePath = Path.Combine(folder, "link-key.pem");
        // An existing private key is never overwritten: it could not be recovered, and links
        // signed with it would not verify against a new public key. The check comes before a key
        // is made, so a refusal leaves both files as they were.
        if (File.Exists(privatePath))
        {
            Console.Error.WriteLine($"{privatePath} exists already; remove it first to make a new pair.");
            return 2;
        }
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        File.WriteAllText(privatePath, key.ExportPkcs8PrivateKeyPem());
        // Limits the file to its owner (mode 0600). Unix modes are not supported on Windows, where
        // this call would throw.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(privatePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var publicPath = Path.Combine(folder, DeepLinkSettings.PublicKeyFileName);
        File.WriteAllText(publicPath, key.ExportSubjectPublicKeyInfoPem());
        Console.WriteLine($"Private key: {privatePath} (keep it out of the repository)");
        // The variable gets the same public key as the file, as one line of Base64 without the PEM
        // header, so it fits in an environment variable.
        Console.WriteLine($"Public key:  {publicPath}: copy it into the game's data folder, or set {DeepLinkSettings.PublicKeyVariable}={Convert.ToBase64String(key.ExportSubjectPublicKeyInfo())}");
        return 0;
    }

    private static int Sign(string keyPath, string id, string rewards, int version, string start, string end, string prefix)
    {
        using var key = ECDsa.Create();
        // The import replaces the key object's parameters, curve included, with those in the file.
        // Text without a PEM key raises ArgumentException and a damaged key
        // CryptographicException; both are reported like an unreadable file.
        try { key.ImportFromPem(File.ReadAllText(keyPath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            Console.Error.WriteLine($"The key '{keyPath}' does not read: {e.Message}");
            return 2;
        }
        // A list, unlike a dictionary, keeps the order of the fields and lets a reward key occur
        // twice, as in "1*500_1*20". The version is written culture-independently.
        var pairs = new List<KeyValuePair<string, string>> { new("id", id), new("start", start), new("end", end), new("version", version.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        // "1*500_2*3" adds the pairs 1=500 and 2=3. Empty pieces are dropped, so a trailing or
        // doubled underscore does no harm.
        foreach (var piece in rewards.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = piece.Split('*');
            // Only the shape is checked: "1*" and "1*2*3" are refused, while the texts on both
            // sides go on as typed.
            if (kv.Length != 2 || kv[0].Length == 0 || kv[1].Length == 0)
            {
                Console.Error.WriteLine($"'{piece}' is no reward pair KEY*VALUE.");
                return 2;
            }
            pairs.Add(new(kv[0], kv[1]));
        }
        string payload;
        // Signing comes first and the signed text is then encrypted, so a reader has to undo the
        // encryption before it can check the signature. A FormatException from either step ends
        // the command without printing a link.
        try { payload = DeepLinkHelper.Encrypt(DeepLinkSignature.SignPayload(key, pairs)); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"The gift cannot be written as a link: {e.Message}");
            return 2;
        }
        // The key title stands between prefix and payload, so a custom --prefix replaces only what
        // comes before that title.
        Console.WriteLine(prefix + DeepLinkHelper.keyTitle + payload);
        return 0;
    }
}
