/*
 * Builds an emergency support mail from files under the game's storage root, the platform name and
 * the SDK's version and mail text, then hands it to QVSDK. MyMailWithMultiAttach drives it;
 * NewestExceptionFile picks the one exception file and answers null when it has none, so a missing
 * or unreadable folder costs that attachment and not the mail.
 */
using Pondrel.Engine;

namespace Pondrel.Game;

public sealed partial class MySdkTool
{
    public const string EmergencyProductWord = "Pondrel";
    public const string ExceptionFolderName = "Exception";
    public const string ExceptionCountFileName = "exceptionCount.dat";

    /// <summary>
    /// Opens the mail composer for the support address with the save files, the loading record and the newest
    /// exception file attached (those that exist), for a player whose loading does not end.
    /// </summary>
    public static void MyMailWithMultiAttach()
    {
        string root = GameStorage.Path;
        var attachments = new[] { UserFileData.fileName, UserFileData.fileFeedBackNoEncryptName, GameLoadingLayer.ProgressFileName }
            .Select(f => Path.Combine(root, f)).Where(File.Exists).ToList();
        if (NewestExceptionFile(root) is { } exception) attachments.Add(exception);
        // On Android the subject runs "Pondrelandroid_", then the version, then "_Emergency".
        string subject = EmergencyProductWord + Platform() + "_" + QVSDK.getVersionName() + "_Emergency";
        string body = (LauguageMgr.GetInstance().ShowText("loadingemail") ?? "") + "\n----------------------------------------\n" + QVSDK.getEmailBody();
        Log.Info($"MySdkTool: support mail with {attachments.Count} attachments");
        QVSDK.mailWithMultiAttach(QVSDK.FEEDBACK_EMAIL, subject, body, attachments.ToArray());
    }

    /// <summary>
    /// GetInstance gives null before Awake or outside the current scene; the word is then
    /// "windows", the field's own starting value.
    /// </summary>
    private static string Platform() => GetInstance()?._gamePlatform ?? "windows";

    private static string? NewestExceptionFile(string root)
    {
        var folder = Path.Combine(root, ExceptionFolderName);
        if (!Directory.Exists(folder)) return null;
        try
        {
            // FirstOrDefault runs the lazy listing inside the try, so read errors are caught
            // below. A folder holding only the count file gives null.
            return new DirectoryInfo(folder).EnumerateFiles()
                .Where(f => f.Name != ExceptionCountFileName)
                .OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"MySdkTool: the exception files are not readable: {e.Message}");
            return null;
        }
    }
}
