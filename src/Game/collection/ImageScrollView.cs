using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The picture list of the collection tab.</summary>
[TemplateComponent]
public class ImageScrollView : Component
{
    /// <summary>The list has started: the loading screen may stop waiting for it.</summary>
    protected override void Start() => GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[4] = true;

    /// <summary>The picture kind of event pictures.</summary>
    public const int EventImageKind = 4;

    /// <summary>One listed picture: its id, preview-icon archive index and kind.</summary>
    public sealed record ImageItem(int Id, int ABIndex, int Kind);

    /// <summary>The listed pictures; none until the list is built.</summary>
    public List<ImageItem>? Items;

    /// <summary>A picture update is pending for this id (0 when none).</summary>
    public int mCurUpdataImageId;

    public int GetImageIdAbIndex(int id) => Items?.FirstOrDefault(i => i.Id == id)?.ABIndex ?? 0;

    /// <summary>True when the listed picture is an event picture.</summary>
    public bool IdIfEventType(int id) => Items?.FirstOrDefault(i => i.Id == id)?.Kind == EventImageKind;

    /// <summary>A short rising tip telling whether a picture pack was deleted.</summary>
    public void DeleteCompleteTip(bool ok)
    {
        string? text = LauguageMgr.GetInstance().ShowText(ok ? "img_delsuc" : "img_delfail");
        if (text != null) UIManager.GetInstance().ShowEventErrorHint(text);
    }
}
