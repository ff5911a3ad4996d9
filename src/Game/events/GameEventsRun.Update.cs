using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

public sealed partial class GameEventsRun
{
    /// <summary>The events table's updater: the row "EventsConfig" of the master table, the stored and the downloaded table.</summary>
    public sealed class UpdataEvent : ActivityCatalogueUpdater<CONFIGITEM>
    {
        private readonly GameEventsRun _run;

        public UpdataEvent(GameEventsRun run) : base(MasterRowName, LocalTableName, CloudTableName, BaseAddressColumn, HostedTableLimits.MaxEventRows) => _run = run;

        protected override OrderedDictionary<int, CONFIGITEM> ParseConfigItem(CSVTable? table) => _run.ParseConfigItem(table);

        protected override void SetWaitClean(OrderedDictionary<int, CONFIGITEM> rows) => _run.mWaitCleanEventDic = rows;
    }

    /// <summary>Once the start-up archives are open, starts this run's one update from the master download table.</summary>
    public void StartCheckUpdata(CSVTable cloudConfig)
    {
        if (_updateStarted) return;
        _updateStarted = true;
        StartCoroutine(UpadatEvent(cloudConfig));
    }

    private IEnumerator UpadatEvent(CSVTable cloudConfig)
    {
        while (mLoadLocalAbCount > 0) yield return new WaitForSeconds(0.3f);
        mLoadLocalAbCount = -1;
        if (mUpdataEvent == null)
        {
            Log.Warn("GameEventsRun: the events were not loaded at start-up; no update in this run");
            yield break;
        }
        mUpdataEvent.StartCheckUpdata(cloudConfig);
    }

    /// <summary>
    /// Every archive of the update has arrived: the events that left the table or were replaced are retired,
    /// then each downloaded event is registered and opened (a replaced one at once) and reported ready.
    /// </summary>
    public void DownLoadCompleteCallBack(List<DownloadUnit> downUnitList)
    {
        var written = downUnitList.Select(u => Path.GetFullPath(u.savePath)).ToHashSet();
        foreach (var (id, item) in mWaitCleanEventDic.ToArray()) CleanUpAsset(id, item.FileName, written);
        AudioHelper.GetInstance().PlayBgm(0);
        foreach (var unit in downUnitList)
        {
            if (unit.info is not CONFIGITEM item) continue;
            Events.ParseConfig(item);
            SesionEventManager.TGAEventWithAmazonFirebase("wux_event_ready", new[] { "event_name_1" }, new object[] { item.EN.Replace(' ', '_') });
        }
        mUpdataEvent?.ClearBuff();
        mWaitCleanEventDic.Clear();
        mUpdataEvent = null;
    }

    /// <summary>
    /// Retires an event: one without a controller loses its archive file (unless this pass has just written that
    /// file); one with a controller loses its archive, data, texts and entrances, and the file stays.
    /// </summary>
    private void CleanUpAsset(int id, string fileName, HashSet<string> written)
    {
        if (!mIActivityDic.TryGetValue(id, out var controller))
        {
            var path = StoredArchiveOpener.ArchivePathIn(Folder, fileName, nameof(GameEventsRun));
            if (path != null && !written.Contains(path) && File.Exists(path)) CatalogueFiles.Delete(path, nameof(GameEventsRun));
            return;
        }
        AssetManager.GetInstance().DisposeSingleAb(fileName);
        Events.DeleteEventConfig(id);
        EventsLanguageMgr.ClearLanguageData(id);
        ApplicationFacade.Notify(ApplicationFacade.ActivityLayerSuc, -1);
        controller.ClearEvent();
        mIActivityDic.Remove(id);
        mEventsLayer?.OrderItem();
        Log.Info($"GameEventsRun: event {id} is retired; its archive {fileName} is released");
    }
}
