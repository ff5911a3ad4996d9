/*
 * Keeps an entry per badge kind, holding its state and the nodes drawn for it, and switches those
 * nodes as a group. AddTip must come first, because CheckTip and TriggerTip ignore a kind with no
 * entry. CheckTip works out the state from a parameter or from UserFileData, and TriggerTip turns
 * it off and clears the stored mark where the kind has one. The entries live in the component, so
 * a new instance starts empty and nodes must be registered again.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// The registry of the collection's red-dot badges. Screens register the nodes they draw for a kind; the
/// registry decides from the save and the callers' parameters whether the kind is on and shows or hides all
/// of its nodes together. The storage-full badge wins over the other two.
/// </summary>
public sealed class GameRedTipHelper : Component
{
    public const string NodeName = "_GameRedTipHelper";

    /// <summary>One registered kind: whether it is on, and every node drawn for it.</summary>
    public sealed class RedTipInfo
    {
        /// <summary>
        /// 1 is on, 0 is off. For ThemeNewTip it can be 1 while the nodes are hidden, because
        /// MemoryTip suppresses only their drawing.
        /// </summary>
        public int State;
        public readonly List<Node> TipObj = new();
    }

    private static readonly ServiceSlot<GameRedTipHelper> InstanceSlot = new();
    private static GameRedTipHelper? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private readonly Dictionary<RedTipIndex, RedTipInfo> _tipDic = new();

    public static GameRedTipHelper GetInstance()
    {
        // An instance from another scene is replaced just like a destroyed one, so callers should
        // fetch it anew after a scene change.
        if (_instance == null || _instance.IsDestroyed || _instance.Node.Scene != Scene.Current)
            _instance = new Node(NodeName).AddComponent<GameRedTipHelper>();
        return _instance;
    }

    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The entry of a kind, or null when nobody registered it.</summary>
    public RedTipInfo? GetInfo(RedTipIndex kind) => _tipDic.GetValueOrDefault(kind);

    public void AddTip(RedTipIndex kind, Node node, bool ifCheck, object? parameter = null)
    {
        if (!_tipDic.TryGetValue(kind, out var info)) _tipDic[kind] = info = new RedTipInfo();
        info.TipObj.Add(node);
        // Without the check, the node keeps its present visibility until a later call updates the
        // kind.
        if (ifCheck) CheckTip(kind, parameter);
    }

    private bool MemoryTipOn => _tipDic.TryGetValue(RedTipIndex.MemoryTip, out var m) && m.State == 1;

    private bool StateOn(RedTipIndex kind) => _tipDic.TryGetValue(kind, out var i) && i.State == 1;

    public void CheckTip(RedTipIndex kind, object? parameter = null)
    {
        if (!_tipDic.TryGetValue(kind, out var info)) return;
        switch (kind)
        {
            case RedTipIndex.ImageNewTip:
                {
                    bool wanted = parameter != null ? ToBool(parameter) : Store.GetBoolForKey(GameDef.IMAGE_BT_TIP, false);
                    // A parameter decides this check only and is not saved. While MemoryTip is on
                    // the state itself becomes 0, so the image badge needs another check once
                    // MemoryTip is off.
                    bool on = wanted && !MemoryTipOn;
                    info.State = on ? 1 : 0;
                    Show(info, on);
                    break;
                }
            case RedTipIndex.ThemeNewTip:
                {
                    int id;
                    if (parameter != null)
                    {
                        id = ToInt(parameter);
                        Store.SetIntForKey(GameDef.THEME_NEW_TIP, id);
                    }
                    else id = Store.GetIntForKey(GameDef.THEME_NEW_TIP, -1);
                    // Id 0 already counts as on; -1, both the default and the cleared value,
                    // counts as off.
                    info.State = id >= 0 ? 1 : 0;
                    Show(info, info.State == 1 && !MemoryTipOn);
                    break;
                }
            case RedTipIndex.MemoryTip:
                {
                    if (StateOn(RedTipIndex.ImageNewTip) || StateOn(RedTipIndex.ThemeNewTip)) return;
                    bool on = parameter != null && ToBool(parameter);
                    info.State = on ? 1 : 0;
                    Show(info, on);
                    break;
                }
        }
    }

    /// <summary>The player has looked: the kind is cleared.</summary>
    public void TriggerTip(RedTipIndex kind, object? parameter = null)
    {
        if (!_tipDic.TryGetValue(kind, out var info) || info.State == 0) return;
        switch (kind)
        {
            case RedTipIndex.ImageNewTip:
                if (Store.GetBoolForKey(GameDef.IMAGE_BT_TIP, false)) Store.SetBoolForKey(GameDef.IMAGE_BT_TIP, false);
                break;
            case RedTipIndex.ThemeNewTip:
                if (Store.GetIntForKey(GameDef.THEME_NEW_TIP, 0) == -1) return;
                Store.SetIntForKey(GameDef.THEME_NEW_TIP, -1);
                break;
        }
        // MemoryTip has no case above because it has no saved mark here; only its state and nodes
        // change.
        info.State = 0;
        Show(info, false);
    }

    private static void Show(RedTipInfo info, bool on)
    {
        foreach (var node in info.TipObj)
            if (!node.IsDestroyed) node.SetActive(on);
    }

    /// <summary>
    /// Text "true" or "1" gives true, "0" or unreadable text gives false, and a number is true
    /// unless it is 0.
    /// </summary>
    private static bool ToBool(object value) => value switch
    {
        bool b => b,
        string s => bool.TryParse(s, out var b) ? b : s == "1",
        _ => Convert.ToInt32(value, CultureInfo.InvariantCulture) != 0,
    };

    private static int ToInt(object value) => value switch
    {
        int i => i,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
        _ => Notification.BodyToInt(value, "CMD_THEME_TIP_CHECK"),
    };

    protected override void OnDestroy()
    {
        // A replacement may already hold the slot when the old component is destroyed; this test
        // leaves it there.
        if (_instance == this) _instance = null;
    }
}
