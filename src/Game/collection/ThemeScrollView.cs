using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Collection;

/// <summary>
/// The theme side of the collection tab: one record per theme the player's mission stage allows (the built-in
/// table and every loaded theme pack), in groups of three, with the pick, unlock, selection and "New" rules.
/// The rows, the slots and the scrolling are in the layout part of this class.
/// </summary>
[TemplateComponent]
public partial class ThemeScrollView : Component
{
    /// <summary>
    /// One listed theme: its table row and the player's state of it. Themes use the unlock kinds Def, Coin,
    /// Mission and Video of the picture list.
    /// </summary>
    public sealed class ThemeItemInfo
    {
        public int ID;
        /// <summary>The background group whose archive holds the theme's picture.</summary>
        public int Group;
        /// <summary>The order of the theme's group in the list.</summary>
        public int GroupSort;
        public int SortIndex;
        public ItemUnlockType Type;
        /// <summary>The coin price of a coin theme; the stars named in the lock tip of the others.</summary>
        public int Target;
        /// <summary>The preview sheet of a built-in theme; a downloaded theme's pack.</summary>
        public int ABIndex;
        public bool IfUnlock;
        public bool IfSelect;
        public bool IfNew;
        /// <summary>Its background group is not on the device yet.</summary>
        public bool IfLoading;

        /// <summary>Takes a fresh read of the row; whether the background is missing is kept.</summary>
        public void RefreshInfo(ThemeItemInfo o)
        {
            ID = o.ID;
            Group = o.Group;
            GroupSort = o.GroupSort;
            SortIndex = o.SortIndex;
            Type = o.Type;
            Target = o.Target;
            ABIndex = o.ABIndex;
            IfUnlock = o.IfUnlock;
            IfSelect = o.IfSelect;
            IfNew = o.IfNew;
        }
    }

#pragma warning disable IDE1006
    /// <summary>Every theme listed, in display order.</summary>
    public OrderedDictionary<int, ThemeItemInfo> mAllThemeItemDic = new();
    /// <summary>The theme shown as selected.</summary>
    public int mCurSelect;
    /// <summary>Themes marked "New" since the badges were last cleared.</summary>
    public readonly List<int> mNewTipList = new();
    /// <summary>The newest new or newly unlocked theme (0 none); the tab scrolls to it, every scroll clears it.</summary>
    public int mCurUpdataThemeId;
#pragma warning restore IDE1006

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static BackgroundUpdateTool? Updater => BackgroundUpdateTool.GetInstance();
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---------- building ----------

    // Built when created, so that the list is ready whether or not its side is shown while loading.
    protected override void Awake()
    {
        try { Build(); }
        // The loading screen waits for this flag: a list that failed to build must not hold the game.
        finally { Model.GameMainPageLoadSuc[5] = true; }
    }

    private void Build()
    {
        SetUpList();
        CheckThemeConfig(Model.ThemeConfig, false);
        CheckCloudConfig();
        // Stable: themes of one group order keep the order they were read in.
        var sorted = mAllThemeItemDic.Values.OrderBy(r => r.GroupSort).ToList();
        mAllThemeItemDic = new OrderedDictionary<int, ThemeItemInfo>(sorted.Select(r => KeyValuePair.Create(r.ID, r)));
        RefreshScrollView();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AllUnlockThemeCount:{0}", Model.GetUnlockTheme().Count));
    }

