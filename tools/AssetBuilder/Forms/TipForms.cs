using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The short messages that rise over a list or a form and vanish: a plum pill with the text "TipStr";
/// "Mission_LockTip" adds the mission star and reads its text as mark-up.
/// </summary>
public static class TipForms
{
    public static Node BuildPopTip(FormContext ctx) => Tip(ctx, "Pop_Tip", null);

    public static Node BuildMissionLockTip(FormContext ctx) => Tip(ctx, "Mission_LockTip", "col_mission");

    public static Node BuildEventsLockTip(FormContext ctx) => Tip(ctx, "Events_LockTip", null);

    private static Node Tip(FormContext ctx, string name, string? icon)
    {
        var tip = Node.CreateDetached(name);
        RectTransform.Of(tip).SizeDelta = new Vector2(860, 116);
        var image = AddImage(tip, ctx.Sprite("Common", "com_bar"), sliced: true);
        image.RaycastTarget = false;
        float textX = 0, textW = 800;
        if (icon != null)
        {
            Picture(ctx, tip, "Icon", PictureListForm.Atlas, icon, new Vector2(72, 72), new Vector2(-372, 2));
            textX = 40;
            textW = 720;
        }
        var text = Label(tip, "TipStr", "", 42, Color.White, new Vector2(textW, 100), new Vector2(textX, 2));
        text.Wrap = true;
        text.RichText = icon != null;
        return tip;
    }
}
