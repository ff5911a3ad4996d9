using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Turns the two light images of a gift screen for as long as it is up.</summary>
[TemplateComponent]
public sealed class GiftShowLayer : Component
{
    protected override void Start()
    {
        var light2 = SceneHelper.FindTheChildNode(Node, "EffectImage2");
        var light3 = SceneHelper.FindTheChildNode(Node, "EffectImage3");
        if (light2 != null)
        {
            Tween.Kill(light2);
            Tween.Rotate(light2, 360, 40).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        if (light3 != null)
        {
            Tween.Kill(light3);
            Tween.Rotate(light3, -360, 80).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
    }
}
