using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The root canvas "UICanvas": the root tagged "_TagCanvas" with the form layers "Normal", "Fixed" and "PopUp"
/// (drawn in that order), "_ScriptMgr" for the managers, the modal mask "_UIMaskPanel" under "PopUp", where
/// pop-ups are its siblings, and the UI camera tagged "_TagUICamera" whose depth orders the canvas.
/// </summary>
public static class CanvasForm
{
    public const string Name = "UICanvas";

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(Name);
        root.Tag = "_TagCanvas";
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        foreach (var layer in new[] { "Normal", "Fixed", "PopUp", "_ScriptMgr" }) RectTransform.Of(Child(root, layer)).Stretch();

        var mask = Child(root.FindDirect("PopUp")!, "_UIMaskPanel");
        RectTransform.Of(mask).Stretch();
        // Clear until a pop-up sets its colour; it catches every touch while it is up.
        var image = mask.AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0);
        mask.SetActive(false);

        var camera = Child(root, "UICamera");
        camera.Tag = "_TagUICamera";
        canvas.Camera = camera.AddComponent<Camera>();
        return root;
    }

    public static Node Child(Node parent, string name)
    {
        var n = Node.CreateDetached(name);
        parent.AddChild(n);
        return n;
    }
}
