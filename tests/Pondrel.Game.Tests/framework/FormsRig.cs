using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// The shipped archives the form framework needs (canvas, form list, sprites, "layer_1", clips), loaded into a
/// fresh scene driven by a headless host, with a scratch save folder and the errors logged meanwhile.
/// </summary>
public sealed class FormsRig : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly string _oldStreaming = Application.StreamingPath;

    /// <summary>The scratch save folder.</summary>
    public string Dir => _state.Dir;
    public HeadlessBackend Backend { get; }
    public GameHost Host { get; }
    public List<string> Errors { get; } = new();

    public FormsRig(float frameSeconds = 1f / 60f)
    {
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        Log.Written += Capture;
        Backend = new HeadlessBackend(frameSeconds);
        Host = new GameHost(Backend, Scene.Current);
        _ = GameStateSandbox.Model; // first run: sound effects on
        LoadShippedArchives(Host);
    }

    /// <summary>Loads the archives the forms need into the host's scene; the streaming path must point at the shipped ones.</summary>
    public static void LoadShippedArchives(GameHost host)
    {
        // The sprite archive first: the canvas and the forms depend on it, and a set whose archive another set
        // already took stays empty.
        Load(host, ("sprite", "sprite"));
        Load(host, ("common", "common"), ("jsonconfig", "jsonconfig"), ("audio", "clip"), ("layer_1", "layer_1"));
    }

    /// <summary>Loads more shipped archives into this rig's scene.</summary>
    public void Load(params (string File, string Bundle)[] archives) => Load(Host, archives);

    private static void Load(GameHost host, params (string File, string Bundle)[] archives)
    {
        var loaded = new HashSet<string>();
        var wanted = archives.Select(a => a.File + "/" + a.Bundle + ".ab").ToList();
        foreach (var (file, bundle) in archives) AssetManager.GetInstance().LoadArchive(file, bundle, name => loaded.Add(name));
        Waiting.Until(() => wanted.All(loaded.Contains), host.RunFrame, "the archives " + string.Join(", ", wanted));
    }

    private void Capture(LogLevel level, string message) { if (level >= LogLevel.Error) Errors.Add(message); }

    public UIManager UI => UIManager.GetInstance();

    public void Frames(int n) => Host.Run(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Opens a shipped form as its opener does, sets its inputs before it starts, and runs its first frame.</summary>
    public T Open<T>(string name, Action<T>? inputs = null) where T : BaseUIForm
    {
        var form = UI.ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        Assert.NotNull(form);
        inputs?.Invoke(form!);
        Frames(1);
        return form!;
    }

    public bool IsOpen(string name) => UI.GetCachedForm(name) is { IsDestroyed: false } f && f.Node.ActiveInHierarchy;

    /// <summary>A form with no template of its own yet: built once in code and cached hidden, so openers find it by name.</summary>
    public T StandIn<T>(string name) where T : BaseUIForm, new()
    {
        UI.RegisterFormPath(name, name);
        var template = Node.CreateDetached(name);
        RectTransform.Of(template).Stretch();
        template.AddComponent<T>();
        UI.ShowUIForms(name, "", false, template);
        UI.CloseUIForms(name);
        return (T)UI.GetCachedForm(name)!;
    }

    /// <summary>Shows a test form built in code, registered in the form list under its name.</summary>
    public TestForm Show(string name, UIFormType kind = UIFormType.Normal, UIFormShowMode mode = UIFormShowMode.Normal,
        bool canBack = false, UIFormLucenyType mask = UIFormLucenyType.Lucency, bool clearStack = false)
    {
        UI.RegisterFormPath(name, name);
        var node = UI.ShowUIForms(name, "", false, TestForm.Template(name, kind, mode, canBack, mask, clearStack));
        Assert.NotNull(node);
        return node!.GetComponent<TestForm>()!;
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        Host.Dispose();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameRoot.Renew();
        Application.StreamingPath = _oldStreaming;
        _state.Dispose();
    }
}

/// <summary>A form whose kind comes from its template, counting what the manager does to it; it has one full-size button.</summary>
public sealed class TestForm : BaseUIForm
{
    public UIFormType Kind;
    public UIFormShowMode Mode;
    public UIFormLucenyType Mask;
    public bool CanBack;
    public bool ClearStack;
    public int Displays, Hidings, Redisplays, RedisplaySets, Freezes, Removes, Updates, Backs, Clicks;

    public static Node Template(string name, UIFormType kind, UIFormShowMode mode, bool canBack, UIFormLucenyType mask, bool clearStack)
    {
        var root = Node.CreateDetached(name);
        RectTransform.Of(root).Stretch();
        var form = root.AddComponent<TestForm>();
        (form.Kind, form.Mode, form.CanBack, form.Mask, form.ClearStack) = (kind, mode, canBack, mask, clearStack);
        var button = Node.CreateDetached("Button");
        root.AddChild(button);
        RectTransform.Of(button).SizeDelta = new Vector2(300, 120);
        button.AddComponent<Image>();
        return root;
    }

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = Kind;
        CurrentUIType.UIForms_ShowMode = Mode;
        CurrentUIType.UIForm_LucencyType = Mask;
        CurrentUIType.UI_IsCanBack = CanBack;
        CurrentUIType.IsClearStack = ClearStack;
        RigisterButtonObjectEvent("Button", _ => Clicks++, false, false, Vector2.Zero);
    }

    public Node Button => SceneHelper.FindTheChildNode(Node, "Button")!;
    public bool Visible => Node.ActiveInHierarchy;

    public override void Display() { Displays++; base.Display(); }
    public override void Hiding() { Hidings++; base.Hiding(); }
    public override void Redisplay() { Redisplays++; base.Redisplay(); }
    public override void RedisplaySet() => RedisplaySets++;
    public override void Freeze() { Freezes++; base.Freeze(); }
    public override void Remove() { Removes++; base.Remove(); }
    public override void UpdateContent() => Updates++;
    public override void BackMsg() => Backs++;
}
