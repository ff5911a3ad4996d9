using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The base of every screen and pop-up. A concrete form sets its <see cref="CurrentUIType"/> in its creation
/// hook (Awake), which runs inside <see cref="UIManager.ShowUIForms(string, string, bool, Node?)"/>; the
/// manager reads it right after.
/// </summary>
public abstract class BaseUIForm : Component
{
    // Shared with the template's other copies (a copy is a member-wise clone); every copy of a form sets the same values.
    private UIType _CurrentUIType = new();

    public UIType CurrentUIType
    {
        get => _CurrentUIType;
        set => _CurrentUIType = value ?? new UIType();
    }

    /// <summary>The form's name as the manager knows it: its class name.</summary>
    public string FormName => GetType().Name;

    // ---------- what the manager does to the form ----------
    public virtual void Display()
    {
        Node.SetActive(true);
        if (_CurrentUIType.UIForms_Type == UIFormType.PopUp)
            UIMaskMgr.GetInstance().SetMaskWindow(Node, _CurrentUIType.UIForm_LucencyType);
    }

    public virtual void Hiding()
    {
        Node.SetActive(false);
        if (_CurrentUIType.UIForms_Type == UIFormType.PopUp) UIMaskMgr.GetInstance().CancelMaskWindow(Node);
    }

    public virtual void Redisplay()
    {
        Display();
        RedisplaySet();
    }

    /// <summary>Hidden under a newer stacked form; the mask is left alone.</summary>
    public virtual void Freeze() => Node.SetActive(false);

    public virtual void Remove()
    {
        if (_CurrentUIType.UIForms_Type == UIFormType.PopUp) UIMaskMgr.GetInstance().CancelMaskWindow(Node);
        Node.Destroy();
    }

    /// <summary>The device back key, while this is the newest back-enabled form.</summary>
    public virtual void BackMsg() { }

    /// <summary>Showing the form again while it is cached.</summary>
    public virtual void UpdateContent() { }

    /// <summary>After the form came back from under another one.</summary>
    public virtual void RedisplaySet() { }

    // ---------- what forms do ----------
    /// <summary>Closes this form and drops it from the cache; the next show builds it afresh.</summary>
    public void RemoveUIForm() => RemoveUIForm(FormName);

    public void RemoveUIForm(string uiFormName) => UIManager.GetInstance().CloseUIFormsAndClearCatch(uiFormName);

    /// <summary>
    /// Closes this form and destroys it now rather than at the frame's end, so its destruction hooks run before any
    /// form opened meanwhile starts.
    /// </summary>
    public void RemoveUIFormAtOnce()
    {
        RemoveUIForm();
        if (!Node.IsDestroyed) Node.DestroyImmediate();
    }

    /// <summary>Hides this form; it stays cached.</summary>
    public void CloseUIForm() => UIManager.GetInstance().CloseUIForms(FormName);

    public void OpenUIForm(string uiFormName) => UIManager.GetInstance().ShowUIForms(uiFormName, SysDefine.SYS_UILAYER_PATH_DEFAULT);

    /// <summary>Binds a handler to a child of this form by name; a missing child is a template error.</summary>
    public void RigisterButtonObjectEvent(string buttonName, EventTriggerListener.eventFunc delHandle, bool ifHaveBtAnim,
        bool ifPlayClickClip, Vector2 curSc, EventTriggerType eventTriggerType = EventTriggerType.ONCLICK)
    {
        var button = SceneHelper.FindTheChildNode(Node, buttonName)
            ?? throw new InvalidOperationException($"{GetType().Name}: the template has no button '{buttonName}'.");
        RigisterButtonObjectEvent(button, delHandle, ifHaveBtAnim, ifPlayClickClip, curSc, eventTriggerType);
    }

    public void RigisterButtonObjectEvent(Node? goButton, EventTriggerListener.eventFunc delHandle, bool ifHaveBtAnim,
        bool ifPlayClickClip, Vector2 curSc, EventTriggerType eventTriggerType = EventTriggerType.ONCLICK)
    {
        if (goButton == null) return;
        var listener = EventTriggerListener.Get(goButton);
        switch (eventTriggerType)
        {
            case EventTriggerType.ONCLICK: listener.onClick = delHandle; break;
            case EventTriggerType.ONDOWN: listener.onDown = delHandle; break;
            case EventTriggerType.ONENTER: listener.onEnter = delHandle; break;
            case EventTriggerType.ONEXIT: listener.onExit = delHandle; break;
            case EventTriggerType.ONUP: listener.onUp = delHandle; break;
            case EventTriggerType.ONSELECT: listener.onSelect = delHandle; break;
            case EventTriggerType.ONUPDATESELECT: listener.onUpdateSelect = delHandle; break;
        }
        listener.SetBtObj(goButton, ifHaveBtAnim, ifPlayClickClip, curSc);
    }

    // ---------- the form's nodes ----------
    /// <summary>
    /// A node the form works with in every layout: one the layout lacks is logged as an error naming the form and
    /// the node, and the caller gets null and goes on without it.
    /// </summary>
    protected Node? Required(string name) => Lookup(Node, name, "");

    /// <summary>A required node's component; a node without it is logged too.</summary>
    protected T? Required<T>(string name) where T : Component => ComponentOf<T>(Required(name), name);

    /// <summary>
    /// A required node below <paramref name="under"/>, for a name the layout gives more than one node; nothing more
    /// is logged when <paramref name="under"/> itself is missing (that was).
    /// </summary>
    protected Node? Required(Node? under, string name) => under == null ? null : Lookup(under, name, $" under '{under.Name}'");

    protected T? Required<T>(Node? under, string name) where T : Component => ComponentOf<T>(Required(under, name), name);

    private Node? Lookup(Node under, string name, string where)
    {
        var node = SceneHelper.FindTheChildNode(under, name);
        if (node == null) Log.Error($"{GetType().Name}: the layout of '{Node.Name}' has no node '{name}'{where}.");
        return node;
    }

    private T? ComponentOf<T>(Node? node, string name) where T : Component
    {
        var component = node?.GetComponent<T>();
        if (node != null && component == null) Log.Error($"{GetType().Name}: the node '{name}' of '{Node.Name}' has no {typeof(T).Name}.");
        return component;
    }

    /// <summary>A node only some layouts of the form have; its absence is no error.</summary>
    protected Node? Optional(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected T? Optional<T>(string name) where T : Component => Optional(name)?.GetComponent<T>();

    public string GetText(string key) => LauguageMgr.GetInstance().ShowText(key) ?? "";

    // ---------- the name-keyed message table ----------
    public void SendMessage(string msgType, Component? sender, object? data) =>
        NotificationCenter.GetInstance().PostNotification(msgType, sender, data);

    public void ReceiveMessage(string msgType, NotificationCenter.OnNotification handler) =>
        NotificationCenter.GetInstance().AddEventListener(msgType, handler);

    public void RemoveMessage(string msgType, NotificationCenter.OnNotification handler) =>
        NotificationCenter.GetInstance().RemoveEventListener(msgType, handler);
}
