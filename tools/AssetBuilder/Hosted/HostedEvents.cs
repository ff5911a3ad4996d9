using System.Globalization;
using System.Numerics;
using System.Text;
using Pondrel.Engine;
using SkiaSharp;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The live events the local content host serves: the scrambled events table (meta row "Version" and
/// "AssetsUrl", one row per event) and one archive per event under "&lt;FileName&gt;_&lt;Version&gt;". Every archive
/// holds its reward, level and text tables, the home picture "Gamebj_Home", the home effect "bgeff1" and the
/// music "event_bgm". The days run from the day before the build for a month.
/// To give an event more content, add its object templates to <see cref="HostedEvent.Templates"/> (built like
/// forms) or its pictures to <see cref="HostedEvent.Sprites"/>; a new event is a new line of <see cref="All"/>.
/// </summary>
public static class HostedEvents
{
    public const string ArchiveFolder = "pondrel/activity";
    public const string TablePath = "pondrel/catalogues/EventsConfig.csv";
    public const string MasterRowName = "EventsConfig";
    public const int TableVersion = 1;
    public const int LevelEvent = 1, CollectedEvent = 2;

    /// <summary>One hosted event. Titles are in the table's column order: EN, CN, JP, KO, DE, FR, ES, PO.</summary>
    public sealed record HostedEvent(
        int Id, int Type, int Version, int Unlock, int LevelCount, int ThemeIndex, string[] Titles,
        string Rewards, string? SecondRewards, string Levels,
        (SKColor Top, SKColor Bottom, SKColor Hills, string Decor) Home, string[] Effect, int MusicRoot, int[] Melody)
    {
        public string FileName => "event_" + Id.ToString(CultureInfo.InvariantCulture);

        /// <summary>Object templates of the archive, by name.</summary>
        public List<(string Name, Func<FormContext, Node> Build)> Templates { get; } = new();

        /// <summary>The pop-ups (and for a level event the map) the archive brings, built like forms.</summary>
        public (string Name, Func<FormContext, Node> Build)[] PopUps { get; init; } = Array.Empty<(string, Func<FormContext, Node>)>();

        /// <summary>Pictures of the archive, by name, each its own texture and sprite.</summary>
        public List<(string Name, Func<EmojiFont, SKBitmap> Paint)> Sprites { get; } = new();
    }

    private const string RewardColumns =
        "ID,Level,RewardCoin,RewardHint,RewardBack,RewardShuffle,RewardThemeAll,RewardThemeItem,RewardThemeItemRand,ReservedReward1,ReservedReward2,ReservedReward3\n" +
        "int,int,string,string,string,string,string,string,string,string,string,string\n";
    private const string LevelColumns = "ID,Level,Gameplay,GameplayRange,Model,ModelRange,Shape,Target,Limit\nint,string,string,string,string,string,string,string,string\n";

    private static readonly HostedEventEntrances.Look SpringLook = new(Color.FromHex("#FF7FAE"), Color.FromHex("#FFD6E8"));
    private static readonly HostedEventEntrances.Look LilyLook = new(Color.FromHex("#3FB39A"), Color.FromHex("#D4F5E8"));
    private static readonly HostedEventEntrances.Look StarLook = new(Color.FromHex("#6B4FA0"), Color.FromHex("#E3DAF5"));

    public static readonly HostedEvent[] All =
    {
        new(7, LevelEvent, 1, 2, 20, 5007,
            new[] { "Spring Pond Festival", "春日池塘节", "春の池まつり", "봄 연못 축제", "Frühlingsteichfest", "Fête de l'étang", "Fiesta del estanque", "Festa da lagoa" },
            RewardColumns +
            "1,5,50,1,0,0,0,1_2_3,0,0,0,0\n" +
            "2,10,100,0,1,1,0,4_5_6_7,0,0,0,0\n" +
            "3,20,200,2,2,2,1,,0,0,0,0\n",
            null,
            LevelColumns +
            "1,1*5,1,10,0,10,30*90,100*150,0*90\n" +
            "2,6*10,1*2,6*4,0*1,7*3,60*120,120*180,0*90\n" +
            "3,11*15,1*2,5*5,0*1*2,5*3*2,90*150,150*220,0*100\n" +
            "4,16*20,1*2,4*6,0*1*2,4*3*3,120*165,180*260,0*120\n",
            (SKColor.Parse("#FFE3F0"), SKColor.Parse("#8FD3F7"), SKColor.Parse("#7FD39A"), "🌸"),
            new[] { "home_flower", "home_butterfly", "home_flower", "home_sparkle" }, 62,
            new[] { 74, 76, 79, 76, 74, 72, 74, -1, 76, 79, 81, -1, 79, 76, 74, -1 })
        {
            Templates = { HostedEventEntrances.MainItem(SpringLook), HostedEventEntrances.HomeEntrance(SpringLook) },
            PopUps = EventPopUpForms.Level.Concat(EventMapForms.Templates).ToArray(),
            Sprites = { ("EventIcon", HostedEventEntrances.SpringIcon), HostedEventEntrances.HandPictures[0], HostedEventEntrances.HandPictures[1] },
        },
        new(12, CollectedEvent, 1, 4, 0, 5008,
            new[] { "Lily Pad Collection", "荷叶收集", "ハスの葉コレクション", "연잎 모으기", "Seerosen-Sammlung", "Collection de nénuphars", "Colección de nenúfares", "Coleção de vitórias-régias" },
            RewardColumns +
            "1,1,30_60,1,0,0,0,1,0,0,0,0\n" +
            "2,2,40_80,0,1,0,0,2_3,0,0,0,0\n" +
            "3,3,60_100,0,0,1,0,4_5,0,0,0,0\n",
            // After the fixed boxes each box brings pieces still missing, so the picture can be completed.
            RewardColumns +
            "1,1,30_100,0_1,0_1,0_1,0,,1_3,0,0,0\n",
            LevelColumns +
            "1,1*30,1,10,0*1,7*3,45*120,100*160,0*90\n" +
            "2,31*9999,1*2,5*5,0*1*2,5*3*2,90*165,150*240,0*110\n",
            (SKColor.Parse("#CFF5E4"), SKColor.Parse("#3FB39A"), SKColor.Parse("#2E8C6E"), "🍃"),
            new[] { "home_sparkle", "home_butterfly", "home_sparkle" }, 57,
            new[] { 69, 72, 76, 72, 74, 72, 69, -1, 67, 69, 72, -1, 74, 72, 69, -1 })
        {
            PopUps = EventPopUpForms.Collected.Concat(HostedCollectedEntrances.Templates(LilyLook)).ToArray(),
            Sprites = { ("EventIcon", HostedCollectedEntrances.Icon("🍃", "#6FCF8E")), HostedEventEntrances.HandPictures[0], HostedEventEntrances.HandPictures[1] },
        },
        new(23, CollectedEvent, 1, 6, 0, 5009,
            new[] { "Starlit Treasures", "星光宝藏", "星あかりの宝物", "별빛 보물", "Sternenschätze", "Trésors étoilés", "Tesoros estelares", "Tesouros estrelados" },
            RewardColumns +
            "1,1,50,1,1,0,0,1_2,0,0,0,0\n" +
            "2,2,80,0,0,1,0,3_4,0,0,0,0\n",
            RewardColumns +
            "1,1,30_100,0_1,0_1,0_1,0,,1_3,0,0,0\n",
            LevelColumns +
            "1,1*30,1,10,0*1,7*3,45*120,100*160,0*90\n" +
            "2,31*9999,1*2,5*5,0*1*2,5*3*2,90*165,150*240,0*110\n",
            (SKColor.Parse("#1E2A5A"), SKColor.Parse("#6B4FA0"), SKColor.Parse("#2C6E8F"), "⭐"),
            new[] { "home_sparkle", "home_sparkle", "home_sparkle", "home_sparkle" }, 60,
            new[] { 72, 76, 79, 84, 79, 76, 72, -1, 71, 74, 79, -1, 76, 72, 71, -1 })
        {
            PopUps = EventPopUpForms.Collected.Concat(HostedCollectedEntrances.Templates(StarLook)).ToArray(),
            Sprites = { ("EventIcon", HostedCollectedEntrances.Icon("⭐", "#8F7FD3")), HostedEventEntrances.HandPictures[0], HostedEventEntrances.HandPictures[1] },
        },
    };

    /// <summary>The row of the master download table that names the events table.</summary>
    public static string MasterRow(int id, string md5 = "") =>
        $"{id},{MasterRowName},{TableVersion},/{TablePath},Activity,EventsConfig_Cloud.csv,0,{md5},0,,0\n";

    /// <summary>Writes the table and the archives; <paramref name="buildDay"/> sets the events' days.</summary>
    public static void Pack(FormContext ctx, EmojiFont emoji, DateTime buildDay, Action<string, ArchiveWriter> archive, Action<string, string> catalogue)
    {
        catalogue(TablePath, Table(buildDay));
        foreach (var e in All)
        {
            var w = new ArchiveWriter(e.FileName);
            w.AddText("EventsReward", e.Rewards);
            if (e.SecondRewards != null) w.AddText("EventsReward_noFix", e.SecondRewards);
            w.AddText("EventsLevelConfig", e.Levels);
            w.AddText("EventsLanguage", LanguageTable(e.Type == LevelEvent ? LevelTexts : CollectedTexts));
            AddPicture(w, "Gamebj_Home", ThemeBackgrounds.Render(emoji, e.Home.Top, e.Home.Bottom, e.Home.Hills, e.Home.Decor));
            // The level host's background, the theme tile's face and the theme tile's flight to the score.
            AddPicture(w, "Gamebj", ThemeBackgrounds.Render(emoji, e.Home.Bottom, e.Home.Top, e.Home.Hills, e.Home.Decor));
            AddPicture(w, "cl_ActivityProp", Collectible(emoji, e.Home.Hills, e.Home.Decor));
            ctx.NodeIndex.AddTemplate(w, "ClearEffect", ThemeFlight(ctx));
            foreach (var (name, paint) in e.Sprites) AddPicture(w, name, paint(emoji));
            ctx.NodeIndex.AddTemplate(w, "bgeff1", HomeEffect(ctx, e.Effect));
            foreach (var (name, build) in e.Templates.Concat(e.PopUps)) ctx.NodeIndex.AddTemplate(w, name, build(ctx));
            const float seconds = 12f;
            w.AddSound("event_bgm", "wav", Synth.Wav(Synth.Render(SoundSet.Loop(88, e.MusicRoot, e.Melody), seconds, SoundSet.MusicRate), SoundSet.MusicRate), seconds);
            archive($"{ArchiveFolder}/{e.FileName}_{e.Version.ToString(CultureInfo.InvariantCulture)}", w);
        }
    }

    private static string Table(DateTime buildDay)
    {
        int start = Day(buildDay.AddDays(-1)), end = Day(buildDay.AddDays(29));
        var sb = new StringBuilder("ID,EventId,Version,Unlock,LevelCount,StartTime,EndTime,ThemeIndex,AssetsUrl,FileName,EN,CN,JP,KO,DE,FR,ES,PO,EventType\n");
        sb.Append("int,int,int,int,int,int,int,int,string,string,string,string,string,string,string,string,string,string,int\n");
        sb.Append(CultureInfo.InvariantCulture, $"1,,{TableVersion},,,,,,/{ArchiveFolder},,,,,,,,,,\n");
        int key = 2;
        foreach (var e in All)
        {
            var cells = new List<string>
            {
                (key++).ToString(CultureInfo.InvariantCulture), Num(e.Id), Num(e.Version), Num(e.Unlock), Num(e.LevelCount),
                Num(start), Num(end), Num(e.ThemeIndex), "", e.FileName,
            };
            cells.AddRange(e.Titles);
            cells.Add(Num(e.Type));
            sb.Append(string.Join(',', cells)).Append('\n');
        }
        return sb.ToString();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static int Day(DateTime d) => d.Year * 10000 + d.Month * 100 + d.Day;

    internal static void AddPicture(ArchiveWriter w, string name, SKBitmap bmp)
    {
        using (bmp)
        {
            w.AddTexture(name, AtlasPacker.Png(bmp));
            w.AddSprite(name, new SpriteRecord(name, new RectF(0, 0, bmp.Width, bmp.Height), new Vector2(0.5f, 0.5f), Vector4.Zero));
        }
    }

    /// <summary>The event's collectible on a tile-sized face: its picture on a disc of its colour.</summary>
    private static SKBitmap Collectible(EmojiFont emoji, SKColor colour, string picture) => Painter.Draw(122, 122, c =>
    {
        Painter.Block(c, new SKRect(4, 4, 118, 118), 18, SKColor.Parse("#FFF6E5"), SKColor.Parse("#E8D2B0"), 10);
        Painter.Disc(c, 61, 56, 44, colour.WithAlpha(90), colour);
        emoji.Draw(c, picture, new SKRect(21, 16, 101, 96));
    });

    /// <summary>What flies from a cleared theme tile to the theme score: a glow under the collectible ("Icon", set by the game).</summary>
    private static Node ThemeFlight(FormContext ctx)
    {
        var root = Node.CreateDetached("ClearEffect");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(110, 110);
        AddImage(Child(root, "Glow", new Vector2(150, 150)), ctx.Sprite("MainTex_2", "GamePlay_ring"), color: Color.FromHex("#FFC53D").WithAlpha(0.8f)).RaycastTarget = false;
        AddImage(Child(root, "Icon", new Vector2(96, 96)), null).RaycastTarget = false;
        return root;
    }

    /// <summary>Decorations drifting over the home picture while the event runs: pictures of the main page's atlas.</summary>
    private static Node HomeEffect(FormContext ctx, string[] sprites)
    {
        var root = Node.CreateDetached("bgeff1");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        var spots = new[] { new Vector2(-380, 640), new Vector2(330, 420), new Vector2(-240, -180), new Vector2(400, -420), new Vector2(-60, 760) };
        for (int i = 0; i < sprites.Length; i++)
        {
            float size = 70 + (i % 3) * 18;
            var n = Child(root, "eff" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(size, size), spots[i % spots.Length]);
            AddImage(n, ctx.Sprite(MainPageNodes.Atlas, sprites[i])).RaycastTarget = false;
        }
        return root;
    }

    private static string LanguageTable(IEnumerable<(string Key, string[] Texts)> texts) => Pondrel.AssetBuilder.LanguageTable.Csv("hosted event", texts);

    // Texts by key, in the column order EN, CN, JP, KO, DE, FR, ES, PO. "9" is both the countdown of any ended
    // event and the content of an ended one the player completed, so it must not congratulate. "#" reads as a comma, "\u0020" as a blank
    // the table would otherwise trim, and "@" marks where the event's item picture goes: blanks on
    // both sides of it leave the picture its room, in the languages that write no blanks between words as well.
    private static readonly (string Key, string[] Texts)[] SharedTexts =
    {
        ("1", new[] { "Starts in {0}d {1}h", "{0}天{1}小时后开始", "開始まで{0}日{1}時間", "{0}일 {1}시간 후 시작", "Beginnt in {0} T. {1} Std.", "Commence dans {0} j {1} h", "Empieza en {0} d {1} h", "Começa em {0} d {1} h" }),
        ("2", new[] { "{0}d {1}h left", "剩余{0}天{1}小时", "残り{0}日{1}時間", "{0}일 {1}시간 남음", "Noch {0} T. {1} Std.", "Encore {0} j {1} h", "Quedan {0} d {1} h", "Faltam {0} d {1} h" }),
        ("3", new[] { "This event is over. See you at the next one!", "活动已结束。下次再见！", "イベントは終了しました。また次回！", "이벤트가 끝났어요. 다음에 또 만나요!", "Das Event ist vorbei. Bis zum nächsten Mal!", "L'événement est terminé. À la prochaine !", "El evento ha terminado. ¡Hasta la próxima!", "O evento terminou. Até a próxima!" }),
        ("4", new[] { "Play", "开始", "プレイ", "플레이", "Spielen", "Jouer", "Jugar", "Jogar" }),
        ("5", new[] { "Ended", "已结束", "終了", "종료", "Beendet", "Terminé", "Terminado", "Encerrado" }),
        ("8", new[] { "Go", "出发", "GO", "가기", "Los", "Go", "Ir", "Ir" }),
        ("9", new[] { "Event over", "活动已结束", "イベント終了", "이벤트 종료", "Event vorbei", "Événement fini", "Evento terminado", "Evento encerrado" }),
        ("10", new[] { "The event has ended.", "活动已结束。", "イベントは終了しました。", "이벤트가 종료되었어요.", "Das Event ist beendet.", "L'événement est terminé.", "El evento ha terminado.", "O evento terminou." }),
        ("11", new[] { "OK", "好的", "OK", "확인", "OK", "OK", "OK", "OK" }),
        ("14", new[] { "A new event starts soon!", "新活动即将开始！", "新しいイベントがまもなく始まります！", "새 이벤트가 곧 시작돼요!", "Bald beginnt ein neues Event!", "Un nouvel événement arrive bientôt !", "¡Pronto empieza un nuevo evento!", "Um novo evento começa em breve!" }),
        ("15", new[] { "Ends in\\u0020", "剩余", "残り", "남은 시간\\u0020", "Endet in\\u0020", "Fin dans\\u0020", "Termina en\\u0020", "Termina em\\u0020" }),
        ("16", new[] { "Starts in\\u0020", "距开始", "開始まで", "시작까지\\u0020", "Beginnt in\\u0020", "Début dans\\u0020", "Empieza en\\u0020", "Começa em\\u0020" }),
    };

    private static readonly string[] Claim = { "Claim", "领取", "受け取る", "받기", "Abholen", "Récupérer", "Reclamar", "Resgatar" };

    private static readonly (string Key, string[] Texts)[] LevelTexts = SharedTexts.Concat(new[]
    {
        ("7", new[] { "Win the festival's levels and open the treasure chests!", "通关节日关卡#打开宝箱！", "まつりのレベルをクリアして宝箱を開けよう！", "축제 레벨을 깨고 보물 상자를 여세요!", "Gewinne die Festival-Level und öffne die Schatztruhen!", "Gagne les niveaux de la fête et ouvre les coffres !", "¡Supera los niveles de la fiesta y abre los cofres!", "Vença as fases da festa e abra os baús!" }),
        ("12", Claim),
        ("13", new[] { "Tap to continue", "点击继续", "タップして続ける", "탭하여 계속", "Tippen zum Fortfahren", "Touchez pour continuer", "Toca para continuar", "Toque para continuar" }),
    }).ToArray();

    private static readonly (string Key, string[] Texts)[] CollectedTexts = SharedTexts.Concat(new[]
    {
        ("7", new[] { "Collect @ in event levels to open reward boxes!", "在活动关卡中收集 @ 来打开奖励箱！", "イベントレベルで @ を集めて報酬ボックスを開けよう！", "이벤트 레벨에서 @ 를 모아 보상 상자를 여세요!", "Sammle @ in Event-Levels und öffne Belohnungskisten!", "Récolte @ dans les niveaux pour ouvrir des coffres !", "¡Reúne @ en los niveles del evento para abrir cofres!", "Junte @ nas fases do evento para abrir baús!" }),
        ("12", new[] { "Open", "打开", "開ける", "열기", "Öffnen", "Ouvrir", "Abrir", "Abrir" }),
        ("13", Claim),
        ("17", new[] { "Reward box", "奖励箱", "報酬ボックス", "보상 상자", "Belohnungskiste", "Coffre à récompenses", "Cofre de premios", "Baú de prêmios" }),
        ("18", new[] { "Box", "宝箱", "ボックス", "상자", "Kiste", "Coffre", "Cofre", "Baú" }),
        ("22", new[] { "Collect @ to fill the box!", "收集 @ 装满宝箱！", "@ を集めてボックスをいっぱいに！", "@ 를 모아 상자를 채우세요!", "Sammle @ und fülle die Kiste!", "Récolte @ pour remplir le coffre !", "¡Reúne @ para llenar el cofre!", "Junte @ para encher o baú!" }),
    }).ToArray();
}
