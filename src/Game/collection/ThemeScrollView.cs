using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The theme list of the collection tab.</summary>
public class ThemeScrollView : Component
{
    /// <summary>One listed theme: its id and the archive index of its preview icon.</summary>
    public sealed record ThemeItem(int Id, int ABIndex);

    public readonly List<ThemeItem> Items = new();

    /// <summary>The preview-icon archive index of a listed theme; 0 when it is not listed.</summary>
    public int GetThemeIdToAbIndex(int id) => Items.FirstOrDefault(i => i.Id == id)?.ABIndex ?? 0;
}
