using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Deleting the player's account, the same steps whichever road asked for it (the deletion screens or the privacy
/// page): every copy of the player's data on the device, the cloud save, what the native SDK keeps, the sign-ins,
/// and a new analytics identity.
/// </summary>
public static class AccountDeletion
{
    private const string Suffix = "_delete";

    /// <summary>Runs every step, even after one failed; true only when all of them succeeded.</summary>
    public static bool Run()
    {
        MySdkTool.MyTGAEventTrigger(80);
        // Read before the native SDK forgets the player: the new identity counts on from the old one.
        string oldId = "";
        bool ok = Step("the analytics identity", () => { oldId = MySdkTool.GetTGADistinctID(); return true; });
        ok &= Step("the local save", () => UserFileData.GetInstance().DeleteFile());
        ok &= Step("the cloud save", () => { MySdkTool.DeleteAccountFileData(); return true; });
        ok &= Step("the native SDK's data", () => { QVSDK.clearQVSDKAllData(); return true; });
        ok &= Step("the sign-out", () => { ModelHooks.SignOut(); return true; });
        ok &= Step("the new analytics identity", () => { MySdkTool.SetTGADistinctID(NextDistinctId(oldId)); return true; });
        if (ok) Log.Info("AccountDeletion: the player's data is deleted.");
        else Log.Error("AccountDeletion: not every copy of the player's data could be deleted.");
        return ok;
    }

    private static bool Step(string what, Func<bool> step)
    {
        try
        {
            if (step()) return true;
            Log.Error($"AccountDeletion: {what} was not fully deleted.");
        }
        catch (Exception e) { Log.Exception(e, "AccountDeletion: " + what); }
        return false;
    }

    /// <summary>
    /// "abc" → "abc_delete1", "x_delete1" → "x_delete2", "x_delete" → "x_delete1". The last "_delete" counts, so an
    /// id with those letters earlier in it still counts on; one whose "_delete" is followed by anything but a number
    /// gains a fresh suffix.
    /// </summary>
    public static string NextDistinctId(string id)
    {
        int at = id.LastIndexOf(Suffix, StringComparison.Ordinal);
        if (at < 0) return id + Suffix + "1";
        var rest = id[(at + Suffix.Length)..];
        if (rest.Length == 0) return id + "1";
        if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < int.MaxValue)
            return id[..(at + Suffix.Length)] + (n + 1).ToString(CultureInfo.InvariantCulture);
        return id + Suffix + "1";
    }
}
