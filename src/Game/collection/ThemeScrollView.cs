using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The theme list of the collection tab.</summary>
[TemplateComponent]
public class ThemeScrollView : Component
{
    /// <summary>The list has started: the loading screen may stop waiting for it.</summary>
    protected override void Start() => GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[5] = true;

    /// <summary>One listed theme: its id and the archive index of its preview icon.</summary>
    public sealed record ThemeItem(int Id, int ABIndex);

    public readonly List<ThemeItem> Items = new();

    /// <summary>The preview-icon archive index of a listed theme; 0 when it is not listed.</summary>
    public int GetThemeIdToAbIndex(int id) => Items.FirstOrDefault(i => i.Id == id)?.ABIndex ?? 0;
}
