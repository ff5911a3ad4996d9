/*
 * Builds one gift bag for the local content host: a CSV table that announces it and an archive
 * with its content. Pack is the entry point: it hands the table to the catalogue callback, fills a
 * single ArchiveWriter with steps, texts, painted pictures and node templates, and passes that
 * writer to the archive callback once it is complete. The row in the table and the archive's path
 * come from the same constants, which ties one to the other. No template names a gf_* picture;
 * several image slots are left without a sprite instead. MasterRow is separate from Pack and
 * yields the row that points at the table.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using SkiaSharp;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The gift bag the local content host serves: the scrambled gift-bag table (meta row "Version" and "Url_Android",
/// one row per bag) and the bag's archive under "&lt;FileName&gt;_&lt;Version&gt;" with its steps ("RewardConfig"), its
/// texts ("Language"), the entrance, the pop-up, the row and item templates and the "gf_*" pictures. The bag runs
/// from the day before the build for a fortnight.
/// </summary>
public static class HostedGiftbags
{
    /// <summary>
    /// Kept without a leading slash because Pack uses it as the start of the archive's path; Table
    /// puts the slash in front for the two Url cells.
    /// </summary>
    public const string ArchiveFolder = "pondrel/activitygift";
    public const string TablePath = "pondrel/catalogues/EventsGiftConfig.csv";
    public const string MasterRowName = "EventsGiftConfig";
    /// <summary>
    /// Goes into both the master row and the table's meta row, so the two state the same version.
    /// </summary>
    public const int TableVersion = 1;
    /// <summary>
    /// BagVersion is written to the bag's row and also ends the archive's path (giftbag_3_1), so
    /// raising it here moves both together. BagId reaches only the row.
    /// </summary>
    public const int BagId = 3, BagVersion = 1;
    /// <summary>
    /// A literal, not derived from BagId: a new id does not rename the archive.
    /// </summary>
    public const string FileName = "giftbag_3";

    // A chain free → buy (the store product of shop row 16) → video, then a picture step.
    private const string Steps =
        "ID,Price,Iap_android,Coin,Hint,Back,Shuffle,ThemeIndex,Type,BgIndex,UnlockToCoin\n" +
        "int,string,string,int,int,int,int,int,int,int,int\n" +
        "1,,,100,1,0,0,0,1,0,0\n" +
        "2,$1.99,pondrelapp.giftbag,800,2,2,2,0,2,0,0\n" +
        "3,,,150,0,1,1,0,3,0,0\n" +
        "4,,,50,0,0,0,5001,1,0,300\n";

    /// <summary>
    /// Each entry lists its languages in the order EN, CN, JP, KO, DE, FR, ES, PO. Text 2 takes the
    /// days as {0} and the hours as {1}, and a translation has to keep both placeholders.
    /// </summary>
    private static readonly (string Key, string[] Texts)[] Texts =
    {
        ("1", new[] { "Pond Gift Bag", "池塘礼包", "池のギフトバッグ", "연못 선물 가방", "Teich-Geschenktüte", "Sac cadeau de l'étang", "Bolsa de regalos", "Sacola de presentes" }),
        ("2", new[] { "Ends in {0}d {1}h", "剩余{0}天{1}小时", "残り{0}日{1}時間", "남은 시간 {0}일 {1}시간", "Endet in {0} T. {1} Std.", "Fin dans {0} j {1} h", "Termina en {0} d {1} h", "Termina em {0} d {1} h" }),
        ("3", new[] { "Watch", "观看", "見る", "시청", "Ansehen", "Regarder", "Ver vídeo", "Assistir" }),
        ("4", new[] { "Take the step before first", "请先领取上一档", "前の段を先に受け取ろう", "이전 단계를 먼저 받으세요", "Erst die Stufe davor", "Prends d'abord l'étape d'avant", "Primero el paso anterior", "Pegue o passo anterior antes" }),
    };

    /// <summary>
    /// Coral and Cream colour the gf_bj panel, Coral also the gf_rukou disc, and Edge borders
    /// gf_diban1. The pop-up's countdown bar spells the coral out again as an engine Color, so a
    /// change here does not reach it.
    /// </summary>
    private static readonly SKColor Coral = SKColor.Parse("#FF8A65"), Cream = SKColor.Parse("#FFF6E5"), Edge = SKColor.Parse("#E8B98A");

    /// <summary>The row of the master download table that names the gift-bag table.</summary>
    public static string MasterRow(int id, string md5 = "") =>
        $"{id},{MasterRowName},{TableVersion},/{TablePath},ActivityGift,EventsGiftConfig_Cloud.csv,0,{md5},0,,0\n";

    /// <summary>
    /// Only the two callbacks receive output; buildDay affects the table alone, not the archive's
    /// content.
    /// </summary>
    public static void Pack(FormContext ctx, EmojiFont emoji, DateTime buildDay, Action<string, ArchiveWriter> archive, Action<string, string> catalogue)
    {
        catalogue(TablePath, Table(buildDay));
        var w = new ArchiveWriter(FileName);
        w.AddText("RewardConfig", Steps);
        w.AddText("Language", LanguageTable.Csv("hosted gift bag", Texts));
        // Each picture is painted just before it is added, and AddPicture disposes the bitmap, so
        // paint must return a fresh one on each call.
        foreach (var (name, paint) in Pictures(emoji)) HostedEvents.AddPicture(w, name, paint());
        ctx.NodeIndex.AddTemplate(w, "GiftbagEntrance", Entrance(ctx, emoji));
        ctx.NodeIndex.AddTemplate(w, "EventGiftbagLayer", PopUp(ctx));
        ctx.NodeIndex.AddTemplate(w, "GiftbagItem", Row(ctx));
        // The three reward templates share one builder. The name is given twice, for the archive
        // entry and for the root node, and the two are kept equal.
        ctx.NodeIndex.AddTemplate(w, "Prop", Item(ctx, "Prop", withIcon: false));
        ctx.NodeIndex.AddTemplate(w, "Theme", Item(ctx, "Theme", withIcon: true));
        ctx.NodeIndex.AddTemplate(w, "Backg", Item(ctx, "Backg", withIcon: true));
        archive($"{ArchiveFolder}/{FileName}_{BagVersion.ToString(CultureInfo.InvariantCulture)}", w);
    }

    /// <summary>
    /// Both data rows must fill all ten columns, hence the runs of commas. Row 1 is the meta row
    /// with just the version and the urls; row 2 is the bag, with its url cells blank and its days
    /// running from buildDay - 1 to buildDay + 13.
    /// </summary>
    private static string Table(DateTime buildDay)
    {
        // Packs a date into eight digits, year then month then day, so that comparing the numbers
        // compares the dates. The time of day is dropped.
        static string Day(DateTime d) => (d.Year * 10000 + d.Month * 100 + d.Day).ToString(CultureInfo.InvariantCulture);
        return "ID,EventGiftId,Version,Unlock,StartTime,EndTime,Url_Android,Url_IOS,FileName,GiftType\n" +
            "int,int,int,int,int,int,string,string,string,int\n" +
            $"1,,{TableVersion},,,,/{ArchiveFolder},/{ArchiveFolder},,\n" +
            $"2,{BagId},{BagVersion},1,{Day(buildDay.AddDays(-1))},{Day(buildDay.AddDays(13))},,,{FileName},1\n";
    }

    /// <summary>
    /// Yields names with painters rather than bitmaps, so one bitmap at a time is alive while Pack
    /// walks the list. The painters use emoji when they are called, so it must still be usable
    /// then.
    /// </summary>
    private static IEnumerable<(string, Func<SKBitmap>)> Pictures(EmojiFont emoji)
    {
        // The picture's box is 76 units square (17 to 93) and centred on the disc at 55, which
        // leaves a rim of the disc's colour around it.
        SKBitmap Icon(string picture, SKColor colour) => Painter.Draw(110, 110, c =>
        {
            Painter.Disc(c, 55, 55, 48, colour.WithAlpha(110), colour);
            emoji.Draw(c, picture, new SKRect(17, 17, 93, 93));
        });
        // The block is inset by 4 on each side, so a 290 × 124 panel has a face of 282 × 116 and a
        // clear margin around it.
        SKBitmap Panel(SKColor face, SKColor edge, int w, int h, int r) => Painter.Draw(w, h, c =>
            Painter.Block(c, new SKRect(4, 4, w - 4, h - 4), r, face, edge, 8));
        yield return ("gf_coin", () => Icon("🪙", SKColor.Parse("#FFC53D")));
        yield return ("gf_hint", () => Icon("💡", SKColor.Parse("#7FD3F7")));
        yield return ("gf_back", () => Icon("↩", SKColor.Parse("#9FE08A")));
        yield return ("gf_shuffler", () => Icon("🔀", SKColor.Parse("#C8A2F0")));
        yield return ("gf_theme", () => Icon("🖼", SKColor.Parse("#FF9FC0")));
        yield return ("gf_bg", () => Icon("🏞", SKColor.Parse("#8FD3A8")));
        // The three row backgrounds have the size of a row, RowWidth × RowHeight. AddPicture
        // records a zero border for its sprites, so nothing protects the corners if a row's size
        // changes and these do not.
        yield return ("gf_diban1", () => Panel(SKColor.Parse("#FFF1DC"), Edge, 940, 440, 36));
        yield return ("gf_diban2", () => Panel(SKColor.Parse("#FFE6EC"), SKColor.Parse("#F2B3C4"), 940, 440, 36));
        yield return ("gf_diban3", () => Panel(SKColor.Parse("#E6F6FF"), SKColor.Parse("#A9D5EE"), 940, 440, 36));
        // The two button faces match the 290 × 124 buttons made in Row; change both sizes
        // together.
        yield return ("gf_anniu", () => Panel(SKColor.Parse("#46C26B"), SKColor.Parse("#34A056"), 290, 124, 28));
        yield return ("gf_anniu1", () => Panel(SKColor.Parse("#B9B4C4"), SKColor.Parse("#8E889C"), 290, 124, 28));
        yield return ("gf_bj", () => Panel(Cream, Coral, 960, 1400, 48));
        yield return ("gf_suo", () => Icon("🔒", SKColor.Parse("#E8D2B0")));
        yield return ("gf_gou", () => Icon("✅", SKColor.Parse("#9FE08A")));
        yield return ("gf_rukou", () => Icon("🎁", Coral));
    }

    private static Node Entrance(FormContext ctx, EmojiFont emoji)
    {
        // The root's image is fully transparent and serves as the button's target graphic: it
        // covers the whole 150 × 170 area without showing.
        var root = Node.CreateDetached("GiftbagEntrance");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(150, 170);
        // The whole entrance takes the tap that opens the bag.
        root.AddComponent<Button>().TargetGraphic = AddImage(root, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        // Both icon nodes have the same place and size and no sprite yet, so either can fill the
        // spot.
        AddImage(Child(root, "iconSkeleton", new Vector2(130, 130), new Vector2(0, 15)), null).RaycastTarget = false;
        AddImage(Child(root, "icon", new Vector2(130, 130), new Vector2(0, 15)), null);
        // The same band the other entrances' countdowns sit on.
        // The column draws its cells at about four fifths: 32 units here are drawn at 24, and "Endet in 13 T. 14 Std."
        // takes two lines on a taller band.
        AddImage(Child(root, "timeBg", new Vector2(216, 86), new Vector2(0, -78)), ctx.Sprite(MainPageNodes.Atlas, "main_prog_bg"), sliced: true).RaycastTarget = false;
        // The label's box is 8 units narrower than the band at each side and 3 lower at top and
        // bottom, which keeps wrapped text off the band's edge.
        var time = AddLabel(Child(root, "timeTxt", new Vector2(200, 80), new Vector2(0, -78)), ctx.TitleFont, "", 33, Color.White, outline: true);
        time.Wrap = true;
        time.LineSpacing = 0.85f;
        ShrinkToFit(time, 32);
        return root;
    }

    // Rows are 440 tall, one every 480 (the pop-up's row step); three fit under the title.
    private const float RowWidth = 940, RowHeight = 440, ItemsTop = 670, ItemsHeight = 3 * 480 - 40;

    private static Node PopUp(FormContext ctx)
    {
        var form = Node.CreateDetached("EventGiftbagLayer");
        form.AddComponent<RectTransform>().Stretch();
        AddImage(Stretched(form, "Mask"), null, color: new Color(0, 0, 0, 0.6f));
        // All positions below are measured from this panel's centre; its top edge is at 860, so
        // the ribbon (780 to 920) stands 60 above it.
        var root = Child(form, "Root", new Vector2(1000, 1720), new Vector2(0, -20));
        AddImage(Stretched(root, "Back"), ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        Child(root, "titleSkeleton", new Vector2(440, 440), new Vector2(0, 870));
        var ribbon = Child(root, "Ribbon", new Vector2(720, 140), new Vector2(0, 850));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        AddLabel(Child(ribbon, "titleTxt", new Vector2(640, 100), new Vector2(0, 6)), ctx.TitleFont, "", 64, Color.White, outline: true);
        // Spans 694 to 758, which fits between the ribbon's lower edge at 780 and the top of the
        // rows at 670.
        var countdown = Child(root, "countdown", new Vector2(560, 64), new Vector2(0, 726));
        AddImage(countdown, ctx.Sprite("Common", "com_bar"), sliced: true, color: Color.FromHex("#FF8A65"));
        AddLabel(Stretched(countdown, "TitleTxt"), ctx.TitleFont, "", 36, Color.White, outline: true);
        var close = Child(root, "CloseBtn", new Vector2(110, 110), new Vector2(450, 830));
        AddImage(close, ctx.Sprite("Common", "com_close"));
        close.AddComponent<Button>();
        // The rows hang from the top: the first row's centre is the origin, so row i sits at i × -480.
        var items = Child(root, "itemRoot", new Vector2(RowWidth + 20, ItemsHeight));
        var rect = items.GetComponent<RectTransform>()!;
        // The pivot lies half a row below the top edge: 1 - 220 / 1400, about 0.843. The constants
        // are floats, so the division keeps its fraction.
        rect.Pivot = new Vector2(0.5f, 1 - RowHeight / 2 / ItemsHeight);
        // The position applies to the pivot, so 670 - 220 = 450 puts the top edge at 670 and the
        // bottom at -730. Pivot and position have to change together.
        rect.AnchoredPosition = new Vector2(0, ItemsTop - RowHeight / 2);
        // Clips to the 1400 units that three rows take. The bag has four steps, and a fourth row,
        // centred at -1440, begins at -1220, below the window's end at -1180 from the origin.
        items.AddComponent<RectMask>();
        Child(form, "animationRoot");
        return form;
    }

    private static Node Row(FormContext ctx)
    {
        var row = Node.CreateDetached("GiftbagItem");
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(RowWidth, RowHeight);
        AddImage(row, null, sliced: true);
        // Reaches from -450 to 150, which stops 5 units short of the buttons' left edge at 155;
        // widening either one makes them overlap.
        var reward = Child(row, "reward", new Vector2(600, 220), new Vector2(-150, 0));
        // The three buttons are stacked on the same spot, one for each way to take a step, and all
        // are built active. Each has a clear image over its full area and shows its face through
        // the "Image" child.
        foreach (var name in new[] { "freeBtn", "buyBtn", "videlBtn" })
        {
            var b = Child(row, name, new Vector2(290, 124), new Vector2(300, 0));
            AddImage(b, null, sliced: true).Color = new Color(1, 1, 1, 0);
            b.AddComponent<Button>();
            AddImage(Stretched(b, "Image"), null, sliced: true);
            AddLabel(Child(b, "Text", new Vector2(200, 110)), ctx.TitleFont, "", 44, Color.White, outline: true);
            Child(b, "suo", new Vector2(84, 84), new Vector2(128, 50));
            // What the open lock reveals: a star at the corner, or on the video button its camera, right of
            // which the pop-up slides the label (x = 60).
            bool video = name == "videlBtn";
            // The camera ends at x = -57. The 200-wide label starts at -100 while centred, so it
            // would cover the camera; moved to x = 60 it starts at -40 and clears it by 17.
            var star = video ? Child(b, "star", new Vector2(70, 70), new Vector2(-92, 2)) : Child(b, "star", new Vector2(64, 64), new Vector2(-128, 50));
            AddImage(star, ctx.Sprite("Common", video ? "over_video" : "com_star")).RaycastTarget = false;
            star.SetActive(false);
        }
        // Centred where the buttons are, so the check mark takes their place in the row.
        AddImage(Child(row, "claimed", new Vector2(130, 130), new Vector2(300, 0)), ctx.Sprite("Common", "com_check")).RaycastTarget = false;
        var layout = reward.AddComponent<HorizontalLayoutGroup>();
        // Items are 130 wide, so four with their gaps need 556 of the 600 units, as in step 2 with
        // coins and three kinds of prop. A fifth would need 698.
        layout.Spacing = 12;
        return row;
    }

    /// <summary>
    /// withIcon adds a second, smaller image centred on the first, for rewards that show a picture
    /// inside a frame; "Prop" does without it. The image ends at -35 and the label starts at -38,
    /// so neither can grow much before they touch.
    /// </summary>
    private static Node Item(FormContext ctx, string name, bool withIcon)
    {
        var node = Node.CreateDetached(name);
        node.AddComponent<RectTransform>().SizeDelta = new Vector2(130, 170);
        AddImage(Child(node, "Image", new Vector2(110, 110), new Vector2(0, 20)), null).RaycastTarget = false;
        if (withIcon) AddImage(Child(node, "Icon", new Vector2(80, 80), new Vector2(0, 20)), null).RaycastTarget = false;
        AddLabel(Child(node, "Text", new Vector2(130, 44), new Vector2(0, -60)), ctx.TitleFont, "", 34, Color.FromHex("#5A3A1E"), outline: false);
        return node;
    }
}
