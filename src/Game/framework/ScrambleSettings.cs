using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The two scrambling keys: one for the save files, one for archives and downloaded tables.
/// Stored files depend on these values; change them only together with a migration.
/// </summary>
public static class ScrambleSettings
{
    public const string DefaultSaveKey = "mintcap";
    public const string DefaultContentKey = "pinetar!!!";

    private static byte[] _saveKey = Encoding.ASCII.GetBytes(DefaultSaveKey);
    // The build stamps the archive key it packed with into the game; the default stands when it does not.
    private static byte[] _contentKey = Encoding.UTF8.GetBytes(
        ArchiveScrambler.KeyFromAssembly(typeof(ScrambleSettings).Assembly, DefaultContentKey));

    /// <summary>The key of the save files, scrambled over their whole length.</summary>
    public static byte[] SaveKeyBytes => _saveKey;

    /// <summary>The key of archives (their first 50 bytes) and of downloaded catalogues and tables (whole length).</summary>
    public static byte[] ContentKeyBytes => _contentKey;

    public static string SaveKey
    {
        get => Encoding.ASCII.GetString(_saveKey);
        set => _saveKey = NonEmpty(value, Encoding.ASCII);
    }

    public static string ContentKey
    {
        get => Encoding.UTF8.GetString(_contentKey);
        set => _contentKey = NonEmpty(value, Encoding.UTF8);
    }

    private static byte[] NonEmpty(string value, Encoding encoding)
    {
        if (string.IsNullOrEmpty(value)) throw new ArgumentException("A scrambling key cannot be empty.");
        return encoding.GetBytes(value);
    }
}
