/*
 * Checks the picture preview: the 25 faces with their masks and new marks, the label on its
 * button, what closing it does, and where it gets its faces from. Most tests open the form through
 * Open and read the node tree with the small helpers below. Faces may come from the preview's own
 * loader or be borrowed from a set of the board, in which case closing must leave that set loaded.
 * Loading runs on worker threads, so tests wait on a condition instead of counting frames.
 */
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Tests.Collection;

[Collection("GameState")]
public sealed class PicturePreviewTests : IDisposable
{
    private readonly FormsRig _rig = new();

    /// <summary>
    /// The updater must exist before a preview opens, and English is loaded because the tests
    /// compare label texts.
    /// </summary>
    public PicturePreviewTests()
    {
        ImagesUpdateTool.EnsureInScene();
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
    }

    public void Dispose() => _rig.Dispose();

    private static GameGlobalDataModel Model => GameStateSandbox.Model;

    /// <summary>
    /// Without a buy action Buyfunc stays null, as in event mode.
    /// </summary>
    private GameImagePreviewLayer Open(ImageItemInfo picture, Action<int>? buy = null, bool eventMode = false) =>
        _rig.Open<GameImagePreviewLayer>(GameImagePreviewLayer.NAME, p =>
        {
            p.CurImageItemInfo = picture;
            p.Buyfunc = buy;
            p.IfInEventSelect = eventMode;
        });

    /// <summary>
    /// Faces are in number order: the child at index 0 is piece 1, which is why the helpers below
    /// add 1.
    /// </summary>
    private static List<Node> Faces(GameImagePreviewLayer preview) => SceneHelper.FindTheChildNode(preview.Node, "Content")!.Children.ToList();

    /// <summary>The numbers of the faces whose mask is off.</summary>
    private static int[] Unmasked(GameImagePreviewLayer preview) =>
        Faces(preview).Select((face, i) => (face, i)).Where(f => !SceneHelper.FindTheChildNode(f.face, "Mask")!.ActiveSelf).Select(f => f.i + 1).ToArray();

    private static int[] MarkedNew(GameImagePreviewLayer preview) =>
        Faces(preview).Select((face, i) => (face, i)).Where(f => SceneHelper.FindTheChildNode(f.face, "New")!.ActiveSelf).Select(f => f.i + 1).ToArray();

    /// <summary>The shown labels of the action button, with their texts.</summary>
    private static string[] ButtonLabels(GameImagePreviewLayer preview) =>
        SceneHelper.FindTheChildNode(preview.Node, "OKBt")!.Children.Where(n => n.ActiveSelf)
            .Select(n => n.Name + (n.GetComponent<Text>() is { } t ? " " + t.Value : "")).ToArray();

    /// <summary>
    /// Gives null when the node is missing or hidden, so a caller can test visibility and text
    /// together. The text may sit on the node itself or on a child named Text.
    /// </summary>
    private static string? TextOf(GameImagePreviewLayer preview, string name) =>
        SceneHelper.FindTheChildNode(preview.Node, name) is { ActiveSelf: true } n
            ? (n.GetComponent<Text>() ?? SceneHelper.FindTheChildNode(n, "Text")?.GetComponent<Text>())?.Value
            : null;

    // Pictures are read on workers: the wait is for real time, which a loaded machine stretches.
    private void WaitFor(Func<bool> done, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "") =>
        Waiting.Until(done, () => _rig.Frames(1), what);

