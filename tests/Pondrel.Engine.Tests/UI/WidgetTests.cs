/*
 * Checks input fields, toggles, mesh effects, materials, copied nodes and rich text. Most tests
 * act through the backend and the host as a player would, then read the component's state or what
 * the headless renderer and shader recorded. Typing, keys and clicks given to the backend take
 * effect when frames run, so each is followed by a run before anything is checked. The mesh effect
 * test runs no frame and reads the mesh directly.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.UI;

[Collection("Engine")]
public class WidgetTests
{
    [Fact]
    public void An_input_field_takes_typing_only_while_focused_and_reports_the_end_of_the_edit()
    {
        using var f = new UiFixture();
        var box = UiFixture.Box("Name", f.Canvas, Vector2.Zero, new Vector2(400, 80));
        var label = new Node("Text");
        label.SetParent(box);
        var text = label.AddComponent<Text>();
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        f.Backend.Type("ignored");
        f.Host.Run(1);
        // Text typed without focus is dropped, not saved up: it does not appear after the tap
        // below either.
        Assert.Equal("", field.Value);

        f.Host.Tap(box);
        Assert.True(field.IsFocused);
        f.Backend.Type("Ann");
        f.Host.Run(1);
        f.Backend.Type("abelle");
        f.Host.Run(1);
        // Of "abelle" only "ab" still fits after "Ann". The excess is cut off, but the input as a
        // whole is not refused.
        Assert.Equal("Annab", field.Value); // the limit holds
        Assert.Equal("Annab", text.Value);

        f.Backend.Click(new Vector2(20, 20)); // a tap elsewhere ends the edit
        f.Host.Run(2);
        Assert.False(field.IsFocused);
        // One report with the final text, and none for the separate pieces typed.
        Assert.Equal(new[] { "Annab" }, ended);
    }

    /// <summary>
    /// Plays the part of game code that polls the keyboard in Update, noting a key in the frame in
    /// which it goes down.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            foreach (var k in new[] { "E", "Escape" }) if (Input.GetKeyDown(k)) Seen.Add(k);
        }
    }

    [Fact]
    public void A_focused_input_field_takes_the_keys_from_the_game_but_not_the_back_key()
    {
        using var f = new UiFixture();
        var box = UiFixture.Box("Name", f.Canvas, Vector2.Zero, new Vector2(400, 80));
        var field = box.AddComponent<InputField>();
        // The watcher sits on the canvas, not on the box, so it goes on updating after the box is
        // deactivated.
        var watcher = f.Canvas.AddComponent<KeyWatcher>();
        void Press(string key) { f.Backend.PressKey(key); f.Host.Run(1); }

        Press("E");
        Assert.Equal(new[] { "E" }, watcher.Seen);

        f.Host.Tap(box);
        Assert.True(field.IsFocused);
        Press("E");
        Press("Escape");
        // Only "Escape" is new: the "E" pressed while the field had focus never reached the
        // watcher.
        Assert.Equal(new[] { "E", "Escape" }, watcher.Seen);

        // A form closed with its field still focused gives the keys back.
        box.SetActive(false);
        Press("E");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "E", "Escape", "E" }, watcher.Seen);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Centres at x -150, 0 and 150 with a width of 100 leave gaps, so each tap can hit one
            // toggle only.
            var n = UiFixture.Box("T" + i, f.Canvas, new Vector2(i * 150 - 150, 0), new Vector2(100, 100));
            var t = n.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        toggles[0].IsOn = true;
        f.Host.Tap(toggles[2].Node);
        // Tapping the third toggle also switches off the first, which was set from code and not by
        // a tap.
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        f.Host.Tap(toggles[2].Node); // switching the only one off is not allowed
        Assert.True(toggles[2].IsOn);
    }

    [Fact]
    public void Mesh_effects_rewrite_the_vertices()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box("Panel", f.Canvas, Vector2.Zero, new Vector2(200, 100));
        var img = n.GetComponent<Image>()!;
        Assert.Equal(6, img.Mesh.Vertices.Count);

        var grad = n.AddComponent<GradientEffect>();
        grad.ColorFrom = Color.Black;
        grad.ColorTo = Color.White;
        // Single throws unless all the lower vertices share one colour, so this also checks that
        // the gradient does not vary sideways.
        var bottom = img.Mesh.Vertices.Where(v => v.Position.Y < 0).Select(v => v.Color).Distinct().Single();
        var top = img.Mesh.Vertices.Where(v => v.Position.Y > 0).Select(v => v.Color).Distinct().Single();
        Assert.Equal(Color.Black, bottom);
        Assert.Equal(Color.White, top);

        n.AddComponent<ShadowEffect>().Distance = new Vector2(0, -8);
        Assert.Equal(12, img.Mesh.Vertices.Count);
        // The panel's lower edge is at -50, and the shadow's shift of -8 takes it to -58. Coming
        // first in the list puts the copy beneath the image when drawn.
        Assert.Equal(-58, img.Mesh.Vertices.Take(6).Min(v => v.Position.Y), 2); // the shadow copy comes first

        var outline = n.AddComponent<OutlineEffect>();
        outline.Width = 5;
        // The outline works on the 12 vertices that already include the shadow and adds as many
        // again. Its width moves the left edge from -100 to -105.
        Assert.Equal(24, img.Mesh.Vertices.Count);
        Assert.Equal(-105, img.Mesh.Vertices.Min(v => v.Position.X), 2);
    }

    [Fact]
    public void A_material_passes_its_properties_to_the_shader_and_a_copied_button_keeps_its_own_listeners()
    {
        using var f = new UiFixture();
        var (button, log) = UiFixture.Button("Buy", f.Canvas, Vector2.Zero, new Vector2(200, 100));
        var blur = Material.Blur(4);
        button.GetComponent<Image>()!.Material = blur;
        f.Host.RunFrame(); // drawn headless: the shader only records what it is given
        // Read only after a frame has run, since the shader gets its values when the image is
        // drawn.
        var shader = (HeadlessShader)blur.CompiledFor(f.Backend.Renderer)!;
        Assert.Equal(4f, shader.Values["_Size"]);
        Assert.Equal(new Vector4(200, 100, 0, 0), shader.Values["_RectSize"]);

        var copy = button.Instantiate(f.Canvas);
        copy.Name = "BuyCopy";
        // Moved 300 units up, the copy no longer overlaps the original, which is 100 high, so each
        // tap reaches just one of them.
        RectTransform.Of(copy).AnchoredPosition = new Vector2(0, 300);
        int copyClicks = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => copyClicks++);
        f.Host.Tap(copy);
        // The original's listener did not come along with the copy, or its name would be in the
        // log now.
        Assert.Empty(log);
        Assert.Equal(1, copyClicks);
        f.Host.Tap(button);
        Assert.Single(log);
        Assert.Equal(1, copyClicks);

        // A copied label draws its own text, not the original's.
        var label = new Node("Price");
        label.SetParent(f.Canvas);
        var text = label.AddComponent<Text>();
        text.Value = "100";
        // The original is drawn once before it is copied, so the copy is made from a label already
        // in use.
        f.Host.RunFrame();
        var other = label.Instantiate(f.Canvas).GetComponent<Text>()!;
        other.Value = "250";
        f.Host.RunFrame();
        Assert.Equal("100", text.Mesh.Texts.Single().Text);
        Assert.Equal("250", other.Mesh.Texts.Single().Text);
    }

    [Fact]
    public void A_rich_text_colour_stands_instead_of_the_labels_colour_and_still_fades_with_it()
    {
        using var f = new UiFixture();
        var renderer = (HeadlessRenderer)f.Backend.Renderer;
        // Set before the frame runs, so that the list receives the texts this frame draws.
        renderer.TextsDrawn = new();
        var label = new Node("Reward");
        label.SetParent(f.Canvas);
        RectTransform.Of(label).SizeDelta = new Vector2(600, 80);
        var text = label.AddComponent<Text>();
        text.RichText = true;
        text.Color = new Color(0.4f, 0.2f, 0.5f, 0.5f);
        text.Value = "Win <color=#FFCC00>50</color> coins";
        label.AddComponent<OutlineEffect>().EffectColor = new Color(0, 0, 0, 1);
        f.Host.RunFrame();

        // The outline draws the word as well, so several entries may match; the checks look for a
        // colour among them instead of expecting a single one.
        var drawn = renderer.TextsDrawn.Where(t => t.Text.Trim() == "50").Select(t => t.Color).ToList();
        // #FFCC00 is (1, 0.8, 0), and the alpha of 0.5 comes from the label: the tag replaces the
        // colour but not the fade.
        Assert.Contains(drawn, c => Close(c, new Color(1f, 0.8f, 0f, 0.5f)));
        // Plain words and the outline keep the label's tint.
        Assert.Contains(renderer.TextsDrawn, t => t.Text.Contains("Win") && Close(t.Color, new Color(0.4f, 0.2f, 0.5f, 0.5f)));
        // This is what multiplying the two colours would give: 0.4 x 1, 0.2 x 0.8 and 0.5 x 0.
        Assert.DoesNotContain(drawn, c => Close(c, new Color(0.4f, 0.16f, 0f, 0.5f)));
    }

    /// <summary>
    /// The tolerance of 0.01 per channel absorbs rounding, yet still tells 0.2 from 0.16 in the
    /// colours compared above.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;
}
