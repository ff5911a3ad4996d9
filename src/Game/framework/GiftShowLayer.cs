using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Turns the two light images of a gift screen for as long as it is up.</summary>
[TemplateComponent]
public sealed class GiftShowLayer : Component
{
    protected override void Start() => AnimatorHelper.GetInstance().LightRotateAnima(
        SceneHelper.FindTheChildNode(Node, "EffectImage2"), SceneHelper.FindTheChildNode(Node, "EffectImage3"));
}
