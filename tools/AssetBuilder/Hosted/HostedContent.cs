using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pondrel.Engine;
using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>
/// What the local content host serves, written to "HostedContent" beside the archives: the master download
/// table, the theme catalogue with one downloaded theme group (themes 5001 to 5003), its preview and mission
/// icons, the next mission stage with its trophy, the picture catalogue with nine downloaded picture sets (5001 to
/// 5009: coins, video, mission, a weekly update, events, subscription, and the live events' three prizes), and the live events with their archives
/// (<see cref="HostedEvents"/>).
/// Catalogues are scrambled over their whole length, archives over their first 50 bytes, as the game stores them.
/// </summary>
public static class HostedContent
{
    public const string FolderName = "HostedContent";
    public const string MasterTablePath = "pondrel/DownloadConfig/android/DownloadConfig_android.csv";
    public const string AnalyticsRulesPath = "config/remote-config-v2.csv";
    /// <summary>
    /// The analytics rules: active for the first 30 days; each rule's event goes once per multiple of its thresholds,
    /// up to its count (0: no limit).
    /// </summary>
    public const string AnalyticsRules =
        "id,Count,Day,InterstitialNum,VideoNum,LevelSuccessNum,LevelNum,SessionCount,SessionTime,PurchaseCount,FireBaseEvent\n" +
        "int,int,int,int,int,int,int,int,int,int,string\n" +
        "Info,0,30,,,,,,,,\n" +
        "levels10,3,,,,10,,,,,wux_rc_level10\n" +
        "videos5,0,,,5,,,,,,wux_rc_video5\n" +
        "inter3,5,,3,,,,,,,wux_rc_inter3\n" +
        "returning,1,,,,,,3,30,,wux_rc_returning\n" +
        "buyer,1,,,,,,,,1,wux_rc_buyer\n";
    private const string Catalogues = "pondrel/catalogues";
    private const string BackgroundFolder = "pondrel/background";
    private const string ImageFolder = "pondrel/images";

    /// <summary>
    /// The downloaded themes of group 5001, with the colours and emoji they are painted with and the stars of the
    /// hosted stage 2 that win each; listed from that stage on.
    /// </summary>
    public static readonly (int Id, SKColor Top, SKColor Bottom, SKColor Hills, string Decor, int Stars)[] Themes =
    {
        (5001, SKColor.Parse("#FFD9E8"), SKColor.Parse("#F08BB4"), SKColor.Parse("#C45C8E"), "🌸", 2460),
        (5002, SKColor.Parse("#1E2A5A"), SKColor.Parse("#4B3F8F"), SKColor.Parse("#2C6E8F"), "⭐", 3230),
        (5003, SKColor.Parse("#FFF1C1"), SKColor.Parse("#F2B950"), SKColor.Parse("#D98A3A"), "🌵", 4340),
    };

    /// <summary>The name of the group, shown over its row in the theme list, by language.</summary>
    public static readonly string[] ThemeGroupNames = { "Reisen", "Travels", "Viajes", "Voyages", "たび", "여행", "Viagens", "旅行" };
    public const int ThemeStage = 2;

    /// <summary>
    /// A downloaded picture set with its row of the pack table: unlock kind (0 free, 1 coins, 2 mission, 3 video,
    /// 4 event, 5 subscription), price or the mission stars that win it (5001 and 5002 are prizes of the hosted
    /// stage 2), order and group, and whether the catalogue lists it as a weekly update (fetched only when the
    /// player wants it). Names and event lock texts by language.
    /// </summary>
    public sealed record PictureSet(int Id, string[] Names, string[] Pictures, int Type, int Target, int SortIndex, int PackageIndex,
        bool Weekly = false, string[]? LockTexts = null);

    private static readonly string[] EventLockTexts =
    {
        "Sammle 25 Teile in einem Event", "Collect 25 pieces in an event", "Reúne 25 piezas en un evento",
        "Réunis 25 pièces lors d'un événement", "イベントでピースを25個あつめよう", "이벤트에서 조각 25개를 모으세요",
        "Junte 25 peças em um evento", "在活动中收集25块碎片",
    };

