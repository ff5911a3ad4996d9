using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.App;

/// <summary>
/// The loading screen: loads the UI, sprite and sound archives and the locally stored themes, pictures, events
/// and gift bags, opens the main page, waits for its tab lists and for the first board's picture set, builds the
/// tile pool and ends loading; then plays the home music or sends a new player into the level, and starts the
/// content update. No step has a time-out: after 15 s a button offers to mail the save files and a record of the
/// nine loads to support.
/// </summary>
[TemplateComponent]
public sealed class GameLoadingLayer : BaseUIForm
{
    public const string ProgressFileName = "LoadingProgress.txt";
    public const float SupportMailDelay = 15f;
    public const int SlotCount = 9;

    /// <summary>Where each slot is recorded in the loading record.</summary>
    public static readonly string[] SlotLabels =
    {
        "layer_1/layer_1", "background/themeicon", "audio/music", "audio/clip", "sprite/sprite",
        "BackGround/new_version_bg.csv", "Images/version_image.json", "Activity/*", "ActivityGift/*",
    };

    private const string Layer1Archive = "layer_1/layer_1.ab";
    private const string ThemeIconArchive = "background/themeicon.ab";
    private const string MusicArchive = "audio/music.ab";
    private const string ClipArchive = "audio/clip.ab";
    private const string SpriteArchive = "sprite/sprite.ab";
    private static readonly string[] OlderDeleteKeys = { "ActivityDelete", "ActivityDeleteNew", "ActivityDelete3" };
    private const string DeleteDoneKey = "ActivityDelete4";

    /// <summary>Low-memory prompt's don't-remind flag.</summary>
    public const string OutOfMemNoRemindKey = "id_127_";

#pragma warning disable IDE1006
    private readonly int[] _ifLoad = new int[SlotCount];
    private Image? _progress;
    private bool _preLoadEnd;
    private bool _changeToGame;
    private bool main;
    private Node? _title;
    private Sequence? email;
    private Tweener? _progressTween;
    private bool _mainPageMissing;
    private bool _mainPicturesAhead, _homePictureAhead;
#pragma warning restore IDE1006

    /// <summary>The nine load slots (0 waiting, 1 loaded; slots 0 and 4 also 2 and 3 for the stages).</summary>
    public IReadOnlyList<int> Slots => _ifLoad;
    public bool PreLoadEnd => _preLoadEnd;
    public bool ChangeToGame => _changeToGame;
    public float Progress => _progress?.FillAmount ?? 0;
    /// <summary>The support-mail button has been revealed.</summary>
    public bool SupportMailShown { get; private set; }

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        StartUpTrace.Mark("GameLoadingLayer: opened");
        StartUpTrace.TracesFrames = true;
        // Its stages end a frame at a time: until the main page is up, no frame waits out the frame rate.
        Application.UnpacedFor(GameRun.UnpacedWaits);
        _progress = SceneHelper.FindTheChildNode(Node, "Progress")?.GetComponent<Image>();
        if (_progress == null) Log.Error("GameLoadingLayer: the template has no \"Progress\" image.");
        var def = GameDef.GetInstance();
        if (def.IsFullScreen && SceneHelper.FindTheChildNode(Node, "Root") is { } root) root.LocalScale = new Vector2(def.FullScreenScale);
        if (GameDef.VisibleWidth > GameDef.ResolutionWidth && SceneHelper.FindTheChildNode(Node, "Bg") is { } bg)
            bg.LocalScale *= GameDef.VisibleWidth / GameDef.ResolutionWidth;

        var assets = AssetManager.GetInstance();
        assets.LoadArchive(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, LoadLayerComplete);
        // The theme icons are asked for on their own too: a layer archive that does not refer to them would leave their slot empty.
        assets.LoadArchive(GameDef.UILAYER_PATH_BACKGROUND, "themeicon", LoadLayerComplete);
        assets.LoadArchive(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, LoadSpriteComplete);
        BackgroundUpdateTool.EnsureInScene().Init(LoadBackComplete);
        DeleteActivetyFiles();
        ImagesUpdateTool.EnsureInScene().Init(LoadIamgeComplete);
        EventsRuntime().InitLocalAsset(LoadEventComplete);
        GiftbagRuntime().InitLocalAsset(LoadEventGiftComplete);
        GamePlayImageHelper.GetInstance();
        BackgroundUpdateTool.EnsureInScene().LoadBackground(GameGlobalDataModel.GetInstance().ThemeIndex);
        GameBackgroundLayer.RequestDefaultPicture();

