using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the small prompts. Over the real play screen: "prompt:email" the contact prompt,
/// "prompt:notify" the notification prompt (its "OK" opens the stand-in's settings page), "prompt:follow[:N]" the
/// follow-us prompt at its N-th showing (from the fourth it offers "do not remind me"). The prompt opens again a
/// moment after it closes; it is not opened after a win, so closing it starts no win form.
/// "prompt:notify:road" plays level 4 by itself past its tutorial and wins it: where the stand-in's settings file
/// says notifications are "not allowed", the chain opens the prompt, and its close opens the win form.
/// Over the home tab, through the home pop-up queue: "prompt:update" the forced-update prompt, "prompt:oom" the
/// low-memory warning. Debug builds only.
/// </summary>
public sealed class PromptPreview : Component
{
    public static readonly string[] Kinds = { "email", "notify", "follow", "update", "oom" };
    public const int PreviewLevel = 12;
    private const float ReopenDelay = 1.5f;

    public const int RoadLevel = 4;

    private string _form = GameDef.UILAYER_GAMEMAIL;
    private bool _road;
    /// <summary>The follow-us prompt's showing to open at; 0 counts on from the stored count.</summary>
    private int _showing;
    private PlayPreview? _play;

    public static Node Build(Scene scene, string arg)
    {
        var words = (arg ?? "").Trim().ToLowerInvariant().Split(':');
        var kind = words[0];
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Log.Error($"PromptPreview: unknown prompt '{kind}'; use {string.Join(", ", Kinds)}. Showing the contact prompt.");
            kind = "email";
        }
        if (kind is "update" or "oom") return PopQueuePreview.Build(scene, kind == "update" ? GameMainPopIds.UpdatePrompt : GameMainPopIds.LowMemory);
        var node = new Node("PromptPreview");
        var view = node.AddComponent<PromptPreview>();
        view._form = kind switch { "notify" => GameDef.UILAYER_GAMENOTIFY, "follow" => GameDef.UILAYER_GAMEFACEBOOKLAYER, _ => GameDef.UILAYER_GAMEMAIL };
        if (kind == "follow" && words.Length > 1 && int.TryParse(words[1], out int showing)) view._showing = Math.Max(1, showing);
        view._road = kind == "notify" && words.Contains("road");
        view._play = view._road ? PlayPreview.Build(scene, RoadLevel, auto: true) : PlayPreview.Build(scene, PreviewLevel, auto: false);
        return node;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (_play == null) yield break;
        yield return _play.ShowScreen("PromptPreview");
        if (_play.Screen is not { } screen) yield break;
        if (_road)
        {
            // Past the level's undo tutorial, which would hold the simple player's taps; the rest is the game's own road.
            screen.TutorialStep = 9;
            UserFileData.GetInstance().SetBoolForKey(GameDef.NOTIFIC_STATE, true);
            yield break;
        }
        // The prompt's own "do not remind me" starts clear, as after a win.
        var store = UserFileData.GetInstance();
        store.SetBoolForKey(GameDef.NOT_REMIND_NOTIF, false);
        store.SetBoolForKey(GameDef.NOT_FACEBOOK, false);
        while (!IsDestroyed)
        {
            yield return Wait(1f);
            if (_showing > 0) store.SetIntForKey(GameDef.FACEBOOK_REMIND, _showing - 1);
            var prompt = UIManager.GetInstance().ShowUIForms(_form, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<PostWinPrompt>();
            if (prompt == null) { Log.Error($"PromptPreview: {_form} did not open"); yield break; }
            prompt.IfGameSuc = false;
            while (UIManager.GetInstance().GetCachedForm(_form) is { } f && !f.IsDestroyed && f.Node.ActiveInHierarchy) yield return null;
            yield return Wait(ReopenDelay - 1f);
        }
    }

    private static IEnumerator Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Time.unscaledDeltaTime) yield return null;
    }
}