    public static readonly PictureSet[] PictureSets =
    {
        new(5001, new[] { "Weltall", "Space", "Espacio", "Espace", "うちゅう", "우주", "Espaço", "太空" }, new[]
        {
            "🚀", "🛸", "🌍", "🌙", "🔬", "☄", "🪐", "🧲", "👽", "🛰", "🔭", "💡", "🌠",
            "🌑", "✨", "🧪", "🛩", "👾", "🤖", "🧑", "🌜", "✈", "🔋", "💫", "🌟",
        }, Type: 2, Target: 2730, SortIndex: 5, PackageIndex: 2),
        new(5002, new[] { "Musik", "Music", "Música", "Musique", "おんがく", "음악", "Música", "音乐" }, new[]
        {
            "🎹", "🎸", "🎺", "🎷", "🥁", "🔊", "📣", "🎤", "🎧", "🎼", "🎵", "🎶", "📯",
            "🪘", "🪗", "🎭", "🔔", "🎙", "🪇", "🪩", "🎫", "🎛", "🪈", "💃", "🕺",
        }, Type: 2, Target: 3860, SortIndex: 4, PackageIndex: 2),
        new(5003, new[] { "Dinosaurier", "Dinosaurs", "Dinosaurios", "Dinosaures", "きょうりゅう", "공룡", "Dinossauros", "恐龙" }, new[]
        {
            "🦕", "🦖", "🦴", "🌋", "🦣", "🌿", "🌴", "🦏", "🐊", "🦎", "🌾", "🐍", "🦂",
            "🦟", "🐜", "🪲", "🍃", "🌱", "🐘", "🏔", "🦤", "🔥", "💧", "☄", "🌵",
        }, Type: 1, Target: 600, SortIndex: 6, PackageIndex: 2),
        new(5004, new[] { "Winter", "Winter", "Invierno", "Hiver", "ふゆ", "겨울", "Inverno", "冬天" }, new[]
        {
            "❄", "🥌", "🥛", "🎿", "🍫", "🏂", "⛸", "🧣", "🧤", "🐧", "🎄", "🌬", "🦌",
            "🔔", "🕯", "🎆", "✨", "🏒", "🕊", "🏔", "🌨", "🧦", "🧁", "🐻", "🛷",
        }, Type: 3, Target: 0, SortIndex: 7, PackageIndex: 2, Weekly: true),
        new(5005, new[] { "Korallenriff", "Coral Reef", "Arrecife", "Récif", "さんごしょう", "산호초", "Recife", "珊瑚礁" }, new[]
        {
            "🐠", "🪸", "🐟", "🦈", "🐬", "🪼", "🐋", "🦑", "🐙", "🦀", "🦞", "🦐", "🦪",
            "🎣", "🌊", "🐢", "🦭", "🏄", "⚓", "🚤", "⛵", "🏝", "🧜", "🔱", "💦",
        }, Type: 4, Target: 0, SortIndex: 1, PackageIndex: 3, LockTexts: EventLockTexts),
        new(5006, new[] { "Königlich", "Royal", "Realeza", "Royauté", "おうきゅう", "왕실", "Realeza", "皇家" }, new[]
        {
            "👑", "💎", "💍", "🏰", "🦅", "🐉", "🦚", "🦢", "🏆", "🎻", "🕰", "🗝", "🕊",
            "⚜", "🎩", "🦌", "⚔", "🏹", "🛏", "🍷", "🏅", "🌹", "🦄", "🐎", "🗡",
        }, Type: 5, Target: 0, SortIndex: 2, PackageIndex: 3),
        // The live events' prizes: each event's picture is an event picture, pieced together in that event.
        new(5007, new[] { "Frühlingsgarten", "Spring Garden", "Jardín de primavera", "Jardin printanier", "はるのにわ", "봄 정원", "Jardim de primavera", "春日花园" }, new[]
        {
            "🌸", "🌷", "🐣", "🦋", "🌈", "☔", "🪻", "🍓", "🐑", "🪁", "🌳", "🐦", "🥕",
            "🚲", "🎏", "🐛", "🦔", "🌱", "🌿", "🍒", "🐤", "🐇", "🐜", "🪱", "🍃",
        }, Type: 4, Target: 0, SortIndex: 3, PackageIndex: 3, LockTexts: EventLockTexts),
        new(5008, new[] { "Seerosenteich", "Lily Pond", "Estanque", "Étang", "はすのいけ", "연못", "Lagoa", "荷塘" }, new[]
        {
            "🐸", "🪷", "🦆", "🦢", "🐟", "🦩", "🪨", "🪵", "🐊", "🌾", "🛶", "🎣", "🦗",
            "🦦", "🫧", "🌙", "🐚", "🪱", "🦋", "☔", "🌊", "🐬", "🐛", "🌿", "🍃",
        }, Type: 4, Target: 0, SortIndex: 4, PackageIndex: 3, LockTexts: EventLockTexts),
        new(5009, new[] { "Sternennacht", "Starry Night", "Noche estrellada", "Nuit étoilée", "ほしぞら", "별밤", "Noite estrelada", "星夜" }, new[]
        {
            "⭐", "🪐", "☄", "🔭", "🌌", "🦉", "🕯", "🔮", "💎", "🗝", "🧭", "🪔", "🦇",
            "🐺", "🏹", "🛸", "🌙", "🚀", "🌍", "💍", "🎻", "🪄", "🎩", "🏰", "⚔",
        }, Type: 4, Target: 0, SortIndex: 5, PackageIndex: 3, LockTexts: EventLockTexts),
    };

