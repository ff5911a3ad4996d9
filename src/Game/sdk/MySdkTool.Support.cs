using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Support, rating, mail, the daily notifications, links and vibration: what screens of many subsystems ask the
/// facade for. None of it needs the facade's own state, so the members are static and work before it exists.
/// </summary>
public sealed partial class MySdkTool
{
    /// <summary>The app's store application id.</summary>
    public const string ANDROID_PACK_NAME = "pondrelapp";
    /// <summary>The app's numeric store id.</summary>
    public const string ANDROID_APP_ID = "6450012345";
    public const string IOS_APP_NAME = "Pondrel";
    public const string IOS_APP_ID = "";

    public const string MailProductWord = "Pondrel_";
    /// <summary>Daily notifications scheduled per batch, one a day at 20:00.</summary>
    public const int NotificationBatch = 30;
    public const int NotificationHour = 20;
    public const int NotificationTitleCount = 7;
    public const int NotificationContentCount = 9;
    public const long VibrateMilliseconds = 50;

    // ---------- rating, mail, links ----------

    /// <summary>Opens the store's rating of the app.</summary>
    public static void MyRate() => QVSDK.rateAppSystem(ANDROID_PACK_NAME, ANDROID_APP_ID);

    /// <summary>The feedback mail to the support address, with the SDK's device facts as its body.</summary>
    public static void MyEmail()
    {
        string subject = MailProductWord + Platform() + "_" + QVSDK.getVersionName() + "_FeedBack";
        QVSDK.emailTo(QVSDK.getEmailBody(), QVSDK.FEEDBACK_EMAIL, subject);
    }

    /// <summary>
    /// The emergency mail of a player whose loading does not end: the save files, the loading record and this
    /// run's newest exception report, each only when it exists.
    /// </summary>
    public static void MyMailWithMultiAttach()
    {
        string root = GameStorage.Path;
        var paths = new List<string>
        {
            root + "/" + UserFileData.fileName,
            root + "/" + UserFileData.fileFeedBackNoEncryptName,
            root + "/" + GameLoadingLayer.ProgressFileName,
        };
        if (ExceptionManager.GetInstance() is { } reports) paths.Add(reports.GetLastestFilePath());
        var attachments = paths.Where(File.Exists).ToArray();
        string subject = MailProductWord + Platform() + "_" + QVSDK.getVersionName() + "_Emergency";
        string body = "-----------------" + (LauguageMgr.GetInstance().ShowText("loadingemail") ?? "") + QVSDK.getEmailBody();
        Log.Info($"MySdkTool: emergency mail with {attachments.Length} attachments");
        QVSDK.mailWithMultiAttach(MySdkToolSettings.EmergencyEmail, subject, body, attachments);
    }

    /// <summary>The support FAQ, contact allowed, with the player's id, level and coins.</summary>
    public static void ShowFAQsWithMetadata()
    {
        var model = GameGlobalDataModel.GetInstance();
        string[] keys = { "userid", "level", "coins" };
        string[] values =
        {
            QVSDK.getTGADistinctID(),
            model.CurLevel.ToString(CultureInfo.InvariantCulture),
            model.MyCoins.ToString(CultureInfo.InvariantCulture),
        };
        HelpshiftWrapper.ShowFAQsWithMetadata(1, keys, values, keys.Length, null, 0);
    }

    /// <summary>The maker's page on the social network.</summary>
    public static void MyFacebook() => QVSDK.faceBook(MySdkToolSettings.FacebookPageName, MySdkToolSettings.FacebookPageId);

    public static void MyOpenUrl(string url) => QVSDK.openUrl(url);

    /// <summary>The app's page of the system settings.</summary>
    public static void MyGotoSet() => QVSDK.goToSet();

    /// <summary>Does nothing on this platform: purchases are restored when the products are asked for.</summary>
    public static void MyRestore() => QVSDK.restorePurchase();

    private static string Platform() => GetInstance()?._gamePlatform ?? "windows";

    // ---------- notifications ----------

