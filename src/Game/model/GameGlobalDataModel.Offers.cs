/*
 * Keeps the time-limited offers as small state machines saved as text in the user store. Each
 * check method reads its record, repairs missing parts, moves the state on by comparing the saved
 * time with the local clock, and writes the result back. Screens then use the in-memory records,
 * and the setters change one and save it at once. No timer runs here: remaining times are worked
 * out during a check or setter and are not saved. A check must therefore have filled the records
 * before the setters have any effect.
 */
using System.Globalization;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>The offer records: the three timed shop packs, the piggy bank and the in-game bottom coin video.</summary>
public sealed partial class GameGlobalDataModel
{
    /// <summary>
    /// 48 hours. The next pack waits 12 hours after a purchase, and a full piggy bank stays open
    /// for 24 hours.
    /// </summary>
    public const long ShopPackOfferSeconds = 172800;
    public const long ShopPackNextDelaySeconds = 43200;
    public const long PigPackFullSeconds = 86400;
    public const int PigPackFullProgress = 6000;
    public const int PigPackStartProgress = 1500;
    /// <summary>
    /// Trigger time, count and NewDayClick, in the order the save method writes them.
    /// </summary>
    public const string BottomCoinVideoDefaultText = "0*0*1";

    public readonly Dictionary<int, ShopPackStateinfo> ShopPackStateInfoDic = new();
    public readonly Dictionary<int, PigPackStateInfo> PigPackStateInfoDic = new();
    /// <summary>None while the player's bottom-video group is "A".</summary>
    public GamePlayBottomCoinVideoState? GamePlayBottomCoinVideoInfo;

    /// <summary>
    /// The constructor passes false and the refresh after a cloud restore passes true. The video
    /// rule depends on the remote wait, which reads as 0 without a configuration and would then
    /// erase a running countdown.
    /// </summary>
    partial void CheckOfferRecords(bool includeBottomCoinVideo)
    {
        CheckShopPack();
        CheckPigPackState();
        if (includeBottomCoinVideo) CheckGamePlayBottomCoinVideo();
    }

    /// <summary>Runs the rules that wait for the remote values: the bottom coin video.</summary>
    public void CheckFirebaseConfig() => CheckGamePlayBottomCoinVideo();

