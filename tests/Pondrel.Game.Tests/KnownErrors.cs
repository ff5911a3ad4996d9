namespace Pondrel.Game.Tests;

/// <summary>Error lines that a rig's own set-up causes, declared once by the rigs that cause them.</summary>
internal static class KnownErrors
{
    /// <summary>
    /// Tables the shipped content does not hold yet; each goes once its issue ships it (none now: the list stays for
    /// the next table that is filed before its content).
    /// </summary>
    public static readonly string[] TablesNotShippedYet = { };

    /// <summary>A rig that plays a screen without the form archives: a form it asks for cannot be shown.</summary>
    public static readonly string[] NoFormArchives =
    {
        "UIManager", "no set of the file common", "common/common.ab", "no set of the file jsonconfig", "jsonconfig/jsonconfig.ab",
        "出现不可以预估的错误，请检查，参数 uiFormName=",
    };

    /// <summary>A rig that never loads the remote-config table: screens asking for its items find none.</summary>
    public static readonly string[] NoRemoteConfigTable = { "FirebaseConfigHelper: no item" };
}
