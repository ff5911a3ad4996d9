using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The privacy-consent form "GameGDPRLayer" in "syslayer": a card with the consent sentence, whose two links the
/// form writes in, and the one way out, "AcceptBt".
/// </summary>
public static class ConsentForms
{
    public static Node BuildConsentLayer(FormContext ctx)
    {
        var form = DialogRoot("GameGDPRLayer");
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = DialogPanel(ctx, form, "Title", "PRIVACY", new Vector2(880, 760), new Vector2(0, 20));
        var tipNode = Child(root, "Tip", new Vector2(760, 330), new Vector2(0, 60));
        var tip = tipNode.AddComponent<RichLabel>();
        tip.Font = ctx.TitleFont;
        tip.FontSize = 42;
        tip.Color = Color.White; // the form colours its words: a colour tag multiplies with the label's
        tip.Alignment = TextAnchor.MiddleCenter;
        tip.Wrap = true;
        tip.RichText = true;
        tip.Value = "To continue playing, we need your confirmation of reading our PrivacyPolicy and agreeing with Quorvel's TermsofService.";
        NamedLabelButton(ctx, root, "AcceptBt", "AcceptStr", "ACCEPT", new Vector2(520, 140), new Vector2(0, -230), "com_btn_green");
        return form;
    }
}
