using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Tests.Framework;

/// <summary>Which shown texts of a form overflow their own rectangle, as the renderer lays them out.</summary>
internal static class TextFit
{
    public static IEnumerable<string> Overflows(Node form)
    {
        foreach (var t in form.GetComponentsInChildren<Text>())
        {
            if (!t.Node.ActiveInHierarchy || t.Value.Length == 0) continue;
            var size = RectTransform.Of(t.Node).Size;
            // A best-fit text shrinks until it fits; only one left at its smallest size may still run over.
            if (t.BestFit && t.UsedSize > t.MinSize) continue;
            var preferred = t.PreferredSize;
            bool over = t.Wrap ? preferred.Y > size.Y + 1 : preferred.X > size.X + 1;
            if (over) yield return $"{t.Node.Path} \"{t.Value}\": needs {preferred}, has {size}";
        }
    }

    public static readonly GameLauguage[] Languages =
    {
        GameLauguage.EN, GameLauguage.DE, GameLauguage.ES, GameLauguage.FR, GameLauguage.PT, GameLauguage.JP, GameLauguage.KR, GameLauguage.ZH,
    };

    public static void UseLanguage(GameLauguage language)
    {
        GameGlobalDataModel.GetInstance().CurLanguage = language;
        LauguageMgr.GetInstance().LoadLauguageCache((int)language);
    }

    /// <summary>The vertical extent of a one-line text's letters, in design units.</summary>
    public static (float Bottom, float Top) LetterSpan(Text t)
    {
        var centre = t.Node.Position;
        float scale = Vector2.Distance(t.Node.TransformPoint(Vector2.UnitY), t.Node.TransformPoint(Vector2.Zero));
        float half = (t.BestFit ? t.UsedSize : t.FontSize) * scale / 2;
        return (centre.Y - half, centre.Y + half);
    }
}
