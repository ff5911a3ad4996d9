using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point <c>giftbag[:CLAIMED]</c>: puts the local content host's gift bag on the device as an update
/// would have left it, with its first CLAIMED steps taken, and queues its pop-up on the home tab.
/// </summary>
public static class GiftbagPreview
{
    public const string HostedTable = "pondrel/catalogues/EventsGiftConfig.csv";
    public const string HostedArchives = "pondrel/activitygift";
    public const int HostedBag = 3;

    public static void Build(Scene scene, string arg)
    {
        int claimed = int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Max(0, n) : 0;
        HostedEventsInstaller.Install(HostedTable, HostedArchives, GameGiftbagRun.LocalTableFolder, GameGiftbagRun.LocalTableName);
        var store = UserFileData.GetInstance();
        string key = GameDef.KeyGiftbagClaimState + HostedBag.ToString(CultureInfo.InvariantCulture);
        store.SetStringForKey(key, string.Concat(Enumerable.Range(0, claimed).Select(i => "*" + i.ToString(CultureInfo.InvariantCulture))));
        var run = GameGiftbagRun.mInstance ?? new Node(nameof(GameGiftbagRun)).AddComponent<GameGiftbagRun>();
        run.InitLocalAsset(_ => { });
        EventHomePreview.Build(scene, MainTabs.Home, 5, null, () =>
        {
            if (!run.mGiftbagRunDic.ContainsKey(HostedBag)) Log.Error($"GiftbagPreview: the hosted bag {HostedBag} is not running.");
            // Through the queue, as a start files it: it shows after the other home pop-ups, never over one.
            else
            {
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, HostedBag, GameGiftbagRun.PopUpType);
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
            }
        });
    }
}
