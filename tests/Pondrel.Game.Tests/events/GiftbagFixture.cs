/*
 * Builds in memory what a gift-bag test needs from the host or the device: rows, the table as
 * text, and archives as scrambled bytes. Row makes a bag's settings, and Table writes several of
 * them out with the version and base address in front. Archive packs a step table, texts and the
 * node trees of the pop-up, while EntranceArchive packs the home entrance and small pictures. Both
 * put their nodes together with Child and scramble the finished bytes last.
 */
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Events;

/// <summary>Gift-bag rows, the stored table and bag archives with the least the pop-up needs.</summary>
internal static class GiftbagFixture
{
    /// <summary>
    /// The second line only fills the place under the headings; step rows follow from the third
    /// line on, in this column order.
    /// </summary>
    public const string StepHeader = "ID,Price,Iap_android,Coin,Hint,Back,Shuffle,ThemeIndex,Type,BgIndex,UnlockToCoin\n-,-,-,-,-,-,-,-,-,-,-\n";
    public const string Texts = "NAME,EN,ES\n-,-,-\n1,Spring Gifts,Regalos\n2,{0}d {1}h,{0}d {1}h\n3,Watch,Ver\n4,Take the step before first,Primero el anterior\n";

    /// <summary>
    /// The two addresses stay empty because the base address belongs to the table's version row.
    /// The file name follows from the id, so bag 7 is "giftbag_7".
    /// </summary>
    public static GiftConfigItem Row(int id, int version = 1, int start = 20240301, int end = 20240307) =>
        new(id, version, 0, start, end, "", "", "giftbag_" + id, 1);

    /// <summary>The gift-bag table as the host serves and the device stores it, its archives under <paramref name="baseAddress"/>.</summary>
    public static string Table(int version, string baseAddress, params GiftConfigItem[] rows)
    {
        var sb = new StringBuilder("ID,EventGiftId,Version,Unlock,StartTime,EndTime,Url_Android,Url_IOS,FileName,GiftType\n-,-,-,-,-,-,-,-,-,-\n");
        // Key 1 is no bag: it carries the table version and the same base address for both
        // platforms, so the bags count from key 2.
        sb.Append(FormattableString.Invariant($"1,,{version},,,,{baseAddress},{baseAddress},,\n"));
        int key = 2;
        foreach (var r in rows)
            sb.Append(FormattableString.Invariant($"{key++},{r.Id},{r.Version},{r.Unlock},{r.StartTime},{r.EndTime},,,{r.FileName},{r.GiftType}\n"));
        return sb.ToString();
    }

    private static Node Child(Node parent, string name)
    {
        // Gives each child a RectTransform, so a caller adds just the parts by which the child
        // differs.
        var n = Node.CreateDetached(name);
        parent.AddChild(n);
        n.AddComponent<RectTransform>();
        return n;
    }

    /// <summary>A bag archive with these step rows and texts, the pop-up, its row and the "Prop" item, scrambled as stored.</summary>
    public static byte[] Archive(string name, string steps, string texts = Texts)
    {
        var w = new ArchiveWriter(name);
        w.AddText("RewardConfig", StepHeader + steps);
        w.AddText("Language", texts);
        // Template names come from the game's own constants, so a renamed template cannot leave
        // the fixture behind.
        var form = Node.CreateDetached(GameGiftbagRun.GiftForm);
        RectTransform.Of(form).Stretch();
        var root = Child(form, "Root");
        Child(root, "CloseBtn").AddComponent<Image>();
        // "TitleTxt" and "titleTxt" differ only in case and are two separate nodes; merging them
        // would leave one lookup without its label.
        Child(root, "TitleTxt").AddComponent<Text>();
        Child(root, "titleTxt").AddComponent<Text>();
        Child(root, "titleSkeleton");
        Child(root, "itemRoot");
        w.AddTemplate(GameGiftbagRun.GiftForm, form);
        var row = Node.CreateDetached(EventGiftbagLayer_0.RowTemplate);
        row.AddComponent<RectTransform>();
        // The three buttons are built alike, since the row shows one or another depending on the
        // step. The star starts hidden.
        foreach (var button in new[] { "freeBtn", "buyBtn", "videlBtn" })
        {
            var b = Child(row, button);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            Child(b, "Text").AddComponent<Text>().FontSize = 44;
            Child(b, "Image").AddComponent<Image>();
            Child(b, "suo");
            Child(b, "star").SetActive(false);
        }
        Child(row, "claimed");
        Child(row, "reward");
        w.AddTemplate(EventGiftbagLayer_0.RowTemplate, row);
        var prop = Node.CreateDetached("Prop");
        prop.AddComponent<RectTransform>();
        Child(prop, "Image").AddComponent<Image>();
        Child(prop, "Text").AddComponent<Text>();
        w.AddTemplate("Prop", prop);
        // Scrambling has to come after the last template is added, as it works on the complete
        // archive.
        return ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes);
    }

    /// <summary>A bag archive with only the home entrance, its pictures left empty as bag archives ship it, and a few own pictures.</summary>
    public static byte[] EntranceArchive(string name, params string[] pictures)
    {
        var w = new ArchiveWriter(name);
        var entrance = Node.CreateDetached(EventGiftOneRun.EntranceTemplate);
        entrance.AddComponent<RectTransform>();
        Child(entrance, "iconSkeleton").AddComponent<Image>();
        Child(entrance, "icon").AddComponent<Image>();
        Child(entrance, "timeTxt").AddComponent<Text>();
        w.AddTemplate(EventGiftOneRun.EntranceTemplate, entrance);
        foreach (var picture in pictures)
        {
            // The texture and the sprite share one name, and the sprite covers the whole 1×1
            // picture.
            w.AddTexture(picture, TinyPng);
            w.AddSprite(picture, new SpriteRecord(picture, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector4.Zero));
        }
        return ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes);
    }

    // A 1×1 opaque PNG.
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
}