    /// <summary>An event's prize must be an event picture in the events group, or its pieces stay locked and it is missing there.</summary>
    private static void CheckEventPrizes()
    {
        foreach (var e in HostedEvents.All)
            if (!PictureSets.Any(p => p.Id == e.ThemeIndex && p.Type == EventPictureType && p.PackageIndex == EventsGroup))
                throw new BuildException($"hosted event {e.Id} has the prize picture {e.ThemeIndex}, which is no hosted event picture.");
    }

    private const int EventPictureType = 4, EventsGroup = 3;

    /// <summary>
    /// The second season, after stage 1's end at 2400 stars: the three downloaded themes and both downloaded picture
    /// sets among coins, boosters and gifts. Its icons are archive 1's; the coin row with "ABIndex" 1 names the trophy
    /// archive and carries the header's three glow colours.
    /// </summary>
    public const string StageTwo =
        "ID,Stage,Type,Target,Reward,ABIndex,BackABIndex,Color\nint,int,int,int,string,int,int,string\n" +
        "1,2,1,2460,5001,1,1,\n" +
        "2,2,2,2540,150,1,,255_214_102_200#255_255_255_170#126_200_242_200\n" +
        "3,2,5,2630,2,1,,\n" +
        "4,2,7,2730,5001,1,,\n" +
        "5,2,4,2840,2,1,,\n" +
        "6,2,3,2960,,1,,\n" +
        "7,2,2,3090,250,1,,\n" +
        "8,2,1,3230,5002,1,1,\n" +
        "9,2,6,3380,3,1,,\n" +
        "10,2,2,3540,300,1,,\n" +
        "11,2,5,3700,3,1,,\n" +
        "12,2,7,3860,5002,1,,\n" +
        "13,2,4,4020,3,1,,\n" +
        "14,2,3,4180,,1,,\n" +
        "15,2,1,4340,5003,1,1,\n" +
        "16,2,6,4500,4,1,,\n" +
        "17,2,2,4650,500,1,,\n" +
        "18,2,2,4800,1200,1,,\n";

    private static readonly string[] Languages = { "DE", "EN", "ES", "FR", "JP", "KR", "PT", "ZH" };

