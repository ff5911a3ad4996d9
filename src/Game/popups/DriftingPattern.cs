using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Popups;

/// <summary>
/// The star pattern behind the gift box and the season screen: an image repeated at its own size whose texture
/// drifts diagonally by a fixed step every frame.
/// </summary>
public sealed class DriftingPattern
{
    public static readonly Vector2 Step = new(0.001f, 0.001f);

    private readonly Image _image;
    private readonly Material _material;

    public Vector2 Offset { get; private set; }

    private DriftingPattern(Image image)
    {
        _image = image;
        _material = image.Material ??= Material.Tiled(Vector2.One);
        _material.SetTextureOffset("_MainTex", Offset);
    }

    /// <summary>The pattern on the form's image <paramref name="name"/>, starting at offset (0, 0); null without that image.</summary>
    public static DriftingPattern? On(Node form, string name) =>
        SceneHelper.FindTheChildNode(form, name)?.GetComponent<Image>() is { } image ? new DriftingPattern(image) : null;

    /// <summary>One frame's drift.</summary>
    public void Advance()
    {
        if (_image.IsDestroyed) return;
        Offset += Step;
        _material.SetTextureOffset("_MainTex", Offset);
        // The pattern repeats at its own size, whatever the screen makes of the image's rectangle.
        var native = _image.Sprite?.NativeSize ?? Vector2.Zero;
        var size = _image.RectTransform.Size;
        if (native.X > 0 && native.Y > 0 && size.X > 0 && size.Y > 0) _material.SetTextureScale("_MainTex", size / native);
    }
}
