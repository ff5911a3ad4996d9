using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A short message that rises over its owner and vanishes: a copy of a tip template of "layer_1" placed at the
/// owner's centre, its "TipStr" holding the text, moved up 300 in 2 s and then destroyed. Several may float at once.
/// </summary>
public static class FloatingTip
{
    public const float Rise = 300f, Seconds = 2f;
    public const string PopTip = "Pop_Tip";

    /// <summary>The tip, or null (logged) when the template is missing; <paramref name="done"/> runs once it has gone.</summary>
    /// <param name="over">When given, the tip starts over this node instead of the owner's centre, moved sideways
    /// as far as it must to stay inside the owner.</param>
    public static Node? Show(string template, Node owner, string text, float? fontSize = null, Action? done = null,
        float rise = Rise, float seconds = Seconds, Node? over = null)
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
        if (over != null) PlaceOver(tip, owner, over);
        Tween.MoveLocalY(tip, tip.LocalPosition.Y + rise, seconds).OnComplete(() =>
        {
            if (!tip.IsDestroyed) tip.Destroy();
            done?.Invoke();
        });
        return tip;
    }

    private static void PlaceOver(Node tip, Node owner, Node over)
    {
        tip.LocalPosition = owner.InverseTransformPoint(over.GetComponent<RectTransform>() is { } overRect ? overRect.WorldRect.Center : over.Position);
        if (tip.GetComponent<RectTransform>() is not { } tipRect || owner.GetComponent<RectTransform>() is not { } ownerRect) return;
        RectF inside = ownerRect.WorldRect, rect = tipRect.WorldRect;
        float shift = 0;
        if (rect.XMax > inside.XMax) shift = inside.XMax - rect.XMax;
        if (rect.X + shift < inside.X) shift = inside.X - rect.X;
        if (shift != 0) tip.Position += new Vector2(shift, 0);
    }
}
