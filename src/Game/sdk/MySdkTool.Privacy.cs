using Pondrel.Game.Framework;
using Pondrel.Game.Online;

namespace Pondrel.Game.Sdk;

/// <summary>What the privacy page and the account deletion ask of the native SDK.</summary>
public partial class MySdkTool
{
    /// <summary>Deletes the player's cloud save file of this game.</summary>
    public static void DeleteAccountFileData() => QVSDK.DeleteFirebaseFile(CS_ConfigTable.cs_gameName, UserFileData.fileName);

    /// <summary>The mail program, addressed to the privacy contact, with the device facts as the body.</summary>
    public static void PrivacySendEmail()
    {
        string subject = MailProductWord + Platform() + "_" + QVSDK.getVersionName() + "_PrivacyFeedBack";
        QVSDK.emailTo(QVSDK.getEmailBody(), MySdkToolSettings.PrivacyEmail, subject);
    }
}