    public static void Pack(BuildOptions options, EmojiFont emoji, FormContext forms)
    {
        var timer = Stopwatch.StartNew();
        var root = Path.Combine(options.StreamingDir, FolderName);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        var key = options.KeyBytes;
        long bytes = 0;
        // Each file's length and MD5 as served: the catalogues and the master table list them for the game to check.
        var written = new Dictionary<string, (long Size, string Md5)>();
        void Write(string relative, byte[] data)
        {
            var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
            bytes += data.LongLength;
            written[relative] = (data.LongLength, Convert.ToHexStringLower(MD5.HashData(data)));
        }
        void Archive(string relative, ArchiveWriter w) => Write(relative, ArchiveScrambler.ApplyCopy(w.ToArray(), key));
        void Catalogue(string relative, string text) => Write(relative, Scramble(Encoding.UTF8.GetBytes(text), key));
        string Checked(string relative) => $"{written[relative].Size},{written[relative].Md5}";

        // The analytics-rule table the same pass fetches once a day.
        Write(AnalyticsRulesPath, Scramble(Encoding.UTF8.GetBytes(AnalyticsRules), key));

        // Themes: the background group, the preview icons with their theme table, the mission icons and the next stage.
        var group = new ArchiveWriter("background_5001.ab");
        foreach (var t in Themes)
        {
            using var bmp = ThemeBackgrounds.Render(emoji, t.Top, t.Bottom, t.Hills, t.Decor);
            group.AddTexture("b" + t.Id, AtlasPacker.Png(bmp));
            group.AddSprite("b" + t.Id, new SpriteRecord("b" + t.Id, new RectF(0, 0, bmp.Width, bmp.Height), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector4.Zero));
        }
        Archive(BackgroundFolder + "/background_5001.ab_1", group);

        var previews = new ArchiveWriter("backgroundiconpre1.ab");
        previews.AddText("ThemeConfigPre1", ThemeTable());
        AddAtlas(previews, "backgroundiconpre1", Themes.Select(t => SpritePicture.Centred("i" + t.Id,
            ThemeBackgrounds.Preview(emoji, t.Top, t.Bottom, t.Hills, t.Decor))).ToList());
        Archive(BackgroundFolder + "/backgroundiconpre1.ab_1", previews);

        var missions = new ArchiveWriter("thememissionicon1.ab");
        AddAtlas(missions, "thememissionicon1", Themes.Select(t => SpritePicture.Centred("m" + t.Id, MissionIcons.ThemeCard(emoji, t.Top, t.Bottom, t.Hills, t.Decor))).ToList());
        Archive(BackgroundFolder + "/thememissionicon1.ab_1", missions);

        // Stage 2's trophy: its header plaque and cup. Listed from stage 1 on, as its header shows before it opens.
        var trophy = new ArchiveWriter("trophyicon1.ab");
        AddAtlas(trophy, "trophyIcon1", new List<SpritePicture>
        {
            SpritePicture.NinePatch("stone_bj2", MissionSprites.Card(SKColor.Parse("#B58CF0"), SKColor.Parse("#7450C4")), 52),
            SpritePicture.Centred("stone_jb2", MissionSprites.Trophy(emoji, "👑", SKColor.Parse("#2FA8B8"))),
        });
        Archive(BackgroundFolder + "/trophyicon1.ab_1", trophy);

        Catalogue(Catalogues + "/new_version_bg.csv",
            "ID,Version,Path,PackageID,Type,Stage,Size,Md5\nint,int,string,int,int,int,long,string\n" +
            "1,1,/" + BackgroundFolder + ",0,0,0,0,\n" +
            $"2,1,background_5001.ab,5001,1,1,{Checked(BackgroundFolder + "/background_5001.ab_1")}\n" +
            $"3,1,backgroundiconpre1.ab,1,2,1,{Checked(BackgroundFolder + "/backgroundiconpre1.ab_1")}\n" +
            $"4,1,thememissionicon1.ab,1,3,1,{Checked(BackgroundFolder + "/thememissionicon1.ab_1")}\n" +
            $"5,1,trophyicon1.ab,1,4,1,{Checked(BackgroundFolder + "/trophyicon1.ab_1")}\n");
        Catalogue(Catalogues + "/MissionConfig.csv", StageTwo);

        // Pictures: one preview archive for both sets, and one archive per set in the layout of the shipped sets.
        var icons = new ArchiveWriter("imageiconpre1.ab");
        icons.AddText("ImageAssetConfigPre1", PictureTable());
        AddAtlas(icons, "ImageIconPre1", PictureSets.Select(s => SpritePicture.Centred("atlas_icon_" + s.Id, TilePictureIcons.Icon(emoji, s.Pictures))).ToList());
        Archive(ImageFolder + "/imageiconpre1.ab_1", icons);
        foreach (var (id, pictures) in PictureSets.Select(p => (p.Id, p.Pictures)))
        {
            if (pictures.Length != TilePictureSets.KindCount)
                throw new BuildException($"hosted picture set {id} has {pictures.Length} pictures; it needs {TilePictureSets.KindCount}.");
            PictureLikeness.Check(emoji, id, pictures);
            var w = new ArchiveWriter($"image_{id}.ab");
            var sprites = new List<SpritePicture> { SpritePicture.Centred($"t{id}_bg", Painter.TileFace(TilePictureSets.CellSize)) };
            for (int k = 0; k < pictures.Length; k++)
                sprites.Add(SpritePicture.Centred($"t{id}_{k + 1}", emoji.Render(pictures[k], TilePictureSets.PictureSize)));
            AddAtlas(w, "image_" + id, sprites);
            Archive($"{ImageFolder}/image_{id}.ab", w);
        }
        Catalogue(Catalogues + "/version_image.json", JsonSerializer.Serialize(new
        {
            version = 1,
            url = "/" + ImageFolder,
            preIcons = new[] { new { id = 1, version = 1, path = "imageiconpre1.ab", size = written[ImageFolder + "/imageiconpre1.ab_1"].Size, md5 = written[ImageFolder + "/imageiconpre1.ab_1"].Md5 } },
            images = PictureSets.Select(s => new
            {
                id = s.Id,
                version = 1,
                path = $"image_{s.Id}.ab",
                iconIndex = 1,
                iconName = "atlas_icon_" + s.Id,
                type = s.Weekly ? 2 : 1,
                size = written[$"{ImageFolder}/image_{s.Id}.ab"].Size,
                md5 = written[$"{ImageFolder}/image_{s.Id}.ab"].Md5,
            }).ToArray(),
        }));
        CheckEventPrizes();
        HostedEvents.Pack(forms, emoji, GameClock.UtcNow.Date, Archive, Catalogue);
        HostedGiftbags.Pack(forms, emoji, GameClock.UtcNow.Date, Archive, Catalogue);
        Write(MasterTablePath, Encoding.UTF8.GetBytes(MasterTable(relative => written[relative].Md5)));
        Console.WriteLine($"  {FolderName + "/",-34} {bytes / 1024.0,8:0.0} KB  hosted content  {timer.Elapsed.TotalMilliseconds,7:0} ms");
    }