        EnterAction();

        if (SceneHelper.FindTheChildNode(Node, "EmailStr")?.GetComponent<Text>() is { } label) label.Value = GetText("emergency");
        var mail = SceneHelper.FindTheChildNode(Node, "Email");
        if (mail != null)
        {
            RigisterButtonObjectEvent(mail, _ => EmailFunc(), true, true, Vector2.One);
            email = Tween.Sequence()
                .AppendInterval(SupportMailDelay)
                .AppendCallback(() =>
                {
                    mail.SetActive(true);
                    SupportMailShown = true;
                    CreateFlie();
                    SesionEventManager.TGAEventWithAmazonFirebase("wux_emergency_feed_back", "");
                })
                .Append(Tween.Scale(mail, 1.1f, 0.2f))
                .Append(Tween.Scale(mail, 1f, 0.2f))
                .AppendCallback(() => Tween.Sequence().Append(Tween.Scale(mail, 1.1f, 0.4f)).Append(Tween.Scale(mail, 1f, 0.4f)).SetTarget(mail).SetLoops(-1));
            email.SetTarget(this);
        }
        else Log.Error("GameLoadingLayer: the template has no \"Email\" button.");

        AimProgress(0.9f, 2.5f);
    }

    private static readonly string[] MainPageTemplates = { GameBackgroundLayer.CanvasName, GameDef.UILAYER_GAMEMAIN };
    // Built ahead too, though the main page does not show it: the board's background canvas, placed beside it.
    private static readonly string[] TemplatesBuiltAhead = { GameBackgroundLayer.CanvasName, GameDef.UILAYER_GAMEMAIN, GamePlayBackgroundLayer.CanvasName };

    /// <summary>
    /// While the logo stands: reads this screen's archive files on workers, builds the main page's templates from
    /// them there, and readies the pictures the page shows first. The archives are still asked for here, in order.
    /// </summary>
    public static void ReadArchivesAhead()
    {
        var pictures = ArchiveReadAhead.Start(
            new[] { Layer1Archive, ThemeIconArchive, SpriteArchive, MusicArchive, ClipArchive, GameBackgroundLayer.DefaultArchive }, MainPagePictures);
        Scene.Current.Routines.StartGlobal(UploadAhead(pictures));
    }

    // On a worker, with the archives read ahead: builds the templates and answers the main page's pictures.
    private static List<TextureAsset> MainPagePictures(Func<string, AssetArchive?> read)
    {
        var pictures = new List<TextureAsset>();
        if (read(Layer1Archive) is { } layer)
            foreach (var name in TemplatesBuiltAhead)
                if (layer.BuildAhead(name, typeof(Node), read) && MainPageTemplates.Contains(name) && layer.LoadAsset<Node>(name) is { } template)
                    Image.PicturesShownIn(template, pictures);
        if (read(GameBackgroundLayer.DefaultArchive) is { } home) pictures.AddRange(home.LoadAllAssets<TextureAsset>());
        return pictures;
    }

    private static IEnumerator UploadAhead(Task<List<TextureAsset>?> pictures)
    {
        while (!pictures.IsCompleted) yield return null;
        if (!pictures.IsCompletedSuccessfully) yield break;
        foreach (var picture in pictures.FinishedResult() ?? new List<TextureAsset>()) picture.UploadAhead();
    }

    private static GameEventsRun EventsRuntime() => GameEventsRun.mInstance ?? NewRuntime<GameEventsRun>();
    private static GameGiftbagRun GiftbagRuntime() => GameGiftbagRun.mInstance ?? NewRuntime<GameGiftbagRun>();

    private static T NewRuntime<T>() where T : Component, new()
    {
        var node = new Node(typeof(T).Name);
        node.SetParent(Scene.Current.PersistentRoot);
        return node.AddComponent<T>();
    }

    private void AimProgress(float to, float seconds)
    {
        _progressTween?.Kill();
        _progressTween = _progress == null ? null : Tween.Fill(_progress, to, seconds);
    }

    /// <summary>Re-aims the progress bar: to full over <paramref name="time"/> seconds, or back to 0.9 over 2.5 s.</summary>
    public void RefreshProgress(float time)
    {
        if (time > 0) AimProgress(1f, time); else AimProgress(0.9f, 2.5f);
    }

    /// <summary>Starts the title animation.</summary>
    public void EnterAction()
    {
        _title = SceneHelper.FindTheChildNode(Node, "Logo");
        if (_title == null) return;
        if (_title.GetComponent<SkeletonAnimation>() is { } skeleton)
        {
            skeleton.TimeScale = 1.1f;
            skeleton.SetAnimation(0, "animation1", false);
            return;
        }
        // The title drawn without a skeleton gets a small grow instead.
        _title.LocalScale = new Vector2(0.92f);
        Tween.Scale(_title, 1f, 0.6f).SetEase(Ease.OutBack).SetTarget(_title);
    }

    // ---------- load delegates ----------

    public void LoadLayerComplete(string name)
    {
        if (name == Layer1Archive) _ifLoad[0] = Math.Max(_ifLoad[0], 1);
        else if (name == ThemeIconArchive) _ifLoad[1] = 1;
    }

    public void LoadSpriteComplete(string name)
    {
        if (_ifLoad[4] == 0) _ifLoad[4] = 1;
    }

    public void LoadMusicComplete(string name)
    {
        if (name == MusicArchive) _ifLoad[2] = 1;
        else if (name == ClipArchive) _ifLoad[3] = 1;
    }

    public void LoadBackComplete(string name) => _ifLoad[5] = 1;
    public void LoadIamgeComplete(string name) => _ifLoad[6] = 1;
    public void LoadEventComplete(string name) => _ifLoad[7] = 1;
    public void LoadEventGiftComplete(string name) => _ifLoad[8] = 1;

    /// <summary>
    /// An archive another set already holds is loaded once but reported only to that set; the loading screen
    /// takes it as loaded when it finds it so, else such a slot would wait for ever.
    /// </summary>
    private void TakeArchivesLoadedElsewhere()
    {
        if (_ifLoad[0] == 0 && LoadedElsewhere(Layer1Archive)) _ifLoad[0] = 1;
        if (_ifLoad[1] == 0 && LoadedElsewhere(ThemeIconArchive)) _ifLoad[1] = 1;
        if (_ifLoad[4] == 0 && LoadedElsewhere(SpriteArchive)) _ifLoad[4] = 1;
        if (_ifLoad[0] >= 2)
        {
            if (_ifLoad[2] == 0 && LoadedElsewhere(MusicArchive)) _ifLoad[2] = 1;
            if (_ifLoad[3] == 0 && LoadedElsewhere(ClipArchive)) _ifLoad[3] = 1;
        }
    }

    private static bool LoadedElsewhere(string archive) =>
        AssetManager.GetInstance().AllLoadBundle.TryGetValue(archive, out var loader) && loader.IfAssetLoadComlete();

    // ---------- per frame ----------

    protected override void Update() => StepLoading();

    // The tab lists report from their Start and from timed calls, which run after this form's Update: read at the
    // frame's end, a list that becomes ready in a frame ends loading in that frame, not in the next.
    protected override void LateUpdate()
    {
        if (_changeToGame) CheckMainPageReady();

        if (main)
        {
            main = false;
            Close();
        }
    }

    /// <summary>One frame of loading's two stages; the tab readiness and the closing follow at the frame's end.</summary>
    internal void StepLoading()
    {
        if (!_preLoadEnd)
        {
            TakeArchivesLoadedElsewhere();
            if (!_mainPicturesAhead && _ifLoad[0] >= 1) DecodeMainPageAhead();
            if (!_homePictureAhead) _homePictureAhead = GameBackgroundLayer.UploadDefaultPictureAhead();
            bool firstStagePassed = _ifLoad[0] == 2;
            if (_ifLoad[0] == 1 && _ifLoad[1] == 1 && _ifLoad[4] == 1)
            {
                AssetManager.GetInstance().LoadArchive(GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_MUSIC, LoadMusicComplete);
                AssetManager.GetInstance().LoadArchive(GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_CLIP, LoadMusicComplete);
                _ifLoad[0] = 2;
                _ifLoad[4] = 2;
                InitOutOfMemLayer();
            }
            else if (firstStagePassed && _ifLoad[2] == 1 && _ifLoad[3] == 1 && _ifLoad[4] == 2
                     && _ifLoad[5] == 1 && _ifLoad[6] == 1 && _ifLoad[7] == 1 && _ifLoad[8] == 1)
            {
                _ifLoad[0] = 3;
                _ifLoad[4] = 3;
                _preLoadEnd = true;
                ShowMain();
            }
        }
    }

    // The main page opens once the other archives are in: its pictures decode and upload meanwhile, so its
    // first frame does not wait for them.
    private void DecodeMainPageAhead()
    {
        _mainPicturesAhead = true;
        foreach (var name in MainPageTemplates)
            if (AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, false) is { } template)
                Image.UploadAheadShownIn(template);
    }

    /// <summary>Places the two background canvases (the home picture, the board's theme) and opens the main page.</summary>
    public void ShowMain()
    {
        foreach (var name in new[] { GameBackgroundLayer.CanvasName, GamePlayBackgroundLayer.CanvasName })
        {
            var canvas = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, false);
            if (canvas != null) canvas.Instantiate().Name = name;
            else Log.Warn($"GameLoadingLayer: the layer archive has no \"{name}\".");
        }
        LeaderboardRun.GetInstance().mCanInitLeaderboard = true;
        var page = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEMAIN, GameDef.UILAYER_PATH_LAYER_1);
        if (page == null)
        {
            // Without its main page the game cannot be entered; loading still ends, so a level can be played.
            Log.Error($"GameLoadingLayer: the main page \"{GameDef.UILAYER_GAMEMAIN}\" could not be opened; its tab lists count as ready.");
            Array.Fill(GameGlobalDataModel.GetInstance().GameMainPageLoadSuc, true);
            _mainPageMissing = true;
        }
        _changeToGame = true;
    }

    private void CheckMainPageReady()
    {
        var model = GameGlobalDataModel.GetInstance();
        foreach (bool ready in model.GameMainPageLoadSuc) if (!ready) return;
        if (GamePlayImageHelper.HasInstance && !GamePlayImageHelper.GetInstance().FirstBoardSetSettled) return;
        _changeToGame = false;
        StartUpTrace.Mark("GameLoadingLayer: main page ready");
        StartUpTrace.MarkAfterFrame("GameLoadingLayer: main page's first full frame drawn");
        StartUpTrace.TracesFrames = false;
        Application.PaceFrames();
        model.LoadCellCache();
        ApplicationFacade.Notify(ApplicationFacade.GameLoadSuc);
        LeaderboardRun.GetInstance().InitUIRoot();
        model.IfLoadAllSuc = true;
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);
        GameCloudDataSyncTool.GetInstance();
        MySdkTool.GetInstance()?.CheckUntreatedPurchaseSucKey();
        var login = CloudSyncManager.GetCurLoginType();
        if (login != CSLoginType.None) CloudSyncManager.StartCloudSync(login);
        main = true;
    }

    /// <summary>The closing: the bar fills, the screen fades, then music or the first level, and the content update.</summary>
    private void Close()
    {
        ContentHostSettings.StartLocalHostEarly();
        AimProgress(1f, 0.5f);
        var fade = Node.GetComponent<FadeGroup>();
        Tween.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(CollectLoadingGarbage)
            .AppendInterval(0.2f)
            .AppendCallback(() =>
            {
                if (fade != null) Tween.Fade(fade, 0, 0.3f).SetEase(Ease.Linear);
                if (_title?.GetComponent<Graphic>() is { } title) Tween.Colour(title, new Color(1, 1, 1, 0), 0.3f).SetEase(Ease.Linear);
                if (!GameGlobalDataModel.GetInstance().StartsInFirstLevel) AudioHelper.GetInstance().PlayBgm(0);
                else
                {
                    ApplicationFacade.Notify(ApplicationFacade.LoadingToGameplay);
                    if (_mainPageMissing) StartLevelWithoutMainPage();
                }
            })
            .AppendInterval(0.4f)
            .AppendCallback(() =>
            {
                email?.Kill();
                email = null;
                var model = GameGlobalDataModel.GetInstance();
                RemoveUIForm();
                if (model.IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
                model.StartCheckUpdata();
                model.mIfEnterGame = true;
                AssetManager.GetInstance().DisposeArchive(GameDef.UILAYER_PATH_LOADING, true);
            });
    }

    /// <summary>
    /// Loading leaves its garbage behind (archive reads, pictures' buffers, parsed tables), and its large buffers
    /// would stay until a full collection while the first board piles its own on top, raising the game's peak. They
    /// go here, in a frame of their own while the full bar stands (10-20 ms). An aggressive collection also gives the
    /// freed pages back to the system: a plain one gained half as much, a background one nothing.
    /// </summary>
    private static void CollectLoadingGarbage()
    {
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"GameLoadingLayer: loading's garbage collected in {clock.Elapsed.TotalMilliseconds:0.0} ms, managed heap {before / 1048576.0:0.0} -> {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB"));
    }

    /// <summary>What the main page does on "CMD_LOADING_TO_GAMEPLAY", done here while there is no main page to do it.</summary>
    private static void StartLevelWithoutMainPage()
    {
        Log.Warn("GameLoadingLayer: no main page; the level is started from the loading screen.");
        UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEPLAYLAYER, GameDef.UILAYER_PATH_LAYER_1);
        ApplicationFacade.Notify(ApplicationFacade.HomePlay, GameHomeLayer.FromLoading);
    }

    protected override void OnDestroy()
    {
        StartUpTrace.TracesFrames = false;
        Application.PaceFrames();
        email?.Kill();
        _progressTween?.Kill();
        if (SceneHelper.FindTheChildNode(Node, "Email") is { } mail) Tween.Kill(mail);
    }

    // ---------- low memory, clean-up, support ----------

    public void InitOutOfMemLayer()
    {
        if (QVSDK.shouldShowAnrDialog() <= 0) return;
        if (!UserFileData.GetInstance().GetBoolForKey(OutOfMemNoRemindKey, false))
        {
            UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEOUTOFMEMLAYER, GameDef.UILAYER_PATH_LAYER_1);
            MySdkTool.MyTGAEventTrigger(85);
        }
        else MySdkTool.MyTGAEventTrigger(86);
    }

    /// <summary>One-time clean-up of the download folders of older versions.</summary>
    public static void DeleteActivetyFiles()
    {
        foreach (var key in OlderDeleteKeys) if (Preferences.HasKey(key)) Preferences.DeleteKey(key);
        if (Preferences.GetInt(DeleteDoneKey, 0) == 1) return;
        Log.Info("*** ActivityDelete4");
        string root = GameStorage.Path;
        foreach (var folder in new[] { ImagesUpdateTool.LocalFolderName, GameEventsRun.LocalTableFolder, GameGiftbagRun.LocalTableFolder })
        {
            var path = Path.Combine(root, folder);
            try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"GameLoadingLayer: could not delete {path}: {e.Message}"); }
        }
        Preferences.SetInt(DeleteDoneKey, 1);
    }

    /// <summary>The loading record's text for the current slots.</summary>
    public string LoadingRecord()
    {
        var sb = new StringBuilder("Not loaded: \n");
        for (int i = 0; i < SlotCount; i++)
            sb.Append("Key: ").Append(SlotLabels[i]).Append(", Value: ").Append(_ifLoad[i].ToString(CultureInfo.InvariantCulture)).Append(";\n");
        return sb.Append('\n').ToString();
    }

    /// <summary>Writes "LoadingProgress.txt" under the storage folder.</summary>
    public void CreateFlie()
    {
        var path = Path.Combine(GameStorage.Path, ProgressFileName);
        try { File.WriteAllText(path, LoadingRecord()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"GameLoadingLayer: could not write {path}: {e.Message}"); }
    }

    public void EmailFunc() => MySdkTool.MyMailWithMultiAttach();
}
