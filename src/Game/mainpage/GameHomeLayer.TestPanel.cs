/*
 * Start calls InitTestFunc once the layout's nodes are bound; with the test switch on, it ties
 * each button under the panel to a handler. Most handlers read a number through Field and then
 * write to the data models, send notifications, or do both, so the page's usual listeners refresh
 * what is shown. The panel has few input fields and several handlers share one, so the number
 * typed means a coin amount, a level, a picture or a fragment depending on the button pressed.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The home tab's developer panel "Test": coins, levels, stars, event progress, picture fragments and test groups
/// changed directly. It is active only while <see cref="GameTest.HomePageTest"/> is on (a debug build with --dev).
/// </summary>
public sealed partial class GameHomeLayer
{
    /// <summary>The banner test group's preference; nothing else reads it.</summary>
    public const string BannerGroupKey = "ad_banner_abtest_android";
    public const int PiggyTestProgress = 6000;
    public const int MissionClaimStep = 30;

    /// <summary>
    /// BindNodes fills the first whether or not the panel is used; the second is set only when the
    /// test switch is on, hence the null checks in the handlers.
    /// </summary>
    private Node? _testPanel, _testView;

    /// <summary>Shows the panel and wires its controls, or leaves it inactive.</summary>
    public void InitTestFunc()
    {
        var test = _testPanel;
        if (test == null) return;
        if (!GameTest.Ins.HomePageTest)
        {
            // Leaving here keeps every handler unregistered, so with the switch off the panel is
            // both hidden and unwired.
            test.SetActive(false);
            return;
        }
        test.SetActive(true);
        _testView = Required(test, "TestView");
        // Each name is that of a node looked up under the panel, so a new control needs a row here
        // and a node of the same name in the layout.
        var handlers = new (string Button, Action Action)[]
        {
            ("Test", () => _testView?.SetActive(true)), ("Close", () => _testView?.SetActive(false)),
            ("CoinButton", TestCoinFunc), ("LevelButton", TestLevelFunc), ("EventLevelButton", TestAddLotteryLevel),
            ("MissionButton", TestMissionFunc), ("MissionClaimButton", TestRecieve), ("TestEmailButton", MySdkTool.MyMailWithMultiAttach),
            ("LogTest", () => BackgroundUpdateTool.GetInstance()?.ShowDebugLog()), ("OpenEvent", () => GameTest.Ins.mOpenEvent = !GameTest.Ins.mOpenEvent),
            ("PigTest", TestPigFunc), ("SkipTest", () => GameTest.Ins.MainStageSkipTest = !GameTest.Ins.MainStageSkipTest),
            ("AddLottery", TestAddLottery), ("DeleteAllFile", TestDeleteAllFile), ("ChangeImageDebris", TestAddImageDebris),
            ("ChangeImageDebris2", TestAddImageDebris2), ("BannerGroup", TestBannerGroup), ("videoTest", TestVideo),
        };
        foreach (var (button, action) in handlers)
        {
            // The two flags mean no press animation but a click sound, as in Bind. Each pass of
            // the loop has its own action variable, so every button keeps its own handler.
            RigisterButtonObjectEvent(Required(test, button), _ => action(), false, true, System.Numerics.Vector2.Zero);
        }
        SetTestText("BannerGroup", "BannerGroup:" + Preferences.GetString(BannerGroupKey, "0"));
    }

    /// <summary>
    /// Does nothing when the button or its "Text" child is absent, so a changed layout costs only
    /// the label.
    /// </summary>
    private void SetTestText(string button, string text)
    {
        if (SceneHelper.FindTheChildNode(_testPanel, button) is { } node
            && SceneHelper.FindTheChildNode(node, "Text")?.GetComponent<Text>() is { } label) label.Value = text;
    }

    /// <summary>
    /// A missing field reads as empty text, which Field turns into 0.
    /// </summary>
    private string FieldText(string field) =>
        SceneHelper.FindTheChildNode(_testPanel, field)?.GetComponent<InputField>()?.Value ?? "";

    /// <summary>The field's integer (empty is 0); null when it holds something else, and the action is not done.</summary>
    private int? Field(string field)
    {
        string text = FieldText(field).Trim();
        if (text.Length == 0) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Log.Warn($"GameHomeLayer: the test field {field} holds '{text}', not a whole number.");
        return null;
    }

    private void TestCoinFunc()
    {
        if (Field("CoinInputField") is not int n) return;
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, n);
        // Whole-number division drops the remainder: 250 coins send 2, and 99 send 0.
        ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, n / 100);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
    }

    private void TestLevelFunc()
    {
        // An empty field counts as 0 and so assigns level 0; only text that is not a number leaves
        // the level alone.
        if (Field("LevelInputField") is int n) GameGlobalDataModel.GetInstance().CurLevel = n;
    }

    private void TestAddLotteryLevel()
    {
        // Uses the same input field as the main level, but sets the level of the event whose
        // configuration is current.
        if (Field("LevelInputField") is int n) EventsDataManager.GetInstance().SetCurLevel(EventGameDataModel.GetInstance().CurconfigID, n);
    }

    private void TestMissionFunc()
    {
        if (Field("MissionInputField") is not int n) return;
        ApplicationFacade.Notify(ApplicationFacade.StarChange, n);
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);
    }

    /// <summary>Moves the mission claim mark to the field's stars (within what is earned, by whole steps of 30) and unlocks what it passes.</summary>
    public void TestRecieve()
    {
        if (Field("MissionClaimInputField") is not int n) return;
        var missions = MissionDataModel.GetInstance();
        int stars = missions.StarCount;
        // The division rounds down to a whole step: with 95 stars and 70 typed, 70 / 30 gives 2
        // and the mark becomes 60. With 200 typed, the 95 stars are the limit and the mark becomes
        // 90.
        missions.MyClaimProgress = Math.Min(stars, n) / MissionClaimStep * MissionClaimStep;
        ApplicationFacade.Notify(ApplicationFacade.StarChange, 0);
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);
        if (!missions.StageData.TryGetValue(missions.MyStage, out var items)) return;
        var model = GameGlobalDataModel.GetInstance();
        foreach (var item in items)
        {
            // Targets are compared with the earned stars, and the walk ends at the first one above
            // them, so this relies on the stage's items being in ascending order of target.
            if (item.Target > stars) break;
            switch (item.misionItemType)
            {
                case MisionItemType.Atlas:
                    model.SetUnlockImageAsset(item.Reward1);
                    ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, item.Reward1);
                    break;
                case MisionItemType.Theme:
                    model.SetUnlockTheme(item.Reward1);
                    ApplicationFacade.Notify(ApplicationFacade.ThemeUnlock, item.Reward1);
                    break;
            }
        }
    }

    private static void TestPigFunc()
    {
        // Progress is only ever raised: 5999 becomes 6000, while 6000 or more stays as it is.
        // Without a record for the bank nothing happens.
        if (GameGlobalDataModel.GetInstance().PigPackStateInfoDic.TryGetValue(PiggyBankId, out var bank) && bank.Progress <= PiggyTestProgress - 1)
            bank.Progress = PiggyTestProgress;
    }

    private static void TestAddLottery()
    {
        var run = GameEventsRun.mInstance;
        // With no events run the id falls back to 0; the count is still written under it and only
        // the refresh is skipped.
        int id = run?.GetCurCollectEventId() ?? 0;
        EventsDataManager.GetInstance().SetCurLotteryCount(id, 99);
        run?.RefreshEventProgress(id);
    }

    /// <summary>Empties the downloaded events' and gift bags' folders; the folders stay.</summary>
    public static void TestDeleteAllFile()
    {
        foreach (var folder in new[] { "Activity", "ActivityGift" })
        {
            var path = Path.Combine(GameStorage.Path, folder);
            // Enumerating a folder that does not exist would throw, and a device that has
            // downloaded nothing may not have it.
            if (!Directory.Exists(path)) continue;
            foreach (var entry in Directory.EnumerateFileSystemEntries(path))
            {
                // The catch sits inside the loop so that one locked or protected entry is logged
                // and the rest are still deleted.
                try
                {
                    // Folders need the recursive call, since File.Delete fails on a directory.
                    if (Directory.Exists(entry)) Directory.Delete(entry, true);
                    else File.Delete(entry);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Info($"GameHomeLayer: the test delete left {entry}: {e.Message}");
                }
            }
        }
    }

    private void TestAddImageDebris()
    {
        if (Field("CoinInputField") is not int picture) return;
        // Gives the picture fragments 1 to 25 in one call; the picture's number comes from the
        // coin field.
        GameGlobalDataModel.GetInstance().SetCollectImageFragments(picture, Enumerable.Range(1, 25));
        ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, picture);
    }

    private void TestAddImageDebris2()
    {
        // Both numbers are read before anything changes, so a bad entry in either field leaves the
        // picture untouched.
        if (Field("CoinInputField") is not int picture || Field("LevelInputField") is not int fragment) return;
        GameGlobalDataModel.GetInstance().SetCollectImageFragments(picture, new[] { fragment });
        ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, picture);
    }

    private void TestBannerGroup()
    {
        if (Field("LevelInputField") is not int group) return;
        // The parsed number is stored rather than the typed text, so "007" is saved as "7".
        Preferences.SetString(BannerGroupKey, group.ToString(CultureInfo.InvariantCulture));
        SetTestText("BannerGroup", "BannerGroup:" + FieldText("LevelInputField"));
    }

    /// <summary>Flips the video group and the free-coins video's test letter: "C" when the group was on, else "A".</summary>
    private void TestVideo()
    {
        var test = GameTest.Ins;
        // The old value is kept because the letter follows it, not the new one: starting from off,
        // the first press turns the group on and gives "A", the second turns it off and gives "C".
        bool wasOn = test.videoGroup;
        test.videoGroup = !wasOn;
        string letter = wasOn ? "C" : "A";
        GameGlobalDataModel.GetInstance().CurGameBottomCoinVideotTest = letter;
        if (SceneHelper.FindTheChildNode(_testPanel, "videoTest") is { } button
            && button.GetComponentInChildren<Text>(true) is { } label) label.Value = letter;
    }
}