    /// <summary>
    /// Rows 1 to 3 are the framework rows the game keeps to itself; the content rows follow. Addresses are
    /// host-relative, so the table serves whichever host the game uses.
    /// </summary>
    private static string MasterTable(Func<string, string> md5) =>
        "ID,Name,Version,DownUrl,SaveRootPath,SaveFileName,Size,Md5,IsUnzip,UnzipPath,IsDeleAfterUnzip\n" +
        "int,string,int,string,string,string,long,string,int,string,int\n" +
        "1,QVRemoteConfig,1,/pondrel/framework/QVRemoteConfig.json,RemoteConfig,QVRemoteConfig.json,0,,0,,0\n" +
        "2,QVAdsConfig,1,/pondrel/framework/QVAdsConfig.json,RemoteConfig,QVAdsConfig.json,0,,0,,0\n" +
        "3,qvfwdown_1,1,/pondrel/framework/qvfwdown_1.json,RemoteConfig,qvfwdown_1.json,0,,0,,0\n" +
        $"4,MissionConfig,1,/{Catalogues}/MissionConfig.csv,BackGround,MissionConfig.csv,0,{md5(Catalogues + "/MissionConfig.csv")},0,,0\n" +
        $"5,new_version_bg,1,/{Catalogues}/new_version_bg.csv,BackGround,new_version_bg.csv,0,{md5(Catalogues + "/new_version_bg.csv")},0,,0\n" +
        $"6,version_image,1,/{Catalogues}/version_image.json,Images,version_image.json,0,{md5(Catalogues + "/version_image.json")},0,,0\n" +
        HostedEvents.MasterRow(7, md5(HostedEvents.TablePath)) +
        HostedGiftbags.MasterRow(8, md5(HostedGiftbags.TablePath));

