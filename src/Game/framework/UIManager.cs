using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Opens forms by name: builds each from its template the first time, keeps it cached, shows and hides it by
/// its <see cref="UIType"/>, keeps the stack of reverse-change forms and hands the back key to the newest
/// back-enabled form.
/// </summary>
public sealed class UIManager : Component
{
    public const string NodeName = "_UIManager";

    private static readonly ServiceSlot<UIManager> InstanceSlot = new();
    private static UIManager? _Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private Dictionary<string, string> _DicFormsPaths = new(StringComparer.Ordinal);
    private Dictionary<string, BaseUIForm> _DicALLUIForms = new(StringComparer.Ordinal);
    private Dictionary<string, BaseUIForm> _DicCurrentShowUIForms = new(StringComparer.Ordinal);
    private List<string> _BackMsgList = new();
    private readonly HashSet<string> _backPopUps = new();
    private Stack<BaseUIForm> _StaCurrentUIForms = new();

    private Node? _TraCanvasTransfrom;
    private Node? _TraNormal;
    private Node? _TraFixed;
    private Node? _TraPopUp;
    private Node? _TraUIScripts;

    public static UIManager GetInstance()
    {
        if (_Instance != null && !_Instance.IsDestroyed && _Instance.Node.Scene == Scene.Current) return _Instance;
        _Instance = new Node(NodeName).AddComponent<UIManager>();
        return _Instance;
    }

    public Node? CanvasRoot => _TraCanvasTransfrom;
    public Node? NormalNode => _TraNormal;
    public Node? FixedNode => _TraFixed;
    public Node? PopUpNode => _TraPopUp;
    /// <summary>Back-message names, oldest first; the back key goes to the last.</summary>
    public IReadOnlyList<string> BackMsgList => _BackMsgList;

    protected override void Awake()
    {
        if (_Instance == null || _Instance.IsDestroyed || _Instance.Node.Scene != Scene.Current) _Instance = this;
        InitRootCanvasLoading();
        _TraCanvasTransfrom = Scene.FindWithTag(SysDefine.SYS_TAG_CANVAS);
        if (_TraCanvasTransfrom == null)
        {
            Log.Error($"{GetType().FullName}/Awake(): no object tagged {SysDefine.SYS_TAG_CANVAS}; no form can be shown.");
        }
        else
        {
            _TraNormal = SceneHelper.FindTheChildNode(_TraCanvasTransfrom, SysDefine.SYS_NORMAL_NODE);
            _TraFixed = SceneHelper.FindTheChildNode(_TraCanvasTransfrom, SysDefine.SYS_FIXED_NODE);
            _TraPopUp = SceneHelper.FindTheChildNode(_TraCanvasTransfrom, SysDefine.SYS_POPUP_NODE);
            _TraUIScripts = SceneHelper.FindTheChildNode(_TraCanvasTransfrom, SysDefine.SYS_SCRIPTMANAGER_NODE);
            if (_TraUIScripts != null) Node.SetParent(_TraUIScripts, false);
            // The game has one scene for its whole run, so the canvas stays a root of it and lives as long.
        }
        InitUIFormsPathData();
    }

