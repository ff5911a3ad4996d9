using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The root canvas "UICanvas": the root tagged "_TagCanvas" (a full-frame canvas) with the form layers "Normal",
/// "Fixed" and "PopUp" (drawn in that order), "_ScriptMgr" for the managers, the UI camera tagged "_TagUICamera",
/// and the modal mask "_UIMaskPanel" under "PopUp", where pop-ups are its siblings: a clear full-frame image that
/// catches touches, hidden until a pop-up shows.
/// </summary>
public static class CanvasForm
{
    public const string Name = "UICanvas";

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(Name);
        root.Tag = "_TagCanvas";
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        root.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f);
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        foreach (var layer in new[] { "Normal", "Fixed", "PopUp", "_ScriptMgr" }) Stretched(root, layer);
        var camera = Child(root, "UICamera");
        camera.Tag = "_TagUICamera";
        canvas.Camera = camera.AddComponent<Camera>();
        // Reaching past the frame: the stretched small sprite fades at its own edges, which stay off screen.
        var mask = Stretched(root.FindDirect("PopUp")!, "_UIMaskPanel", inset: -100);
        AddImage(mask, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        mask.SetActive(false);
        return root;
    }
}
