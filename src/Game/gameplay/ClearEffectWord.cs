using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>The combo word above the slot bar ("ClearEff"): pops in, rises and fades; a plain clear only sparkles.</summary>
[TemplateComponent]
public sealed class ClearEffectWord : Component
{
    public const float Life = 0.9f;

    /// <summary>The word shown for each animation name.</summary>
    public static string WordFor(string anim) => anim switch
    {
        "good" => "Good!",
        "cool" => "Cool!",
        "Great" => "Great!",
        "amazing" => "Amazing!",
        "perfect" => "Perfect!",
        _ => "",
    };

    /// <summary>Plays an animation once; answers its length in seconds.</summary>
    public float Play(string anim)
    {
        var word = Node.FindDirect("Word");
        var text = word?.GetComponent<Text>();
        if (text != null)
        {
            text.Value = WordFor(anim);
            text.Alpha = 1f;
        }
        var spark = Node.FindDirect("Spark")?.GetComponent<Image>();
        if (spark != null)
        {
            spark.Alpha = 0.9f;
            spark.Node.LocalScale = new Vector2(0.4f, 0.4f);
            Tween.Scale(spark.Node, 1.4f, 0.35f).SetEase(Ease.OutQuad);
            Tween.Fade(spark, 0f, 0.35f).SetDelay(0.1f);
        }
        if (word != null)
        {
            word.LocalPosition = Vector2.Zero;
            word.LocalScale = new Vector2(0.6f, 0.6f);
            var seq = Tween.Sequence();
            seq.Append(Tween.Scale(word, 1.15f, 0.18f).SetEase(Ease.OutBack));
            seq.Append(Tween.Scale(word, 1f, 0.12f));
            seq.Join(Tween.MoveLocalY(word, 70f, 0.6f).SetEase(Ease.OutQuad));
            if (text != null) seq.Insert(0.55f, Tween.Fade(text, 0f, 0.3f));
        }
        return Life;
    }
}

/// <summary>The burst under a clearing bar tile ("CellClearEff"): a ring that widens and fades.</summary>
[TemplateComponent]
public sealed class CellClearBurst : Component
{
    public void Play()
    {
        foreach (var image in Node.GetComponentsInChildren<Image>(true))
        {
            var n = image.Node;
            n.LocalScale = new Vector2(0.5f, 0.5f);
            image.Alpha = 1f;
            Tween.Scale(n, 1.6f, 0.4f).SetEase(Ease.OutQuad);
            Tween.Fade(image, 0f, 0.4f);
        }
    }
}