    /// <summary>
    /// Reads a theme table into the records. A pack's rows are listed up to the first one of a mission stage the
    /// player has not reached; its themes whose background group is missing are marked loading.
    /// </summary>
    public void CheckThemeConfig(CSVTable? table, bool fromPack)
    {
        if (table == null)
        {
            // The table loader has reported the missing table already.
            Log.Warn("CheckThemeConfig: the theme table is missing");
            return;
        }
        int stage = UserFileData.GetInstance().GetIntForKey(GameDef.MISSION_CURRENT_STAGE, 1);
        var owned = Model.GetUnlockTheme().ToHashSet();
        int current = Model.ThemeIndex;
        var groups = Updater?.mLocalGroup;
        try
        {
            for (int i = 1; i <= table.Count; i++)
            {
                var row = table[Id(i)] ?? throw new FormatException($"table {table.Name} has no row {i}");
                var r = new ThemeItemInfo
                {
                    ID = CollectionRows.Int(row, "BackgroundID"),
                    Group = CollectionRows.Int(row, "Group"),
                    GroupSort = CollectionRows.Int(row, "GroupSort"),
                    SortIndex = CollectionRows.Int(row, "SortIndex"),
                };
                int type = CollectionRows.Int(row, "Type");
                if (fromPack && CollectionRows.Int(row, "Stage") > stage) break;
                r.Target = CollectionRows.Int(row, "Target");
                r.ABIndex = CollectionRows.Int(row, "ABIndex");
                r.Type = type is >= 1 and <= 3 ? (ItemUnlockType)type : ItemUnlockType.Def;
                r.IfUnlock = r.Type == ItemUnlockType.Def || owned.Contains(Id(r.ID));
                r.IfSelect = current == r.ID;
                if (r.IfSelect) mCurSelect = r.ID;
                if (mAllThemeItemDic.TryGetValue(r.ID, out var known))
                {
                    known.RefreshInfo(r);
                    continue;
                }
                r.IfLoading = fromPack && groups?.ContainsKey(r.Group) != true;
                mAllThemeItemDic.Add(r.ID, r);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error("CheckThemeConfig: " + e.Message);
        }
    }

    /// <summary>Reads the table of every loaded theme pack.</summary>
    public void CheckCloudConfig()
    {
        var updater = Updater;
        if (updater == null) return;
        foreach (var pack in updater.mLocalPreInfo.Values.ToList()) CheckThemeConfig(pack.themeConfig, true);
    }

    /// <summary>A theme pack's icons and table have loaded: its themes join the list as new.</summary>
    public void RefreshDownLoad(int id)
    {
        var known = mAllThemeItemDic.Keys.ToHashSet();
        var updater = Updater;
        if (updater != null && updater.mLocalPreInfo.TryGetValue(id, out var pack)) CheckThemeConfig(pack.themeConfig, true);
        foreach (var (theme, r) in mAllThemeItemDic)
        {
            if (known.Contains(theme)) continue;
            r.IfNew = true;
            mNewTipList.Add(theme);
            mCurUpdataThemeId = theme;
        }
        RefreshScrollView();
    }

    /// <summary>The mission stage advanced: the pack's rows of the new stage are listed, as new.</summary>
    public void RefreshStage(int id) => RefreshDownLoad(id);

    /// <summary>A background group archive has been downloaded: its three themes lose their loading masks.</summary>
    public void RefresItemLoading(int group)
    {
        for (int k = 0; k < 3; k++)
            if (mAllThemeItemDic.TryGetValue(3 * group - 10000 - k, out var r) && r.Group == group) r.IfLoading = false;
        RefreshScrollItem();
    }

    /// <summary>A cloud restore: every table is read again over the records.</summary>
    public void RefreshCloudData()
    {
        CheckThemeConfig(Model.ThemeConfig, false);
        CheckCloudConfig();
        RefreshScrollView();
    }

    // ---------- picking, unlocking, selecting ----------

    /// <summary>A slot was tapped: an owned theme goes behind the board, a locked one shows its way to be unlocked.</summary>
    public void ClickThemeCallBack(int id)
    {
        if (id == Model.ThemeIndex || !mAllThemeItemDic.TryGetValue(id, out var r)) return;
        if (r.IfUnlock)
        {
            MoveSelection(id);
            ApplicationFacade.Notify(ApplicationFacade.ThemeChange, id);
            // The loader falls back to a built-in theme when the group archive is missing.
            Updater?.LoadBackground(id);
            RefreshScrollItem();
            return;
        }
        if (r.Type == ItemUnlockType.Coin)
        {
            var form = UIManager.GetInstance().ShowUIForms("GameCoinThemeLayer", GameDef.UILAYER_PATH_LAYER_1);
            FormFields.Set(form, ("UnlockIndex", id), ("UnlockCoin", r.Target), ("ABIndex", r.ABIndex));
            return;
        }
        LockTip(r.Target);
    }

    /// <summary>The theme was won or bought (its sender saved it as owned): owned and new.</summary>
    public void UnlockTheme(int id)
    {
        if (!mAllThemeItemDic.TryGetValue(id, out var r)) return;
        r.IfUnlock = r.IfNew = true;
        mNewTipList.Add(id);
        mCurUpdataThemeId = id;
        RefreshScrollItem();
    }

    /// <summary>The theme behind the board changed.</summary>
    public void SelectTheme(int id)
    {
        if (!mAllThemeItemDic.ContainsKey(id)) return;
        MoveSelection(id);
        RefreshScrollItem();
    }

    private void MoveSelection(int id)
    {
        if (mAllThemeItemDic.TryGetValue(mCurSelect, out var old)) old.IfSelect = false;
        mCurSelect = id;
        mAllThemeItemDic[id].IfSelect = true;
    }

    /// <summary>The player leaves the tab: the "New" badges go.</summary>
    public void ClearThemeNew()
    {
        foreach (int id in mNewTipList)
            if (mAllThemeItemDic.TryGetValue(id, out var r)) r.IfNew = false;
        mNewTipList.Clear();
        RefreshScrollItem();
    }

    public void LockTip(int target) => CollectionTips.MissionLock(Node, target);

    /// <summary>The preview sheet or pack of a listed theme; 0 for one not listed.</summary>
    public int GetThemeIdToAbIndex(int id) => mAllThemeItemDic.TryGetValue(id, out var r) ? r.ABIndex : 0;
}
