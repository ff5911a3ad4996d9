using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The themes-and-pictures tab of the main page: two side buttons switch between the theme and the picture list.</summary>
[TemplateComponent]
public sealed class GameThemeAndImageLayer : BaseUIForm
{
    private bool _showImages;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent("ThemeSideBt", _ => ShowSide(false), true, true, Vector2.Zero);
        RigisterButtonObjectEvent("ImageSideBt", _ => ShowSide(true), true, true, Vector2.Zero);
        ShowSide(false);
        GameLayerHelper.GetInstance().ThemeLayer = Node;
    }

    protected override void OnEnable()
    {
        SetLabel("CollectionTitle", "collection_title");
        SetLabel("ThemeSideStr", "collection_themes");
        SetLabel("ImageSideStr", "collection_pictures");
        SetLabel("CollectionEmptyStr", "tab_empty_collection");
    }

    private void SetLabel(string node, string key)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        if (label != null) label.Value = GetText(key);
    }

    private void ShowSide(bool images)
    {
        _showImages = images;
        // Both lists stay active, so each starts and reports ready; the other side is only faded out.
        ShowList("ThemeScrollView", !images);
        ShowList("ImageScrollView", images);
        SetSideLook("ThemeSideBt", !images);
        SetSideLook("ImageSideBt", images);
    }

    private void ShowList(string name, bool shown)
    {
        var list = SceneHelper.FindTheChildNode(Node, name);
        if (list == null) return;
        var group = list.GetOrAddComponent<FadeGroup>();
        group.Alpha = shown ? 1 : 0;
        group.Interactable = shown;
        group.BlocksPointer = shown;
    }

    private void SetSideLook(string button, bool chosen)
    {
        var bt = SceneHelper.FindTheChildNode(Node, button);
        var img = bt?.GetComponent<Image>();
        if (img != null) img.Color = chosen ? Color.White : new Color(1, 1, 1, 0.55f);
        if (bt != null) bt.LocalScale = new Vector2(chosen ? 1f : 0.92f);
    }

    public bool ShowsImages => _showImages;
}
