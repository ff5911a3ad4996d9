using System.Globalization;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Where the stand-in puts a mail with attachments ("mlWMA"): one folder per message under "outbox" in its own
/// folder, holding "message.txt" (address, subject, date, the attachments, then the body) and a copy of each
/// attachment that exists, so a developer can read exactly what the player would have sent.
/// </summary>
public sealed class MailOutbox
{
    public const string FolderName = "outbox";
    public const string MessageFileName = "message.txt";

    private readonly Func<DateTimeOffset> _clock;

    internal MailOutbox(string standInFolder, Func<DateTimeOffset> clock)
    {
        Folder = Path.Combine(standInFolder, FolderName);
        _clock = clock;
    }

    public string Folder { get; }

    /// <summary>Writes the message and its attachments; answers the message file.</summary>
    public string Write(string address, string subject, string body, IReadOnlyList<string> attachments)
    {
        var now = _clock();
        string dir = UniqueFolder(now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Safe(subject));
        Directory.CreateDirectory(dir);
        var copied = new List<string>();
        foreach (var path in attachments)
        {
            if (!File.Exists(path))
            {
                Log.Warn($"NativeSdk: the attachment '{path}' does not exist; the mail goes without it.");
                continue;
            }
            var target = UniqueFile(dir, Path.GetFileName(path));
            File.Copy(path, target);
            copied.Add(Path.GetFileName(target));
        }
        var text = new StringBuilder()
            .Append("To: ").Append(address).Append('\n')
            .Append("Subject: ").Append(subject).Append('\n')
            .Append("Date: ").Append(now.ToString("u", CultureInfo.InvariantCulture)).Append('\n')
            .Append("Attachments: ").Append(copied.Count == 0 ? "none" : string.Join(", ", copied)).Append("\n\n")
            .Append(body).Append('\n');
        var message = Path.Combine(dir, MessageFileName);
        File.WriteAllText(message, text.ToString());
        Log.Info($"NativeSdk: mail to {address} with {copied.Count} attachments written to '{dir}'.");
        return message;
    }

    private string UniqueFolder(string name)
    {
        var dir = Path.Combine(Folder, name);
        for (int n = 2; Directory.Exists(dir); n++) dir = Path.Combine(Folder, name + "-" + n.ToString(CultureInfo.InvariantCulture));
        return dir;
    }

    /// <summary>Two attachments of one name (or one named like the message) keep apart as "name-2", "name-3"...</summary>
    private static string UniqueFile(string dir, string name)
    {
        var path = Path.Combine(dir, name);
        for (int n = 2; File.Exists(path) || Path.GetFileName(path) == MessageFileName; n++)
            path = Path.Combine(dir, Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + Path.GetExtension(name));
        return path;
    }

    /// <summary>The subject as a folder name: letters, digits, "-", "_" and "." only, at most 60 of them.</summary>
    private static string Safe(string subject)
    {
        var sb = new StringBuilder();
        foreach (char c in subject)
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        var safe = sb.ToString().Trim('.');
        return safe.Length == 0 ? "mail" : safe.Length > 60 ? safe[..60] : safe;
    }
}
