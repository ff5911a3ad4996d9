using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Reads the player's consent string (IAB TCF v2) once per install and reports which button the player left the
/// consent dialog with: "Continue", "Accept All" or "Confirm choice".
/// </summary>
public sealed class GDPRTcfTools : FrameSingleton<GDPRTcfTools>
{
    public const string HaveSendKey = "GDPR_TCF_HAVE_SEND";
    /// <summary>The maker's consent helper class; its "getTcfString" answers the string, or "" when there is none.</summary>
    public const string HelperClassName = "com.quorvel.GDPRTcf.GDPRTcfTools";
    public const string TcfStringCall = "getTcfString";
    private const int CoreBitsUsed = 186;

    /// <summary>The helper class of the platform it was made on; none where the platform has no such class.</summary>
    private INativePlatform? androidGDPRTcfTools;
    private INativePlatform? _handleOwner;

    private GDPRTcfTools() { }

    /// <summary>The consent string; throws where the platform has no consent helper.</summary>
    public string GetTcfString()
    {
        var platform = QVSDK.Platform;
        if (!ReferenceEquals(_handleOwner, platform))
        {
            _handleOwner = platform;
            androidGDPRTcfTools = platform.GetCompanionClass(HelperClassName);
        }
        if (androidGDPRTcfTools == null) throw new InvalidOperationException("the platform has no consent helper " + HelperClassName);
        return androidGDPRTcfTools.CallText(TcfStringCall) ?? "";
    }

    /// <summary>Sends the consent-string event once; a string that cannot be read throws and is tried again next time.</summary>
    public void HandleGDPRAbout()
    {
        if (Preferences.GetInt(HaveSendKey, 0) == 1) return;
        var tcf = GetTcfString();
        if (tcf.Length == 0) return;
        var bits = CoreBits(tcf);
        MySdkTool.MyDebugLog($"gdpr tcf bits {bits.Length}: {bits}");
        var button = ButtonOf(bits);
        MySdkTool.MyTGAEvent("wux_GDPR_TCF", new[] { "button" }, new[] { button });
        Preferences.SetInt(HaveSendKey, 1);
    }

    /// <summary>The core segment as "0"/"1" characters, most significant bit of the first byte first.</summary>
    public static string CoreBits(string tcf)
    {
        var core = tcf.Split('.')[0].Replace('_', '/').Replace('-', '+');
        core = core.PadRight((core.Length + 3) / 4 * 4, '=');
        var bytes = Convert.FromBase64String(core);
        var bits = new StringBuilder(bytes.Length * 8);
        foreach (var b in bytes) bits.Append(Convert.ToString(b, 2).PadLeft(8, '0'));
        if (bits.Length < CoreBitsUsed) throw new FormatException($"the consent string's core has {bits.Length} bits, fewer than {CoreBitsUsed}");
        return bits.ToString();
    }

    public static string ButtonOf(string bits)
    {
        int Bit(int i) => bits[i] - '0';
        if (2 * Bit(106) + Bit(107) == 1) return "Continue";
        // Special feature 1, purposes 1-10 consented, legitimate-interest transparency for purposes 2, 3, 5-10.
        var needed = new[] { 140 }.Concat(Enumerable.Range(152, 10)).Concat(new[] { 177, 178 }).Concat(Enumerable.Range(180, 6));
        foreach (var i in needed)
        {
            if (Bit(i) == 1) continue;
            MySdkTool.MyDebugLog("gdpr tcf: bit " + i + " is 0");
            return "Confirm choice";
        }
        return "Accept All";
    }
}
