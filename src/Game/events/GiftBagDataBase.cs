/*
 * Keeps one gift bag's live state and turns its archive's step table into the rewards its pop-up
 * offers. InitTimeState sets the time window once, and RefreshTimeState then places the current
 * network time in it. ParseAbConfig fetches the table's text and hands it to ParseRewardConfig,
 * which rebuilds the step list and the list of needed assets together. That parse also reads the
 * bag's claim records, so what the player has already taken decides what a step shows. The base
 * class has empty parsing hooks, which GiftBagConfigData fills in.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.EventGiftbag;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;
using GiftKind = Pondrel.Game.EventGiftbag.GiftType;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Events;

/// <summary>
/// One gift bag: its row, its time and unlock state against the network clock, its steps from the archive's
/// "RewardConfig" and the player's claim records (a prefix of <see cref="GameDef"/> followed by the bag id).
/// </summary>
public class GiftBagDataBase
{
#pragma warning disable IDE1006
    /// <summary>The steps; null until the archive's step table was read.</summary>
    public List<GiftRewardData>? mRewardDataList;
    /// <summary>What the bag needs on the device: at most one picture and one background.</summary>
    public Dictionary<GiftItemType, int> mMustAsset = new();
    /// <summary>
    /// remainTime is written while the bag waits or runs; at the end it keeps its last value, so
    /// read it together with curTimeState.
    /// </summary>
    public TimeData mTimeData;
    public GiftConfigItem mConfigItem;
    public GiftState mEventGiftState;
#pragma warning restore IDE1006

    public GiftBagDataBase(GiftConfigItem item) { mConfigItem = item; }

    /// <summary>
    /// Suffix of every claim record's key, so a later bag that reuses an id also takes over the
    /// claims stored under it.
    /// </summary>
    protected string Id => mConfigItem.Id.ToString(CultureInfo.InvariantCulture);
    protected static UserFileData Store => UserFileData.GetInstance();

    public GiftConfigItem GetConfigItem() => mConfigItem;
    /// <summary>
    /// GiftState is a struct, so callers get a snapshot: changing it does not touch the bag, and
    /// later refreshes do not show in it.
    /// </summary>
    public GiftState GetCurEventGiftState() => mEventGiftState;
    public TimeData GetCurEventTimeData() => mTimeData;

    /// <summary>−1 before <paramref name="min"/>, 1 after <paramref name="max"/>, else 0.</summary>
    public virtual int GetClampState(DateTime value, DateTime min, DateTime max) => value < min ? -1 : value > max ? 1 : 0;

    /// <summary>
    /// Must run before RefreshTimeState, which renews only the current time; with an unset window
    /// the bag would count as ended.
    /// </summary>
    public virtual void InitTimeState()
    {
        mTimeData.nowTime = MySdkTool.getRealNetUTCTimeSec();
        mTimeData.startTime = ConfigDataBase.DayStart(mConfigItem.StartTime) ?? DateTime.MinValue;
        // The last day belongs to the bag: a DayStart of 10 March 00:00:00 becomes 10 March
        // 23:59:59. A day that gives null falls back to the earliest date, which makes the bag
        // read as ended.
        mTimeData.endTime = ConfigDataBase.DayStart(mConfigItem.EndTime)?.AddDays(1).AddSeconds(-1) ?? DateTime.MinValue;
    }

    public virtual void InitEventGiftType() => mEventGiftState.curGiftType = (GiftKind)mConfigItem.GiftType;

    public virtual void RefreshTimeState()
    {
        mTimeData.nowTime = MySdkTool.getRealNetUTCTimeSec();
        // Both bounds are inclusive, so a bag is running at exactly its start and at exactly its
        // end.
        switch (GetClampState(mTimeData.nowTime, mTimeData.startTime, mTimeData.endTime))
        {
            case -1:
                mEventGiftState.curTimeState = TimeState.NotStart;
                mTimeData.remainTime = mTimeData.startTime - mTimeData.nowTime;
                break;
            case 1:
                mEventGiftState.curTimeState = TimeState.End;
                break;
            default:
                mEventGiftState.curTimeState = TimeState.IsRunning;
                mTimeData.remainTime = mTimeData.endTime - mTimeData.nowTime;
                break;
        }
        // Comes after the switch so that it overrides the clock's verdict; remainTime stays as the
        // switch left it.
        if (GameTest.Ins.mOpenEvent) mEventGiftState.curTimeState = TimeState.IsRunning;
    }

    /// <summary>
    /// Copies the current state over the previous one. Until this is called the two differ after a
    /// change, which is how a change can be noticed; calling it too early hides the change.
    /// </summary>
    public virtual void RefreshPreTimeState() => mEventGiftState.preTimeState = mEventGiftState.curTimeState;

    /// <summary>
    /// The comparison is strict: with Unlock 10 the bag is still locked at level 10 and opens at
    /// level 11.
    /// </summary>
    public virtual void RefreshUnlockState() => mEventGiftState.curUnLockState = mConfigItem.Unlock < GameGlobalDataModel.GetInstance().CurLevel;

    public virtual void ParseAbConfig(string abName) { }
    public virtual void ClearConfig() { }
    public virtual void ParseRewardConfig(string content) { }
    public virtual void RefreshAbConfig() { }

    /// <summary>The steps, a buy step's price replaced by the store's own text where the price table knows its product.</summary>
    public List<GiftRewardData> GetCureRewardData()
    {
        // Before any parse the caller gets a fresh empty list; afterwards it gets the bag's own
        // list, so edits to that reach the bag.
        if (mRewardDataList == null) return new List<GiftRewardData>();
        var prices = GameGlobalDataModel.GetInstance().PriceDic;
        // The store's text is written into the step itself and looked up again on each call, so
        // prices that arrive later still get in. A product unknown to PriceDic keeps the table's
        // price.
        foreach (var step in mRewardDataList)
            if (step.type == GiftPagType.buy && prices.TryGetValue(step.iap, out var price)) step.price = price.RealPrice;
        return mRewardDataList;
    }

    // ---------- claim records ----------
    private static List<string> Split(string list) => list.Split('*', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// Builds a star-separated record: 3 and then 5 turn an empty record into "*3" and then "*3*5",
    /// and Split drops the empty piece in front. Whole entries are compared, so 1 is not mistaken
    /// for part of 12, and adding a value twice changes nothing.
    /// </summary>
    private void Append(string prefix, int value)
    {
        string key = prefix + Id, text = value.ToString(CultureInfo.InvariantCulture);
        string old = Store.GetStringForKey(key, "");
        if (Split(old).Contains(text)) return;
        Store.SetStringForKey(key, old + "*" + text);
    }

    public List<string> GetRewardClaimData() => Split(Store.GetStringForKey(GameDef.KeyGiftbagClaimState + Id, ""));
    public void SetRewardClaimData(int RewardIndex) => Append(GameDef.KeyGiftbagClaimState, RewardIndex);
    public bool IsClaimAllReward() => Store.GetBoolForKey(GameDef.KeyGiftbagAllClaim + Id, false);
    public void SetClaimAllReward(bool reward) => Store.SetBoolForKey(GameDef.KeyGiftbagAllClaim + Id, reward);
    public List<string> GetUnlockImageAsset() => Split(Store.GetStringForKey(GameDef.KeyGiftbagClaimImage + Id, ""));
    public void SetUnlockImageAsset(int index) => Append(GameDef.KeyGiftbagClaimImage, index);
    /// <summary>
    /// These are background ids, matched against the BgIndex column; the ThemeIndex column holds
    /// picture ids, which go with GetUnlockImageAsset.
    /// </summary>
    public List<string> GetUnlockThemeAsset() => Split(Store.GetStringForKey(GameDef.KeyGiftbagClaimTheme + Id, ""));
    public void SetUnlockThemeAsset(int index) => Append(GameDef.KeyGiftbagClaimTheme, index);

    /// <summary>Whether every picture and background the bag needs is on the device.</summary>
    public bool CheckAssetIfReady()
    {
        // A bag that needs nothing is ready at once. An asset the player already owns is still
        // listed here, although its step pays coins.
        foreach (var (type, id) in mMustAsset)
        {
            // While the update tool does not exist, its asset counts as not on the device.
            bool here = type == GiftItemType.atlas
                ? ImagesUpdateTool.GetInstance()?.IfLocalImage(id) ?? false
                : BackgroundUpdateTool.GetInstance()?.IfInLocalImage(id) ?? false;
            if (!here) return false;
        }
        return true;
    }

    public bool ThemeIdToGiftBagId(int id) => mMustAsset.ContainsValue(id);

    protected static string? ArchiveText(string abName, string asset) =>
        AssetManager.GetInstance().LoadResourceFromSubAsset<TextAsset>(abName, asset, asset, false)?.Text;
}

/// <summary>The one kind of gift bag: its steps read from the archive's "RewardConfig".</summary>
public sealed class GiftBagConfigData : GiftBagDataBase
{
    public const string StepTable = "RewardConfig";

    public GiftBagConfigData(GiftConfigItem item) : base(item) { }

    public override void ParseAbConfig(string abName)
    {
        // Without the text asset nothing is parsed, so the steps stay as they were: null on a
        // first load, the earlier ones on a refresh.
        if (ArchiveText(abName, StepTable) is { } content) ParseRewardConfig(content);
    }

    public override void RefreshAbConfig() => ParseAbConfig(mConfigItem.FileName);

    public override void ClearConfig()
    {
        if (mRewardDataList == null) return;
        // Empties each step's items as well, so code still holding a step sees it without rewards.
        // The list itself remains, empty rather than null.
        foreach (var step in mRewardDataList) step.reardItem.Clear();
        mRewardDataList.Clear();
    }

    /// <summary>Why a step row of the hosted archive may grant what no gift gives; null when it may not.</summary>
    private static string? StepRowProblem(CSVDataObject row)
    {
        string Cell(string column) => row.IsKeyExists(column) ? row[column] : "";
        // The chain stops at the first problem found, so the log names one column even when
        // several are wrong.
        return HostedRewardCells.KindProblem("Coin", Cell("Coin"), Pondrel.Game.Framework.RewardType.Coin)
            ?? HostedRewardCells.KindProblem("UnlockToCoin", Cell("UnlockToCoin"), Pondrel.Game.Framework.RewardType.Coin)
            ?? HostedRewardCells.KindProblem("Hint", Cell("Hint"), Pondrel.Game.Framework.RewardType.Hint)
            ?? HostedRewardCells.KindProblem("Back", Cell("Back"), Pondrel.Game.Framework.RewardType.Back)
            ?? HostedRewardCells.KindProblem("Shuffle", Cell("Shuffle"), Pondrel.Game.Framework.RewardType.Shuffle)
            ?? HostedRewardCells.AmountProblem("ThemeIndex", Cell("ThemeIndex"), 0, int.MaxValue)
            ?? HostedRewardCells.AmountProblem("BgIndex", Cell("BgIndex"), 0, int.MaxValue)
            ?? HostedRewardCells.AmountProblem("Type", Cell("Type"), (int)GiftPagType.Free, (int)GiftPagType.video);
    }

    /// <summary>
    /// The steps in row order. A picture or background the player owns from elsewhere becomes its coins; one this
    /// bag granted stays what it was. A second picture or background row ends the reading there.
    /// </summary>
    public override void ParseRewardConfig(string content)
    {
        // Cleared before the table is read, so an unreadable table leaves an empty list instead of
        // outdated steps. The same list object is reused, and earlier callers of GetCureRewardData
        // see the new steps.
        if (mRewardDataList != null) mRewardDataList.Clear();
        else mRewardDataList = new List<GiftRewardData>();
        // Without this a second parse would fail at TryAdd, taking the bag's own picture for a
        // duplicate.
        mMustAsset.Clear();
        var table = CSVTable.CreateTable(Id, content.Trim('\n', '\r', ' '));
        if (table == null)
        {
            Log.Error($"EventGiftbagManager: bag {Id}'s step table is not readable; the bag has no steps.");
            return;
        }
        var model = GameGlobalDataModel.GetInstance();
        try
        {
            foreach (var row in table)
            {
                // A dropped row leaves no gap: if the second of three rows is dropped, the third
                // becomes the step at index 1.
                if (StepRowProblem(row) is { } why)
                {
                    Log.Warn($"EventGiftbagManager: bag {Id}'s step row '{row.ID}' is dropped: {why}");
                    continue;
                }
                int Int(string column)
                {
                    Extensions.IntTryParse(row[column], out int v);
                    return v;
                }
                string theme = row["ThemeIndex"], bg = row["BgIndex"];
                int themeIndex = Int("ThemeIndex"), bgIndex = Int("BgIndex");
                bool imageToCoin = false, themeToCoin = false;
                if (themeIndex > 0)
                {
                    // The throw leaves the whole loop: with pictures in rows 2 and 4, the steps up
                    // to row 3 stay, while row 4 and all after it are lost.
                    if (!mMustAsset.TryAdd(GiftItemType.atlas, themeIndex)) throw new FormatException($"a second picture in row {row.ID}");
                    // The bag's own record is checked first, since a picture claimed here may also
                    // be in the player's general list and would turn into coins at the next parse.
                    // With picture 7 and UnlockToCoin 200, a player who owns 7 from elsewhere gets
                    // 200 coins; one who took it from this bag still sees picture 7.
                    imageToCoin = !GetUnlockImageAsset().Contains(theme) && model.GetUnlockImageAsset().Contains(theme);
                }
                if (bgIndex > 0)
                {
                    if (!mMustAsset.TryAdd(GiftItemType.BackGround, bgIndex)) throw new FormatException($"a second background in row {row.ID}");
                    themeToCoin = !GetUnlockThemeAsset().Contains(bg) && model.GetUnlockTheme().Contains(bg);
                }
                // Coins paid for an owned asset form an item of their own: Coin 50 and
                // UnlockToCoin 200 give two coin items, not one of 250.
                mRewardDataList.Add(new GiftRewardData(row["Iap_android"], row["Price"], Int("Coin"), Int("Hint"), Int("Back"), Int("Shuffle"),
                    themeIndex, (GiftPagType)Int("Type"), bgIndex, Int("UnlockToCoin"), imageToCoin, themeToCoin));
            }
        }
        catch (FormatException e)
        {
            Log.Error($"EventGiftbagManager: bag {Id}'s step table stops at {e.Message}.");
        }
    }
}
