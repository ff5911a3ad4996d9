using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>What form builders draw on: the archives built so far, to take sprites, fonts and clips from.</summary>
public sealed class FormContext(AssetArchive sprites, AssetArchive fonts)
{
    public AssetArchive Sprites { get; } = sprites;
    public AssetArchive Fonts { get; } = fonts;
    /// <summary>The colour emoji face, for archives that draw pictures of their own.</summary>
    public EmojiFont? Emoji { get; init; }
    /// <summary>The node paths of the templates packed so far; add templates through it.</summary>
    public FormNodeIndex NodeIndex { get; } = new();

    /// <summary>A sprite of an atlas of "sprite/sprite.ab"; the build stops when it is missing.</summary>
    public Sprite Sprite(string atlas, string name) =>
        AssetConversions.Convert<Sprite>(Sprites.LoadAsset<SpriteAtlas>(atlas)?.GetSprite(name))
        ?? throw new BuildException($"form needs sprite '{atlas}/{name}', which the sprite archive lacks.");

    public FontAsset Font(string name) =>
        Fonts.LoadAsset<FontAsset>(name) ?? throw new BuildException($"form needs font '{name}', which the font archive lacks.");

    /// <summary>The rounded Latin face for titles and buttons.</summary>
    public FontAsset TitleFont => Font("Comfortaa-Bold");
}
