using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Lays the modal mask behind pop-ups and raises the UI camera's depth while one is shown.
/// The mask is a full-screen image: it blocks touches to whatever lies under it.
/// </summary>
public sealed class UIMaskMgr : Component
{
    public const string NodeName = "_UIMaskMgr";
    public const float DepthStep = 50f;

    private static readonly ServiceSlot<UIMaskMgr> InstanceSlot = new();
    private static UIMaskMgr? _Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private Node? _GoCanvasRoot;
    private Node? _TraUIScriptsNode;
    private Node? _GoTopPanel;
    private Node? _GoMaskPanel;
    private Camera? _UICamera;
    private float _OriginalUICameralDepth;
    private string? _maskedFor;

    public static UIMaskMgr GetInstance()
    {
        if (_Instance != null && !_Instance.IsDestroyed && _Instance.Node.Scene == Scene.Current) return _Instance;
        _Instance = new Node(NodeName).AddComponent<UIMaskMgr>();
        return _Instance;
    }

    public Node? MaskPanel => _GoMaskPanel;
    public Camera? UICamera => _UICamera;
    public float OriginalUICameralDepth => _OriginalUICameralDepth;

    protected override void Awake()
    {
        if (_Instance == null || _Instance.IsDestroyed || _Instance.Node.Scene != Scene.Current) _Instance = this;
        _GoCanvasRoot = Scene.FindWithTag(SysDefine.SYS_TAG_CANVAS);
        if (_GoCanvasRoot == null)
        {
            Log.Error($"{GetType().FullName}/Awake(): no object tagged {SysDefine.SYS_TAG_CANVAS}; pop-ups get no mask.");
        }
        else
        {
            _TraUIScriptsNode = SceneHelper.FindTheChildNode(_GoCanvasRoot, SysDefine.SYS_SCRIPTMANAGER_NODE);
            if (_TraUIScriptsNode != null) SceneHelper.AddChildNodeToParentNode(_TraUIScriptsNode, Node);
            _GoTopPanel = _GoCanvasRoot;
            _GoMaskPanel = SceneHelper.FindTheChildNode(_GoTopPanel, SysDefine.SYS_UIMASK_NODE);
            if (_GoMaskPanel == null) Log.Error($"{GetType().FullName}/Awake(): the canvas has no {SysDefine.SYS_UIMASK_NODE}; pop-ups get no mask.");
        }
        _UICamera = Scene.FindWithTag(SysDefine.SYS_TAG_CAMERA)?.GetComponent<Camera>();
        if (_UICamera == null) Log.Error(GetType().Name + "/Start()/UI_Camera is Null!,Please Check! ");
        else _OriginalUICameralDepth = _UICamera.Depth;
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Puts the mask of the given kind right under the pop-up, and the pop-up on top of its siblings.</summary>
    public void SetMaskWindow(Node goDisplayUIForms, UIFormLucenyType lucenyType = UIFormLucenyType.Lucency)
    {
        _maskedFor = goDisplayUIForms.Name;
        PlaceMask(goDisplayUIForms, lucenyType);
        if (_UICamera != null) _UICamera.Depth += DepthStep;
    }

    /// <summary>
    /// Takes the mask away from a pop-up that hides or goes. When another pop-up stays visible, the mask moves
    /// behind the topmost of them, so touches never reach what lies under a visible pop-up.
    /// </summary>
    public void CancelMaskWindow(Node? leaving = null)
    {
        if (_GoMaskPanel != null && _GoMaskPanel.ActiveSelf) _GoMaskPanel.SetActive(false);
        if (_UICamera != null) _UICamera.Depth = _OriginalUICameralDepth;
        var top = TopVisiblePopUp(leaving);
        if (top != null) PlaceMask(top.Node, top.CurrentUIType.UIForm_LucencyType);
    }

    /// <summary>
    /// A mask left up with no pop-up over it blocks every touch, and nothing would ever take it down: it goes at
    /// the frame's end, and the log names the form it was last raised for.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_GoMaskPanel is not { ActiveSelf: true, IsDestroyed: false } || TopVisiblePopUp(null) != null) return;
        Log.Warn($"UIMaskMgr: the mask stayed up with no pop-up over it (last raised for {_maskedFor ?? "no form"}); it goes.");
        _GoMaskPanel.SetActive(false);
        if (_UICamera != null) _UICamera.Depth = _OriginalUICameralDepth;
    }

    private void PlaceMask(Node form, UIFormLucenyType lucenyType)
    {
        if (_GoMaskPanel == null) return;
        switch (lucenyType)
        {
            case UIFormLucenyType.Lucency:
                ShowMask(new Color(SysDefine.SYS_UIMASK_LUCENCY_COLOR_RGB, SysDefine.SYS_UIMASK_LUCENCY_COLOR_RGB,
                    SysDefine.SYS_UIMASK_LUCENCY_COLOR_RGB, SysDefine.SYS_UIMASK_LUCENCY_COLOR_RGB_A));
                break;
            case UIFormLucenyType.Translucence:
                ShowMask(new Color(SysDefine.SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB, SysDefine.SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB,
                    SysDefine.SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB, SysDefine.SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB_A));
                break;
            case UIFormLucenyType.ImPenetrable:
                ShowMask(new Color(SysDefine.SYS_UIMASK_IMPENETRABLE_COLOR_RGB, SysDefine.SYS_UIMASK_IMPENETRABLE_COLOR_RGB,
                    SysDefine.SYS_UIMASK_IMPENETRABLE_COLOR_RGB, SysDefine.SYS_UIMASK_IMPENETRABLE_COLOR_RGB_A));
                break;
            case UIFormLucenyType.Pentrate:
                if (_GoMaskPanel.ActiveSelf) _GoMaskPanel.SetActive(false);
                break;
        }
        _GoMaskPanel.SetAsLastSibling();
        form.SetAsLastSibling();
    }

    private void ShowMask(Color color)
    {
        _GoMaskPanel!.SetActive(true);
        var image = _GoMaskPanel.GetComponent<Image>();
        if (image != null) image.Color = color;
    }

    /// <summary>The last visible pop-up form among the mask's siblings, other than <paramref name="leaving"/>.</summary>
    private BaseUIForm? TopVisiblePopUp(Node? leaving)
    {
        var layer = _GoMaskPanel?.Parent;
        if (layer == null) return null;
        for (int i = layer.ChildCount - 1; i >= 0; i--)
        {
            var n = layer.GetChild(i);
            if (n == leaving || n == _GoMaskPanel || !n.ActiveSelf || n.IsDestroyed) continue;
            var form = n.GetComponent<BaseUIForm>();
            if (form != null && form.CurrentUIType.UIForms_Type == UIFormType.PopUp) return form;
        }
        return null;
    }
}