    // ---------- parsing ----------
    private static long Field(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Splits "8^1^500^-1^1*" into one array {8, 1, 500, -1, 1}. Dropping empty entries absorbs the
    /// "*" that the save methods leave after the last record, and an unreadable number becomes 0.
    /// </summary>
    private static IEnumerable<long[]> Records(string text)
    {
        foreach (var record in text.Split('*', StringSplitOptions.RemoveEmptyEntries))
            yield return record.Split('^', StringSplitOptions.RemoveEmptyEntries).Select(Field).ToArray();
    }

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------- shop packs ----------
    public void CheckShopPack()
    {
        // Rebuilds the records from the save, then advances them. States: 0 not started, 1
        // running, 2 ran out, 3 bought, 4 second run of pack 10, 5 that second run is over. The
        // entries are new objects, so a reference kept from before this call no longer sees
        // changes.
        ShopPackStateInfoDic.Clear();
        foreach (var f in Records(Store.GetStringForKey(GameDef.SHOP_PACK_STATE, ShopPackFirstRunText)))
        {
            // A record that is too short is skipped, and of two with the same id the first wins.
            if (f.Length < 5 || ShopPackStateInfoDic.ContainsKey((int)f[0])) continue;
            ShopPackStateInfoDic[(int)f[0]] = new ShopPackStateinfo { ID = (int)f[0], State = (int)f[1], StartTime = f[2], IfAutoPop = (int)f[3], ShowNum = (int)f[4] };
        }
        // The rules below index 8, 9 and 10 directly, so all three must exist by then.
        foreach (int id in new[] { 8, 9, 10 })
            if (!ShopPackStateInfoDic.ContainsKey(id))
            {
                Log.Warn($"Offer records: shop pack {id} was missing from the save; it starts over.");
                ShopPackStateInfoDic[id] = new ShopPackStateinfo { ID = id };
            }

        long now = GetCurSecLong();
        int level = CurLevel;
        var p8 = ShopPackStateInfoDic[8];
        var p9 = ShopPackStateInfoDic[9];
        var p10 = ShopPackStateInfoDic[10];

        if (p8.State == 0) { p8.State = 1; StartOffer(p8, now); }
        else if (p8.State == 1) CheckRunningOffer(p8, now, level, endState: 2);

        // Pack 9 follows pack 8 either 12 hours after its purchase or more than 10 levels after it
        // ran out: ended at level 20, it opens at 31. If pack 8 runs out in this same call, its
        // end level equals the current level, so pack 9 cannot open yet.
        if (p8.State == 3 && p9.State == 0 && now - p8.StartTime >= ShopPackNextDelaySeconds) { p9.State = 1; StartOffer(p9, now); }
        else if (p8.State == 2 && p9.State == 0 && level > p8.IfAutoPop + 10) { p9.State = 1; StartOffer(p9, now); }
        else if (p9.State == 1) CheckRunningOffer(p9, now, level, endState: 2);

        if (p9.State == 3 && p10.State == 0)
        {
            if (now - p9.StartTime >= ShopPackNextDelaySeconds) { p10.State = 1; StartOffer(p10, now); }
        }
        else if (p9.State == 2 && p10.State == 0)
        {
            if (level > p9.IfAutoPop + 10) { p10.State = 1; StartOffer(p10, now); }
        }
        else if (p10.State == 1) CheckRunningOffer(p10, now, level, endState: 2);
        else if (p10.State == 2 && p10.ShowNum == 1)
        {
            // Pack 10 gets one second run, more than 100 levels after the first ran out.
            // StartOffer raises ShowNum to 2, so the ShowNum == 1 test cannot pass again.
            if (level > p10.IfAutoPop + 100) { p10.State = 4; StartOffer(p10, now); }
        }
        else if (p10.State == 4) CheckRunningOffer(p10, now, level, endState: 5);

        SavePackState();
    }

    /// <summary>
    /// The caller sets the state, because a first run uses 1 and the second run of pack 10 uses 4.
    /// </summary>
    private static void StartOffer(ShopPackStateinfo pack, long now)
    {
        pack.StartTime = now;
        pack.RemainingTime = ShopPackOfferSeconds;
        pack.IfAutoPop = -1;
        pack.ShowNum += 1;
    }

    /// <summary>
    /// With a start at 1000 and now at 101000, 72800 seconds remain. Once the time is up, IfAutoPop
    /// changes meaning: it holds the level at which the offer ended, and the level gaps for the
    /// next offer count from it.
    /// </summary>
    private static void CheckRunningOffer(ShopPackStateinfo pack, long now, int level, int endState)
    {
        if (now - pack.StartTime >= ShopPackOfferSeconds)
        {
            pack.State = endState;
            pack.IfAutoPop = level;
        }
        else pack.RemainingTime = pack.StartTime + ShopPackOfferSeconds - now;
    }

    public void PurchaseShopPack(int id)
    {
        if (!ShopPackStateInfoDic.TryGetValue(id, out var pack)) return;
        pack.State = 3;
        // StartTime now holds the purchase time, from which the 12-hour wait for the next pack is
        // measured. That pack opens in a later CheckShopPack, not here.
        pack.StartTime = GetCurSecLong();
        SavePackState();
    }

    public void ShopPackCountdownOver(int id) => EndPack(id, 2);
    public void ShopPackCountdownPermanentOver(int id) => EndPack(id, 5);

    /// <summary>
    /// Records the end level just as CheckRunningOffer does, so an offer closed by its countdown
    /// and one found expired at a check lead to the same follow-up.
    /// </summary>
    private void EndPack(int id, int state)
    {
        if (!ShopPackStateInfoDic.TryGetValue(id, out var pack)) return;
        pack.State = state;
        pack.IfAutoPop = CurLevel;
        SavePackState();
    }

    public void ShopPackAutoPopSet(int id, int state)
    {
        if (!ShopPackStateInfoDic.TryGetValue(id, out var pack)) return;
        // Holds only while the offer runs, since ending it overwrites this value with the level.
        pack.IfAutoPop = state;
        SavePackState();
    }

    /// <summary>The pack to show now, or 0.</summary>
    public int CheckShopPackState()
    {
        if (ShopPackStateInfoDic.TryGetValue(8, out var p8) && p8.State == 1) return 8;
        if (ShopPackStateInfoDic.TryGetValue(9, out var p9) && p9.State == 1) return 9;
        // Pack 10 is still returned in state 5, after its second run, whereas 8 and 9 are returned
        // only while running. Lower ids take precedence.
        if (ShopPackStateInfoDic.TryGetValue(10, out var p10) && p10.State is 1 or 4 or 5) return 10;
        return 0;
    }

    public int CheckShopSubscribeState() => CheckShopPackState();

    /// <summary>
    /// The field order must match the indexes read in CheckShopPack. RemainingTime is left out
    /// because it follows from StartTime.
    /// </summary>
    public void SavePackState()
    {
        var sb = new StringBuilder();
        foreach (var p in ShopPackStateInfoDic.Values)
            sb.Append(p.ID).Append('^').Append(p.State).Append('^').Append(Num(p.StartTime)).Append('^').Append(p.IfAutoPop).Append('^').Append(p.ShowNum).Append('*');
        Store.SetStringForKey(GameDef.SHOP_PACK_STATE, sb.ToString());
    }

    // ---------- piggy bank ----------
    public void CheckPigPackState()
    {
        // The bank is record 11. States: 0 new, 1 filling, 2 full with a 24-hour window, 3 window
        // expired.
        PigPackStateInfoDic.Clear();
        foreach (var f in Records(Store.GetStringForKey(GameDef.PIG_PACK_STATE, PigPackFirstRunText)))
        {
            if (f.Length < 7 || PigPackStateInfoDic.ContainsKey((int)f[0])) continue;
            PigPackStateInfoDic[(int)f[0]] = new PigPackStateInfo
            {
                ID = (int)f[0],
                State = (int)f[1],
                Progress = (int)f[2],
                TriggerTime = f[3],
                ShowNum = (int)f[4],
                EndLevel = (int)f[5],
                IfAutoPop = (int)f[6],
            };
        }
        if (!PigPackStateInfoDic.TryGetValue(11, out var bank))
        {
            Log.Warn("Offer records: the piggy bank was missing from the save; it starts over.");
            PigPackStateInfoDic[11] = bank = new PigPackStateInfo { ID = 11 };
        }

        long now = GetCurSecLong();
        if (bank.State == 0)
        {
            bank.State = 1;
            bank.ShowNum = 1;
            bank.Progress = PigPackStartProgress;
            SavePigPack();
        }
        else if (bank.State == 2)
        {
            // Nothing is saved in this case, since only the unsaved RemainingTime changes.
            if (now - bank.TriggerTime < PigPackFullSeconds) bank.RemainingTime = bank.TriggerTime + PigPackFullSeconds - now;
            else
            {
                bank.State = 3;
                bank.TriggerTime = now;
                bank.EndLevel = CurLevel;
                SavePigPack();
            }
        }
    }

    /// <summary>
    /// Takes the new total, not an amount to add. Reaching 6000 opens the 24-hour window, and each
    /// further call at or above 6000 starts that window again.
    /// </summary>
    public void SetPigPackProgress(int id, int progress)
    {
        if (!PigPackStateInfoDic.TryGetValue(id, out var bank)) return;
        bank.Progress = progress;
        if (id == 11 && progress >= PigPackFullProgress)
        {
            bank.State = 2;
            bank.TriggerTime = GetCurSecLong();
            bank.RemainingTime = PigPackFullSeconds;
        }
        SavePigPack();
    }

    public void SetPigPackOver(int id, int state)
    {
        if (!PigPackStateInfoDic.TryGetValue(id, out var bank)) return;
        bank.State = state;
        bank.EndLevel = CurLevel;
        SavePigPack();
    }

    public void SetPigPackAutoPop(int id)
    {
        if (!PigPackStateInfoDic.TryGetValue(id, out var bank)) return;
        // Counts up by one, unlike the shop packs' setter, which replaces the value.
        bank.IfAutoPop += 1;
        SavePigPack();
    }

    public void SavePigPack()
    {
        var sb = new StringBuilder();
        foreach (var b in PigPackStateInfoDic.Values)
            sb.Append(b.ID).Append('^').Append(b.State).Append('^').Append(b.Progress).Append('^').Append(Num(b.TriggerTime)).Append('^')
              .Append(b.ShowNum).Append('^').Append(b.EndLevel).Append('^').Append(b.IfAutoPop).Append('*');
        Store.SetStringForKey(GameDef.PIG_PACK_STATE, sb.ToString());
    }

    // ---------- bottom coin video ----------
    /// <summary>Seconds between bottom videos for group "B", from the remote item.</summary>
    private static long BottomVideoWait() =>
        FirebaseConfigHelper.GetInstance().GetGamePlayBottomCoinVideoConfig()?.GroupInfo.GetValueOrDefault("B") ?? 0;

    /// <summary>
    /// Group "A" leaves without touching the record. Group "B" waits a remote number of seconds
    /// between videos, and the other groups reset their count on a new day, so CheckNewDay has to
    /// run first to set IfNewDay.
    /// </summary>
    public void CheckGamePlayBottomCoinVideo()
    {
        var group = CurGameBottomCoinVideotTest;
        if (group == "A") return;
        // This is a single record with "*" between its fields. Empty entries are kept here so that
        // each value stays at its position.
        var parts = Store.GetStringForKey(GameDef.GAMEPLAYBOTTOMCOINVIDEO, BottomCoinVideoDefaultText).Split('*');
        if (parts.Length < 3)
        {
            Log.Warn("Offer records: the bottom coin-video record was incomplete; it starts over.");
            parts = BottomCoinVideoDefaultText.Split('*');
        }
        var info = new GamePlayBottomCoinVideoState { TriggerTime = Field(parts[0]), Count = (int)Field(parts[1]), NewDayClick = (int)Field(parts[2]) };
        GamePlayBottomCoinVideoInfo = info;
        if (group == "B")
        {
            if (info.TriggerTime != 0)
            {
                long wait = BottomVideoWait();
                long now = GetCurSecLong();
                // With a wait of 300, a trigger at 1000 and now at 1100, 200 seconds remain. The
                // record is already published and its RemainingTime set before the notification,
                // so a listener can read both.
                if (now - info.TriggerTime < wait)
                {
                    info.RemainingTime = wait + info.TriggerTime - now;
                    ApplicationFacade.Notify(ApplicationFacade.GameplayBottomCoinvideoCountdown, GameTimeManager.BottomCoinVideoId);
                }
                else info.TriggerTime = 0;
            }
        }
        else if (IfNewDay)
        {
            info.NewDayClick = 1;
            info.Count = 0;
        }
        SaveGamePlayBottomCoinVideo();
    }

    public void SetGamePlayBottomCoinVideoCount(int count)
    {
        // The record is null until a check has run for a group other than "A", and the call then
        // does nothing.
        if (GamePlayBottomCoinVideoInfo is not { } info) return;
        info.TriggerTime = GetCurSecLong();
        info.Count = count;
        SaveGamePlayBottomCoinVideo();
    }

    /// <summary>
    /// True clears the trigger so that the next check finds no countdown; false stamps a video now
    /// and counts it. RemainingTime returns to the full wait in both cases.
    /// </summary>
    public void SetGamePlayBottomCoinVideoTriggerTime(bool ifCountdownOver)
    {
        if (GamePlayBottomCoinVideoInfo is not { } info) return;
        if (ifCountdownOver) info.TriggerTime = 0;
        else
        {
            info.TriggerTime = GetCurSecLong();
            info.Count += 1;
        }
        info.RemainingTime = BottomVideoWait();
        SaveGamePlayBottomCoinVideo();
    }

    public void SaveGamePlayBottomCoinVideo()
    {
        if (GamePlayBottomCoinVideoInfo is not { } info) return;
        Store.SetStringForKey(GameDef.GAMEPLAYBOTTOMCOINVIDEO, $"{Num(info.TriggerTime)}*{info.Count}*{info.NewDayClick}");
    }
}