    [Fact]
    public void An_event_picture_shows_its_collected_pieces_and_all_25_once_it_is_owned()
    {
        int[] pieces = { 2, 4, 6, 9, 13, 20, 25 };
        // Five pieces are added, the new marks cleared, then two more added. The count becomes 7,
        // but only 20 and 25 remain marked as new.
        Model.SetCollectImageFragments(5, pieces.Take(5));
        Model.ClearNewUnlockThemeIndex(5);
        Model.SetCollectImageFragments(5, pieces.Skip(5));
        var picture = new ImageItemInfo { ID = 5, Type = ItemUnlockType.Event };

        var preview = Open(picture);
        WaitFor(() => Faces(preview).Count == GameImagePreviewLayer.FaceCount);
        Assert.Equal("7/25", TextOf(preview, "Tip"));
        Assert.Equal(pieces, Unmasked(preview));
        Assert.Equal(new[] { 20, 25 }, MarkedNew(preview)); // won since the last look
        Assert.Equal(new[] { "LockType4 Unlock now" }, ButtonLabels(preview));
        Assert.False(SceneHelper.FindTheChildNode(preview.Node, "Loading")!.ActiveSelf);
        Assert.All(Faces(preview), f => Assert.NotNull(SceneHelper.FindTheChildNode(f, "Icon")!.GetComponent<Image>()!.Sprite));
        preview.CloseFunc();
        _rig.Frames(1);

        Model.SetUnlockImageAsset(5);
        // The model and the picture's own flag are separate, so both are set to make the picture
        // owned.
        picture.IfUnlock = true;
        preview = Open(picture);
        WaitFor(() => Faces(preview).Count == GameImagePreviewLayer.FaceCount);
        Assert.Equal("25/25", TextOf(preview, "Tip"));
        Assert.Equal(Enumerable.Range(1, 25), Unmasked(preview));
        Assert.Empty(MarkedNew(preview)); // seen once only
        Assert.Equal(new[] { "LockType0 OK" }, ButtonLabels(preview));
    }

    [Theory]
    [InlineData(ItemUnlockType.Coin, false, false, new[] { "Target 300", "LockType1" })]
    [InlineData(ItemUnlockType.Mission, false, false, new[] { "Target 300", "LockType2" })]
    [InlineData(ItemUnlockType.Video, false, false, new[] { "LockType3 Free" })]
    [InlineData(ItemUnlockType.Sub, false, false, new[] { "LockType5 Unlock now" })]
    [InlineData(ItemUnlockType.Def, false, false, new string[0])]
    [InlineData(ItemUnlockType.Coin, true, false, new[] { "LockType0 OK" })]
    [InlineData(ItemUnlockType.Video, false, true, new[] { "LockType0 OK" })]
    public void The_button_says_how_the_picture_unlocks(ItemUnlockType type, bool owned, bool eventMode, string[] labels)
    {
        var preview = Open(new ImageItemInfo { ID = 3, Type = type, Target = 300, IfUnlock = owned }, eventMode: eventMode);
        // Labels are node name plus text, where there is one: a coin picture gives "Target 300"
        // and a bare "LockType1" icon. Owned pictures and event mode replace the unlock type's
        // label with OK.
        Assert.Equal(labels, ButtonLabels(preview));
        Assert.Equal(eventMode, TextOf(preview, "Tip") != null);
        Assert.False(SceneHelper.FindTheChildNode(preview.Node, PicturePopUps.SubscribePanelName)!.ActiveSelf); // group 1 never offers it
    }

