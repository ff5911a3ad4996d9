using System.Runtime.CompilerServices;

namespace Pondrel.Engine;

/// <summary>
/// Turns an archive's objects into the forms widgets hold: a <see cref="SpriteFrame"/> into the UI's <see cref="Sprite"/>,
/// a <see cref="FontData"/> into a <see cref="FontAsset"/>. The same source gives the same result, which keeps the
/// source's archive address so templates built from it refer to the archive.
/// </summary>
public static class AssetConversions
{
    private static readonly ConditionalWeakTable<FontData, FontAsset> Fonts = new();

    /// <summary>Whether an object of <paramref name="from"/> can be handed out as a <paramref name="to"/>.</summary>
    public static bool CanConvert(Type from, Type to) =>
        to.IsAssignableFrom(from)
        || from == typeof(SpriteFrame) && to.IsAssignableFrom(typeof(Sprite))
        || from == typeof(FontData) && to.IsAssignableFrom(typeof(FontAsset));

    /// <summary><paramref name="source"/> as a <paramref name="to"/>; null when it cannot be one.</summary>
    public static object? Convert(object? source, Type to)
    {
        if (source == null) return null;
        if (to.IsInstanceOfType(source)) return source;
        object? result = source switch
        {
            SpriteFrame f when to.IsAssignableFrom(typeof(Sprite)) => Sprite.From(f),
            FontData d when to.IsAssignableFrom(typeof(FontAsset)) => Fonts.GetValue(d, x => new FontAsset(x.Name, x.Data)),
            _ => null,
        };
        if (result != null && AssetOrigin.TryGet(source, out var address)) AssetOrigin.Set(result, address);
        return result;
    }

    public static T? Convert<T>(object? source) where T : class => Convert(source, typeof(T)) as T;
}
