namespace Pondrel.Engine;

/// <summary>
/// A font for texts: a font file's bytes (or none: the renderer's default font, which covers every
/// language of the game) loaded by the renderer on first use; the renderer's font adds new characters as they are drawn.
/// </summary>
public sealed class FontAsset
{
    private readonly HashSet<int> _codepoints = new();
    private IFont? _font;
    private IRenderer? _loadedFor;

    public string Name { get; set; } = "";
    /// <summary>The TrueType bytes; null for the renderer's default font.</summary>
    public byte[]? Data { get; set; }
    /// <summary>The pixel size glyphs are rasterized at.</summary>
    public int BaseSize { get; set; } = 64;

    public FontAsset()
    {
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public FontAsset(string name, byte[]? data, int baseSize = 64) : this()
    {
        Name = name; Data = data; BaseSize = baseSize;
    }

    /// <summary>Notes the characters of <paramref name="text"/>, so a font loaded later starts with them.</summary>
    public void Request(string text)
    {
        if (Data == null) return;
        foreach (var r in text.EnumerateRunes())
            _codepoints.Add(r.Value);
    }

    public IFont Resolve(IRenderer renderer)
    {
        if (Data == null) return renderer.DefaultFont;
        // Loaded once per renderer: the renderer's fonts add new characters by themselves, and texts built earlier
        // keep drawing with the font they resolved, so it must never be disposed under them.
        if (_font == null || _loadedFor != renderer)
        {
            _font = null;
            try { _font = renderer.LoadFont(Data, BaseSize, _codepoints); }
            catch (Exception e) { Log.Error($"Font '{Name}' could not be loaded: {e.Message}"); }
            _loadedFor = renderer;
        }
        return _font ?? renderer.DefaultFont;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<FontData, FontAsset> FromData = new();

    /// <summary>The font of an archive's font file (the same font for the same file).</summary>
    public static FontAsset From(FontData data) => FromData.GetValue(data, d => new FontAsset(d.Name, d.Data));

    public override string ToString() => $"FontAsset({Name})";
}

/// <summary>The renderer the UI measures and draws with: the running host's, or a headless one.</summary>
public static class UiRenderer
{
    private static IRenderer? _fallback;
    public static IRenderer Current => GameHost.Current?.Renderer ?? (_fallback ??= new HeadlessRenderer());
}