    /// <summary>The pack's theme table: the columns of the shipped "ThemeConfig", mission prizes of stage 2.</summary>
    private static string ThemeTable()
    {
        var columns = new List<string> { "ID", "BackgroundID", "Group", "GroupSort", "SortIndex", "Type", "Stage", "Target", "ABIndex" };
        columns.AddRange(Languages.Select(l => "Name_" + l));
        var sb = new StringBuilder();
        sb.Append(string.Join(',', columns)).Append('\n');
        sb.Append(string.Join(',', columns.Select((_, i) => i < 9 ? "int" : "string"))).Append('\n');
        for (int k = 0; k < Themes.Length; k++)
        {
            var t = Themes[k];
            int group = 5000 + (t.Id - 5000 + 2) / 3;
            var cells = new List<string> { (k + 1).ToString(CultureInfo.InvariantCulture), t.Id.ToString(CultureInfo.InvariantCulture), group.ToString(CultureInfo.InvariantCulture), "7", (k + 1).ToString(CultureInfo.InvariantCulture), "2", ThemeStage.ToString(CultureInfo.InvariantCulture), t.Stars.ToString(CultureInfo.InvariantCulture), "1" };
            cells.AddRange(ThemeGroupNames);
            sb.Append(string.Join(',', cells)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The pack's picture table: the unlock rules of each set, then its names and event lock texts by language.</summary>
    private static string PictureTable()
    {
        var columns = new List<string> { "ID", "ImageID", "Type", "Target", "SortIndex", "PackageIndex", "ABIndex" };
        columns.AddRange(Languages.Select(l => "Name_" + l));
        columns.AddRange(Languages.Select(l => "Lock_" + l));
        var sb = new StringBuilder();
        sb.Append(string.Join(',', columns)).Append('\n');
        sb.Append(string.Join(',', columns.Select((_, i) => i < 7 ? "int" : "string"))).Append('\n');
        int n = 1;
        foreach (var p in PictureSets)
        {
            if (p.Names.Length != Languages.Length || p.LockTexts is { Length: var k } && k != Languages.Length)
                throw new BuildException($"hosted picture set {p.Id} needs a name (and any lock text) in each of the {Languages.Length} languages.");
            var cells = new List<string> { (n++).ToString(CultureInfo.InvariantCulture), p.Id.ToString(CultureInfo.InvariantCulture), p.Type.ToString(CultureInfo.InvariantCulture), p.Target.ToString(CultureInfo.InvariantCulture), p.SortIndex.ToString(CultureInfo.InvariantCulture), p.PackageIndex.ToString(CultureInfo.InvariantCulture), "1" };
            cells.AddRange(p.Names);
            cells.AddRange(p.LockTexts ?? Languages.Select(_ => ""));
            if (cells.Any(c => c.Contains(',')))
                throw new BuildException($"hosted picture set {p.Id}: the pack table has no quoting, so its texts cannot hold a comma.");
            sb.Append(string.Join(',', cells)).Append('\n');
        }
        return sb.ToString();
    }

    private static void AddAtlas(ArchiveWriter w, string name, List<SpritePicture> pictures)
    {
        try
        {
            var (png, records) = AtlasPacker.Pack(pictures);
            w.AddAtlas(name, png, records);
        }
        finally { foreach (var p in pictures) p.Bitmap.Dispose(); }
    }

    private static byte[] Scramble(byte[] data, byte[] key)
    {
        for (int i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
        return data;
    }
}
