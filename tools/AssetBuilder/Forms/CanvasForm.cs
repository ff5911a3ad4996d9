using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The root canvas "UICanvas": the root tagged "_TagCanvas" with the form layers "Normal", "Fixed" and "PopUp"
/// (drawn in that order), "_ScriptMgr" for the managers, and the modal mask "_UIMaskPanel" under "PopUp",
/// where pop-ups are its siblings.
/// </summary>
public static class CanvasForm
{
    public const string Name = "UICanvas";

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(Name);
        root.Tag = "_TagCanvas";
        foreach (var layer in new[] { "Normal", "Fixed", "PopUp", "_ScriptMgr" }) Child(root, layer);
        var mask = Child(root.FindDirect("PopUp")!, "_UIMaskPanel");
        mask.SetActive(false);
        return root;
    }

    public static Node Child(Node parent, string name)
    {
        var n = Node.CreateDetached(name);
        parent.AddChild(n);
        return n;
    }
}