    /// <summary>
    /// 1 when the app may post notifications. Otherwise opens the prompt that asks the player to allow them, which
    /// goes on with the post-win chain when it closes, and answers 2; 1 again when the prompt cannot open, so the
    /// chain does not stop there.
    /// </summary>
    public static int CheckNotifPermission()
    {
        if (QVSDK.isNotificationEnabled() == 1) return 1;
        var prompt = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMENOTIFY, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameNotifyLayer>();
        if (prompt == null)
        {
            Log.Warn("MySdkTool.CheckNotifPermission: the notification prompt did not open; the chain goes on.");
            return 1;
        }
        prompt.IfGameSuc = true;
        return 2;
    }

    /// <summary>
    /// When daily notifications are on: replaces the last batch by 30 notifications at 20:00 on 30 days in a row,
    /// starting today when it is not yet 20:00, with texts that move on by one each game day.
    /// </summary>
    public static void MyPushNotification()
    {
        var store = UserFileData.GetInstance();
        if (!store.GetBoolForKey(GameDef.NOTIFIC_STATE, false)) return;
        MyCancelNotification();
        var (hours, minutes) = DelayToNotificationHour(GameClock.LocalNow);
        int first = store.GetIntForKey(GameDef.LOCAL_NOTIF_ID, 1);
        store.SetIntForKey(GameDef.LOCAL_NOTIF_ID, first + NotificationBatch);
        int gameDay = Math.Max(0, GameGlobalDataModel.GetInstance().GameDay);
        for (int d = 0; d < NotificationBatch; d++)
        {
            var (title, content) = NotificationTexts(d + gameDay);
            QVSDK.startNotification(first + d, d, hours, minutes, title, content);
        }
    }

    /// <summary>Cancels the batch scheduled last: the 30 ids below "id_77".</summary>
    public static void MyCancelNotification()
    {
        int next = UserFileData.GetInstance().GetIntForKey(GameDef.LOCAL_NOTIF_ID, 1);
        for (int id = next - NotificationBatch; id < next; id++) QVSDK.cancelNotificationById(id);
    }

    /// <summary>Hours and minutes from <paramref name="now"/> to the next 20:00 (the one of tomorrow from 20:00 on).</summary>
    internal static (int Hours, int Minutes) DelayToNotificationHour(DateTime now)
    {
        int h = now.Hour, m = now.Minute;
        if (h >= NotificationHour) return (43 - h, 60 - m);
        return m > 0 ? (NotificationHour - 1 - h, 60 - m) : (NotificationHour - h, 0);
    }

    /// <summary>The title and content of the notification <paramref name="step"/> days into the texts' cycle.</summary>
    internal static (string Title, string Content) NotificationTexts(int step)
    {
        var lang = LauguageMgr.GetInstance();
        string name = lang.ShowText("game_name") ?? "";
        string content = (lang.ShowText("push_notifytion_" + (step % NotificationContentCount + 1)) ?? "").Replace("{0}", name);
        string title = (lang.ShowText("push_title_" + (step % NotificationTitleCount + 1)) ?? "").Replace("{0}", name);
        return (title, content);
    }

    // ---------- vibration ----------

    /// <summary>A short vibration, when the player has vibration on.</summary>
    public static void MyVibrate()
    {
        if (UserFileData.GetInstance().GetBoolForKey(GameDef.VIBRATE_STATE, true)) QVSDK.vibrate(VibrateMilliseconds, 2);
    }

    // ---------- the support SDK's session callbacks ----------

    partial void SetSupportSessionCallBack()
    {
        var loom = QVSDKLoom.GetInstance();
        // The support SDK names these methods of this object; they run on the main thread, as its messages arrive there.
        void Receive(string method, Action<string> listener) =>
            NativeMessageRouter.Shared.Register(Name, method, text => { if (!loom.IsDestroyed) loom.QueueOnMainThread(() => listener(text), 0); });
        Receive(nameof(onSessionBeganListener), _ => onSessionBeganListener());
        Receive(nameof(onSessionEndedListener), _ => onSessionEndedListener());
        Receive(nameof(onDidReceiveNotificationListener), onDidReceiveNotificationListener);
        HelpshiftWrapper.SetSessionCallBack(Name, onSessionBeganListener, onSessionEndedListener, onDidReceiveNotificationListener);
    }

    public void onSessionBeganListener() => Log.Info("onSessionBeganListener");
    public void onSessionEndedListener() => Log.Info("onSessionEndedListener");
    public void onDidReceiveNotificationListener(string count) => Log.Info("onDidReceiveNotificationListener " + count);
}