    [Theory]
    [InlineData("OK", false, false, 1)]
    [InlineData("OK twice", false, false, 1)]
    [InlineData("OK", true, false, 0)]
    [InlineData("OK", false, true, 0)]
    [InlineData("close", false, false, 0)]
    [InlineData("back", false, false, 0)]
    [InlineData("subscription 13", false, false, 1)]
    [InlineData("subscription 15", true, false, 0)]
    public void Closing_runs_the_unlock_action_once_and_only_for_a_locked_picture(string how, bool owned, bool eventMode, int unlocks)
    {
        // Collects the ids passed to the unlock action. Event mode hands over no action, so OK has
        // to close the form with a null Buyfunc.
        var asked = new List<int>();
        var preview = Open(new ImageItemInfo { ID = 4, Type = ItemUnlockType.Coin, Target = 500, IfUnlock = owned }, eventMode ? null : asked.Add, eventMode);
        _rig.Seconds(0.5f);
        switch (how)
        {
            case "OK": _rig.Host.Tap("OKBt"); break;
            case "OK twice":
                // Both calls come in the same frame, before the form is gone; the action may still
                // run only once.
                preview.OKFunc();
                preview.OKFunc();
                break;
            case "close": _rig.Host.Tap("CloseBt"); break;
            case "back":
                _rig.Backend.PressBack();
                _rig.Frames(2);
                break;
            // The number in the case name is the purchased shop row: "subscription 13" sends 13.
            // The purchase closes the preview and unlocks a locked picture as OK would.
            default: ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, int.Parse(how.Split(' ')[1])); break;
        }
        _rig.Frames(2);
        // Expects id 4 as many times as the case says; 0 gives an empty list.
        Assert.Equal(Enumerable.Repeat(4, unlocks), asked);
        Assert.True(preview.IsDestroyed);
        // The mediator must leave with the form, otherwise it would go on receiving notifications
        // for a destroyed preview.
        Assert.Null(ApplicationFacade.Current.RetrieveMediator(GameImagePreviewLayerMediator.NAME));
    }

    [Fact]
    public void Another_shop_row_leaves_the_preview_open_and_a_finished_download_of_it_loads_its_faces()
    {
        // A downloaded picture that is not on the device yet: name and label, the loading mark, no faces.
        var preview = Open(new ImageItemInfo { ID = 5001, Type = ItemUnlockType.Coin, Target = 300 });
        // Neither shop row 2 nor the finished download of 5002 concerns this preview, so it stays
        // open and keeps waiting.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 2);
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC, 5002);
        _rig.Frames(5);
        Assert.False(preview.IsDestroyed);
        Assert.Empty(Faces(preview));
        Assert.True(SceneHelper.FindTheChildNode(preview.Node, "Loading")!.ActiveSelf);

        // Its file is not where the updater keeps it: the faces are looked for in the first set, and stay empty.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC, 5001);
        WaitFor(() => Faces(preview).Count == GameImagePreviewLayer.FaceCount);
        Assert.All(Faces(preview), f => Assert.Null(SceneHelper.FindTheChildNode(f, "Icon")!.GetComponent<Image>()!.Sprite));
        // 0 means the faces did not come from the board; the next test shows 1 and 2 for its two
        // sets.
        Assert.Equal(0, preview.mIfHelperLoader);
    }

    [Fact]
    public void A_set_the_board_holds_is_borrowed_and_stays_loaded_and_a_closed_preview_no_longer_waits_for_the_board()
    {
        var board = GamePlayImageHelper.GetInstance();
        // The board's choice is fixed to picture 3, so its first set is known before the preview
        // asks for it.
        board.SelectionSource = () => new List<string> { "3" };
        WaitFor(() => board.ReadyLoaderOf(1) != null);

        var loaded = Open(new ImageItemInfo { ID = 3, IfUnlock = true });
        Assert.Equal(1, loaded.mIfHelperLoader);
        // The faces are there without a wait, because the set was already loaded.
        Assert.Equal(GameImagePreviewLayer.FaceCount, Faces(loaded).Count);
        loaded.CloseFunc();
        _rig.Seconds(0.3f);
        Assert.True(loaded.IsDestroyed);
        // The loader and its sprites belong to the board, so closing the preview must not unload
        // them.
        Assert.True(board.ReadyLoaderOf(1)!.IfAssetLoadComlete());
        Assert.NotNull(board.GetSprite(1));

        // The board's next set is on its way: the faces come with it.
        board.LoadImageBundle("4", 2);
        var waiting = Open(new ImageItemInfo { ID = 4, IfUnlock = true });
        Assert.Equal(2, waiting.mIfHelperLoader);
        WaitFor(() => Faces(waiting).Count == GameImagePreviewLayer.FaceCount);
        waiting.CloseFunc();
        _rig.Seconds(0.3f);

        // Closed while the board still owes it the faces (the board's load is held), the preview takes its callback back.
        // The read is held back: one quick enough would end the load before the preview opens.
        var read = new TaskCompletionSource();
        // Holds back only the file of picture 6, with separators normalised so that the path
        // matches on each platform; other reads go on at once.
        SingleABLoader.BeforeRead = path => path.Replace('\\', '/').EndsWith("image/image_6.ab", StringComparison.Ordinal) ? read.Task : Task.CompletedTask;
        board.LoadImageBundle("6", 2);
        board.Node.SetActive(false);
        var closed = Open(new ImageItemInfo { ID = 6, IfUnlock = true });
        Assert.Empty(Faces(closed));
        // The delegate's target shows that the board holds a reference to this very preview.
        Assert.Same(closed, board.mImageLoadComplete?.Target);
        closed.CloseFunc();
        // The callback is withdrawn within CloseFunc, before the node is destroyed, so a load that
        // ends later cannot call into a dead form.
        Assert.Null(board.mImageLoadComplete);
        _rig.Seconds(0.3f);
        Assert.True(closed.IsDestroyed);
        // Releases the held read, so that its load does not stay pending after the test.
        read.SetResult();
    }
}