    protected override void Start()
    {
        if (_TraPopUp != null) AnimatorHelper.GetInstance().SetCurPopRoot(_TraPopUp);
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    private static void InitRootCanvasLoading()
    {
        if (Scene.Current.FindWithTag(SysDefine.SYS_TAG_CANVAS) != null) return;
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(SysDefine.SYS_UI_CANVASROOT, SysDefine.SYS_UI_CANVASROOT, SysDefine.SYS_PATH_CANVAS, false);
        if (template == null)
        {
            Log.Error($"{typeof(UIManager).FullName}: the canvas template {SysDefine.SYS_PATH_CANVAS} is missing from the archive {SysDefine.SYS_UI_CANVASROOT}.");
            return;
        }
        template.Instantiate();
    }

    private void InitUIFormsPathData()
    {
        try
        {
            var table = JsonManager.GetInstance().LoadFromArchive(SysDefine.SYS_JSON_DEF_ROOT, SysDefine.SYS_JSON_DEF_ROOT, SysDefine.SYS_PATH_UIFORMS_CONFIG_INFO, false);
            _DicFormsPaths = new Dictionary<string, string>(table.dataStr, StringComparer.Ordinal);
        }
        catch (JsonAnlysisException e)
        {
            Log.Error($"{GetType().FullName}: the form list {SysDefine.SYS_PATH_UIFORMS_CONFIG_INFO} is not readable ({e.Message}); no archive form can be shown.");
        }
    }

    /// <summary>Adds a form to the form list (forms made by developer tools and tests).</summary>
    internal void RegisterFormPath(string uiFormName, string path) => _DicFormsPaths[uiFormName] = path;

    // ---------- showing ----------
    /// <summary>
    /// Shows the form (building it from its template on first use) and returns its object; none when it is
    /// not in the form list, its template is missing or it has no form component.
    /// </summary>
    public Node? ShowUIForms(string uiFormName, string abName = SysDefine.SYS_UILAYER_PATH_DEFAULT, bool isLoadResouce = false, Node? prefabs = null)
    {
        if (string.IsNullOrEmpty(uiFormName)) return null;
        BaseUIForm? form;
        if (_DicALLUIForms.TryGetValue(uiFormName, out var cached))
        {
            form = cached;
            form.UpdateContent();
        }
        else form = LoadFormsToAllUIFormsCatch(uiFormName, abName, isLoadResouce, prefabs);
        return ShowLoaded(uiFormName, form);
    }

    /// <summary>Shows a form of a live event, taken from that event's archive (or the object passed).</summary>
    public Node? ShowUIForms(int eventId, string uiFormName, Node? obj)
    {
        if (string.IsNullOrEmpty(uiFormName)) return null;
        BaseUIForm? form;
        if (_DicALLUIForms.TryGetValue(uiFormName, out var cached))
        {
            form = cached;
            form.UpdateContent();
        }
        else
        {
            Node? instance = obj;
            if (instance == null)
            {
                string abName = FrameworkHooks.EventArchive(eventId);
                var template = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(abName, uiFormName, uiFormName, true);
                instance = template?.Instantiate();
                if (instance != null && !IsListedEventForm(eventId, uiFormName, instance))
                {
                    // Gone before the next frame: a refused copy must not start and act as the screen it carries.
                    instance.DestroyImmediate();
                    return null;
                }
            }
            form = AdoptInstance(uiFormName, instance, obj == null ? "template" : "object");
        }
        return ShowLoaded(uiFormName, form);
    }

    /// <summary>An event archive's template must bring the form class the game lists for that form and event type.</summary>
    private bool IsListedEventForm(int eventId, string uiFormName, Node instance)
    {
        var form = instance.GetComponent<BaseUIForm>();
        if (form == null) return true;
        if (FrameworkHooks.IsListedEventForm(eventId, uiFormName, form)) return true;
        Log.Error($"{GetType().FullName}: event {eventId}'s template '{uiFormName}' carries {form.GetType().Name}, which is not a form listed for it; refused.");
        return false;
    }

    private Node? ShowLoaded(string uiFormName, BaseUIForm? form)
    {
        if (form == null) return null;
        if (form.CurrentUIType.IsClearStack) ClearStackArray();
        form.Node.Name = uiFormName;
        bool displayed = form.CurrentUIType.UIForms_ShowMode switch
        {
            UIFormShowMode.ReverseChange => PushUIFormToStack(uiFormName),
            UIFormShowMode.HideOther => EnterUIFormsAndHideOther(uiFormName),
            _ => LoadUIToCurrentCache(uiFormName),
        };
        if (displayed) AddBackMsg(uiFormName, form);
        return form.Node;
    }

    private BaseUIForm? LoadFormsToAllUIFormsCatch(string uiFormName, string abName, bool isLoadResouce, Node? prefabs)
    {
        Node? instance = null;
        if (_DicFormsPaths.TryGetValue(uiFormName, out var path) && !string.IsNullOrEmpty(path))
        {
            var template = prefabs;
            if (template == null)
            {
                // There are no built-in resources on this platform; such a form comes from its archive too.
                if (isLoadResouce) Log.Warn($"{GetType().FullName}: no built-in resources; '{abName}/{uiFormName}' is taken from the archive.");
                template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(abName, abName, uiFormName, false);
            }
            instance = template?.Instantiate();
        }
        else Log.Error($"{GetType().FullName}: the form '{uiFormName}' is not in {SysDefine.SYS_PATH_UIFORMS_CONFIG_INFO}.");
        return AdoptInstance(uiFormName, instance, "template");
    }

    private BaseUIForm? AdoptInstance(string uiFormName, Node? instance, string what)
    {
        if (_TraCanvasTransfrom == null || instance == null)
        {
            Log.Error(_TraCanvasTransfrom == null ? $"{GetType().FullName}: the canvas is missing." : $"{GetType().FullName}: the {what} of '{uiFormName}' is missing.");
            Log.Error("出现不可以预估的错误，请检查，参数 uiFormName=" + uiFormName);
            return null;
        }
        var form = instance.GetComponent<BaseUIForm>();
        if (form == null)
        {
            Log.Error("baseUiForm==null! ,请先确认窗体预设对象上是否加载了baseUIForm的子类脚本！ 参数 uiFormName=" + uiFormName);
            // Left in the scene, a copy nobody owns could cover the screen and take its taps.
            if (what == "template") instance.Destroy();
            return null;
        }
        var layer = form.CurrentUIType.UIForms_Type switch
        {
            UIFormType.PopUp => _TraPopUp,
            UIFormType.Fixed => _TraFixed,
            _ => _TraNormal,
        };
        instance.SetParent(layer ?? _TraCanvasTransfrom, false);
        instance.SetActive(false);
        _DicALLUIForms[uiFormName] = form;
        return form;
    }

    private bool LoadUIToCurrentCache(string uiFormName)
    {
        if (_DicCurrentShowUIForms.ContainsKey(uiFormName)) return false;
        if (!_DicALLUIForms.TryGetValue(uiFormName, out var form)) return false;
        _DicCurrentShowUIForms[uiFormName] = form;
        form.Display();
        return true;
    }

    private bool PushUIFormToStack(string uiFormName)
    {
        foreach (var f in _StaCurrentUIForms)
            if (!f.IsDestroyed && f.Node.Name == uiFormName) return false;
        if (!_DicALLUIForms.TryGetValue(uiFormName, out var form))
        {
            Log.Error("baseUIForm==null,Please Check, 参数 uiFormName=" + uiFormName);
            return false;
        }
        if (_StaCurrentUIForms.Count > 0) _StaCurrentUIForms.Peek().Freeze();
        form.Display();
        _StaCurrentUIForms.Push(form);
        return true;
    }

    private bool EnterUIFormsAndHideOther(string uiFormName)
    {
        if (_DicCurrentShowUIForms.ContainsKey(uiFormName)) return false;
        if (!_DicALLUIForms.TryGetValue(uiFormName, out var form)) return false;
        foreach (var shown in _DicCurrentShowUIForms.Values.ToArray()) shown.Hiding();
        foreach (var stacked in _StaCurrentUIForms.ToArray()) stacked.Hiding();
        _DicCurrentShowUIForms[uiFormName] = form;
        form.Display();
        return true;
    }

    private void ClearStackArray() => _StaCurrentUIForms.Clear();

    // ---------- closing ----------
    /// <summary>Hides the form by its show mode; it stays cached.</summary>
    public void CloseUIForms(string uiFormName) => Close(uiFormName, clearCache: false);

    /// <summary>Closes the form by its show mode, destroys it and drops it from the cache.</summary>
    public void CloseUIFormsAndClearCatch(string uiFormName) => Close(uiFormName, clearCache: true);

    private void Close(string uiFormName, bool clearCache)
    {
        if (string.IsNullOrEmpty(uiFormName) || !_DicALLUIForms.TryGetValue(uiFormName, out var form)) return;
        if (clearCache) _DicALLUIForms.Remove(uiFormName);
        RemoveBackMsg(uiFormName, form);
        void Leave(BaseUIForm f) { if (clearCache) f.Remove(); else f.Hiding(); }
        switch (form.CurrentUIType.UIForms_ShowMode)
        {
            case UIFormShowMode.Normal:
                if (_DicCurrentShowUIForms.Remove(uiFormName)) Leave(form);
                else if (clearCache && !form.IsDestroyed) form.Node.Destroy();
                break;
            case UIFormShowMode.ReverseChange:
                CloseStacked(form, clearCache, Leave);
                break;
            case UIFormShowMode.HideOther:
                if (_DicCurrentShowUIForms.Remove(uiFormName))
                {
                    Leave(form);
                    foreach (var shown in _DicCurrentShowUIForms.Values.ToArray()) shown.Redisplay();
                    foreach (var stacked in _StaCurrentUIForms.ToArray()) stacked.Redisplay();
                }
                else if (clearCache && !form.IsDestroyed) form.Node.Destroy();
                break;
        }
    }

    /// <summary>
    /// Closes a stacked form: the top one uncovers the form under it; one lower in the stack is taken out
    /// where it lies (it is frozen, so nothing else changes). A form not on the stack is left alone.
    /// </summary>
    private void CloseStacked(BaseUIForm form, bool clearCache, Action<BaseUIForm> leave)
    {
        if (!_StaCurrentUIForms.Contains(form))
        {
            if (clearCache && !form.IsDestroyed) form.Node.Destroy();
            return;
        }
        if (_StaCurrentUIForms.Peek() == form)
        {
            _StaCurrentUIForms.Pop();
            leave(form);
            if (_StaCurrentUIForms.Count > 0) _StaCurrentUIForms.Peek().Redisplay();
            return;
        }
        // A lower form is frozen (already hidden) and the mask belongs to the top one: only take it out.
        var rest = _StaCurrentUIForms.Where(f => f != form).Reverse().ToArray();
        _StaCurrentUIForms = new Stack<BaseUIForm>(rest);
        if (clearCache && !form.IsDestroyed) form.Node.Destroy();
    }

    // ---------- back key ----------
    public void AddBackMsgByName(string uiFormName)
    {
        if (_DicALLUIForms.TryGetValue(uiFormName, out var form)) AddBackMsg(uiFormName, form);
    }

    public void RemoveBackMsgByName(string uiFormName)
    {
        if (_DicALLUIForms.TryGetValue(uiFormName, out var form)) RemoveBackMsg(uiFormName, form);
    }

    private void AddBackMsg(string uiFormName, BaseUIForm form)
    {
        if (!form.CurrentUIType.UI_IsCanBack) return;
        string msg = uiFormName + SysDefine.SYS_BACK_LAYER_MSG;
        if (_BackMsgList.Contains(msg))
        {
            Messenger.OnListenerRemovedAll(msg);
            _BackMsgList.Remove(msg);
        }
        Messenger.AddListener(msg, form.BackMsg);
        // Pop-ups draw above every screen: a screen that comes back while one is up (a level whose start opened a
        // tip) answers the back key only after them.
        int at = _BackMsgList.Count;
        if (form.CurrentUIType.UIForms_Type == UIFormType.PopUp) _backPopUps.Add(msg);
        else
        {
            _backPopUps.Remove(msg);
            while (at > 0 && _backPopUps.Contains(_BackMsgList[at - 1])) at--;
        }
        _BackMsgList.Insert(at, msg);
    }

    private void RemoveBackMsg(string uiFormName, BaseUIForm form)
    {
        if (!form.CurrentUIType.UI_IsCanBack) return;
        string msg = uiFormName + SysDefine.SYS_BACK_LAYER_MSG;
        _BackMsgList.Remove(msg);
        _backPopUps.Remove(msg);
        Messenger.OnListenerRemovedAll(msg);
    }

    protected override void Update()
    {
        if (Input.BackKeyDown && _BackMsgList.Count > 0) Messenger.Broadcast(_BackMsgList[^1]);
    }

    // ---------- helpers for screens ----------
    /// <summary>A tip that rises and disappears, under the form manager or the given screen.</summary>
    public void ShowEventErrorHint(string text, Node? parent = null) => FloatingTip.Show("Events_LockTip", parent ?? Node, text, 42);

    /// <summary>A world position in the space of the "PopUp" layer.</summary>
    public Vector2 PositionToPopPosition(Vector2 worldPosition) =>
        _TraPopUp == null ? worldPosition : _TraPopUp.InverseTransformPoint(worldPosition);

    /// <summary>A line of the template's look from one point to another, under the "PopUp" layer.</summary>
    public Node? CreateLine(Vector2 startPoint, Vector2 endPoint, Node lineTemplate)
    {
        if (_TraPopUp == null) return null;
        var line = lineTemplate.Instantiate(_TraPopUp);
        line.Name = "UILine";
        line.LocalScale = Vector2.One;
        var rt = RectTransform.Of(line);
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        var d = endPoint - startPoint;
        line.LocalPosition = (startPoint + endPoint) / 2;
        line.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        rt.SetSize(new Vector2(d.Length(), 5));
        return line;
    }

    // ---------- counts ----------
    public int UIFormCatchCount() => _DicALLUIForms?.Count ?? 0;
    public int ShowCurrentUIFormsCount() => _DicCurrentShowUIForms?.Count ?? 0;
    public int ShowCurrentStackUIFormsCount() => _StaCurrentUIForms?.Count ?? 0;
    public int ShowAllUIFormsCount() => ShowCurrentUIFormsCount() + ShowCurrentStackUIFormsCount();

    /// <summary>True while the form of that name is shown (among the shown forms or on the stack).</summary>
    public bool IsShowing(string uiFormName) =>
        _DicCurrentShowUIForms.ContainsKey(uiFormName) || _StaCurrentUIForms.Any(f => !f.IsDestroyed && f.Node.Name == uiFormName);

    /// <summary>A pop-up form other than <paramref name="except"/> is on screen.</summary>
    public bool AnyPopUpShowing(BaseUIForm? except = null)
    {
        foreach (var form in _DicCurrentShowUIForms.Values)
            if (IsVisiblePopUp(form, except)) return true;
        foreach (var form in _StaCurrentUIForms)
            if (IsVisiblePopUp(form, except)) return true;
        return false;
    }

    private static bool IsVisiblePopUp(BaseUIForm form, BaseUIForm? except) =>
        form != except && !form.IsDestroyed && form.CurrentUIType.UIForms_Type == UIFormType.PopUp && form.Node.ActiveInHierarchy;

    /// <summary>The cached form of that name, if any.</summary>
    public BaseUIForm? GetCachedForm(string uiFormName) => _DicALLUIForms.GetValueOrDefault(uiFormName);
}
