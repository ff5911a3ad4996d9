using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the home pop-up queue over the real main page: once the home tab is up, entries are filed as
/// their senders file them and the queue is asked to look. "queue" files the low-memory warning, the cloud-save
/// invitation, a hint of an event that is not running and the tournament, and writes the queue and its busy flag
/// in the top corner: the warning shows, and when it is closed the others, which have nothing to show yet, go
/// through at once. "prompt:update" and "prompt:oom" file the one entry. Debug builds only.
/// </summary>
public sealed class PopQueuePreview : Component
{
    /// <summary>The event id of the queue view's hint: no event has it.</summary>
    public const int AbsentEvent = 9999;

    public static readonly int[] QueueView = { GameMainPopIds.LowMemory, GameMainPopIds.CloudSync, GameMainPopIds.LevelEventHint, GameMainPopIds.Tournament };

    private int[] _ids = Array.Empty<int>();
    private bool _showQueue, _filed;
    private Text? _label;

    public static Node Build(Scene scene, params int[] ids) => Build(scene, showQueue: false, ids);

    public static Node Build(Scene scene, bool showQueue, params int[] ids)
    {
        var node = new Node("PopQueuePreview");
        var view = node.AddComponent<PopQueuePreview>();
        view._ids = ids;
        view._showQueue = showQueue;
        MainPagePreview.Build(scene, MainTabs.Home);
        return node;
    }

    protected override void Update()
    {
        if (!_filed) File();
        if (_label != null) _label.Value = Describe(GameGlobalDataModel.GetInstance());
    }

    private void File()
    {
        var page = Scene.Current.FindComponent<GameMainLayer>();
        if (page == null || !page.Started || page.CurIndex != MainTabs.Home || page.Panel(MainTabs.Events)?.ActiveSelf != false) return;
        _filed = true;
        var model = GameGlobalDataModel.GetInstance();
        model.IfInMainLayer = true;
        foreach (int id in _ids)
        {
            if (id is GameMainPopIds.LevelEventHint or GameMainPopIds.CollectEventHint or GameMainPopIds.EventImageClaim)
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, $"{id}*{AbsentEvent}", "Event");
            else ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, id);
        }
        if (_showQueue) _label = AddLabel();
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }

    private static string Describe(GameGlobalDataModel model) =>
        $"queue: {(model.MainPopLayerCheckDir.Count == 0 ? "empty" : string.Join("  ", model.MainPopLayerCheckDir.Keys))}\nbusy: {(model.mHomeIfHavePop ? "yes" : "no")}";

    private static Text? AddLabel()
    {
        var canvas = UIManager.GetInstance().CanvasRoot;
        if (canvas == null) return null;
        var node = new Node("PopQueueState");
        node.SetParent(canvas, false);
        var rt = RectTransform.Of(node);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = new Vector2(520, 120);
        rt.AnchoredPosition = new Vector2(310, -260);
        var text = node.AddComponent<Text>();
        text.FontSize = 40;
        text.Color = Color.White;
        text.Alignment = TextAnchor.UpperLeft;
        text.RaycastTarget = false;
        node.AddComponent<OutlineEffect>().EffectColor = Color.FromHex("#3B2454");
        return text;
    }
}
