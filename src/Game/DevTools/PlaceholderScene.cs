using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>What the window shows until the start-up sequence exists: the sky and a greeting in every language.</summary>
public sealed class PlaceholderScene : Component, IDrawRoot
{
    public static readonly (string Language, string Text)[] Greetings =
    {
        ("EN", "Match three tiles!"),
        ("DE", "Finde drei gleiche Steine!"),
        ("ES", "¡Empareja tres fichas!"),
        ("FR", "Associe trois tuiles !"),
        ("PT", "Combine três peças!"),
        ("JP", "同じタイルを3つそろえよう！"),
        ("KR", "같은 타일 3개를 맞춰 보세요!"),
        ("ZH", "消除三个相同的方块！"),
    };

    public static Node Build(Scene scene)
    {
        var node = new Node("Placeholder");
        node.AddComponent<PlaceholderScene>();
        return node;
    }

    public long SortKey => 0;

    public void Render(IRenderer r)
    {
        var top = Color.FromHex("#7EC8F2");
        var bottom = Color.FromHex("#4A90D9");
        const int bands = 48;
        for (int i = 0; i < bands; i++)
        {
            float y = Screen.DesignHeight * i / bands;
            r.DrawRect(new RectF(0, y, Screen.DesignWidth, Screen.DesignHeight / bands + 1), Color.Lerp(bottom, top, i / (float)(bands - 1)));
        }
        var plum = Color.FromHex("#3B2454");
        var panel = new RectF(60, 360, 960, 1200);
        r.DrawRoundedRect(new RectF(panel.X, panel.Y - 8, panel.Width, panel.Height), 36, plum.WithAlpha(0.25f));
        r.DrawRoundedRect(panel, 36, Color.FromHex("#FFF6E5"));
        var ribbon = new RectF(200, panel.YMax - 70, 680, 140);
        r.DrawRoundedRect(ribbon, 28, Color.FromHex("#FF9F3F"));
        var font = r.DefaultFont;
        DrawCentered(r, font, "Pondrel", new Vector2(540, ribbon.Y + 38), 72, Color.White);
        float y0 = panel.YMax - 200;
        for (int i = 0; i < Greetings.Length; i++)
        {
            var (lang, text) = Greetings[i];
            float y = y0 - i * 118;
            r.DrawRoundedRect(new RectF(110, y - 18, 110, 76), 18, Color.FromHex("#46C26B"));
            DrawCentered(r, font, lang, new Vector2(165, y - 4), 44, Color.White);
            r.DrawText(font, text, new Vector2(250, y - 4), 44, 0, plum);
        }
    }

    private static void DrawCentered(IRenderer r, IFont font, string text, Vector2 bottomCentre, float size, Color color)
    {
        var w = r.MeasureText(font, text, size).X;
        r.DrawText(font, text, new Vector2(bottomCentre.X - w / 2, bottomCentre.Y), size, 0, color);
    }
}
