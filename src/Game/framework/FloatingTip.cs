using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// A short message that rises over its owner and vanishes: a copy of a tip template of "layer_1" placed at the
/// owner's centre, its "TipStr" holding the text, moved up 300 in 2 s and then destroyed. Several may float at once.
/// </summary>
public static class FloatingTip
{
    public const float Rise = 300f, Seconds = 2f;
    public const string PopTip = "Pop_Tip";

    /// <summary>The tip, or null (logged) when the template is missing; <paramref name="done"/> runs once it has gone.</summary>
    public static Node? Show(string template, Node owner, string text, float? fontSize = null, Action? done = null,
        float rise = Rise, float seconds = Seconds)
    {
        var prototype = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, template, true);
        if (prototype == null)
        {
            Log.Error($"FloatingTip: the template {template} is missing.");
            return null;
        }
        var tip = prototype.Instantiate(owner);
        tip.LocalPosition = Vector2.Zero;
        float scale = GameDef.GetInstance().FullScreenScale;
        tip.LocalScale = new Vector2(scale <= 0 ? 1 : scale);
        var label = SceneHelper.FindTheChildNode(tip, "TipStr")?.GetComponent<Text>();
        if (label != null)
        {
            label.Value = text;
            if (fontSize is { } size) label.FontSize = size;
        }
        Tween.MoveLocalY(tip, rise, seconds).OnComplete(() =>
        {
            if (!tip.IsDestroyed) tip.Destroy();
            done?.Invoke();
        });
        return tip;
    }
}
