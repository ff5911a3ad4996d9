using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the prompts of the post-win chain over the real play screen: "prompt:email" the contact
/// prompt, "prompt:notify" the notification prompt (its "OK" opens the stand-in's settings page). The prompt opens
/// again a moment after it closes; it is not opened after a win, so closing it starts no win form.
/// "prompt:notify:road" plays level 4 by itself past its tutorial and wins it: where the stand-in's settings file
/// says notifications are "not allowed", the chain opens the prompt, and its close opens the win form. Debug builds only.
/// </summary>
public sealed class PromptPreview : Component
{
    public static readonly string[] Kinds = { "email", "notify" };
    public const int PreviewLevel = 12;
    private const float ReopenDelay = 1.5f;

    public const int RoadLevel = 4;

    private string _form = GameDef.UILAYER_GAMEMAIL;
    private bool _road;
    private PlayPreview? _play;

    public static Node Build(Scene scene, string arg)
    {
        var node = new Node("PromptPreview");
        var view = node.AddComponent<PromptPreview>();
        var words = (arg ?? "").Trim().ToLowerInvariant().Split(':');
        var kind = words[0];
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Log.Error($"PromptPreview: unknown prompt '{kind}'; use {string.Join(", ", Kinds)}. Showing the contact prompt.");
            kind = "email";
        }
        view._form = kind == "notify" ? GameDef.UILAYER_GAMENOTIFY : GameDef.UILAYER_GAMEMAIL;
        view._road = kind == "notify" && words.Contains("road");
        view._play = view._road ? PlayPreview.Build(scene, RoadLevel, auto: true) : PlayPreview.Build(scene, PreviewLevel, auto: false);
        return node;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        float waited = 0;
        while (_play?.Screen == null && waited < 20f) { waited += Time.unscaledDeltaTime; yield return null; }
        var screen = _play?.Screen;
        if (screen == null) { Log.Error("PromptPreview: the play screen did not open"); yield break; }
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameGlobalDataModel.GetInstance().CurLanguage);
        screen.RefreshLauguage();
        if (_road)
        {
            // Past the level's undo tutorial, which would hold the simple player's taps; the rest is the game's own road.
            screen.TutorialStep = 9;
            UserFileData.GetInstance().SetBoolForKey(GameDef.NOTIFIC_STATE, true);
            yield break;
        }
        // The prompt's own "do not remind me" starts clear, as after a win.
        UserFileData.GetInstance().SetBoolForKey(GameDef.NOT_REMIND_NOTIF, false);
        while (!IsDestroyed)
        {
            yield return Wait(1f);
            if (UIManager.GetInstance().ShowUIForms(_form, GameDef.UILAYER_PATH_LAYER_1) == null) { Log.Error($"PromptPreview: {_form} did not open"); yield break; }
            while (UIManager.GetInstance().GetCachedForm(_form) is { } f && !f.IsDestroyed && f.Node.ActiveInHierarchy) yield return null;
            yield return Wait(ReopenDelay - 1f);
        }
    }

    private static IEnumerator Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Time.unscaledDeltaTime) yield return null;
    }
}
