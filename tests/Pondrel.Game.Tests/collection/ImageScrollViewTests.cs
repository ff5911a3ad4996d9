/*
 * Checks the picture list of the collection page: how table rows become sorted groups, how groups
 * become scroll nodes and panels, and how unlocking, selecting, downloading and scrolling change
 * them. A test lays down rows, local files and stored choices through the rig, calls Build, then
 * acts on the ImageScrollView and reads back its groups, drawn cards or stored ids. Rows added
 * after Build come in through RefreshDownLoad. The model, the stored user data and the event data
 * are reached through statics, so Dispose has to clear them between tests.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Testing;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Tests.Collection;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because these tests
/// write to the same static game model and user data.
/// </summary>
[Collection("GameState")]
public sealed class ImageScrollViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class per test case, theory rows included, so this
    /// initializer gives each case its own rig.
    /// </summary>
    private readonly PictureListRig _rig = new();

    public void Dispose()
    {
        Events.EventFixture.Reset();
        _rig.Dispose();
    }

    private static GameGlobalDataModel Model => PictureListRig.Model;
    /// <summary>
    /// Reads the saved text rather than the model's view of it, so a change that was not written to
    /// storage is noticed. An absent key gives the empty string.
    /// </summary>
    private static string Stored(string key) => UserFileData.GetInstance().GetStringForKey(key, "");
    private static int[] Ids(IEnumerable<ImageItemInfo> group) => group.Select(r => r.ID).ToArray();

    /// <summary><paramref name="count"/> coin pictures of one group from id <paramref name="first"/> on, each ordered by its id (ids without icons of their own).</summary>
    private static string[] Many(int first, int count, int group) =>
        Enumerable.Range(first, count).Select(id => $"{id},1,100,{id},{group}").ToArray();

    [Fact]
    public void Rows_are_grouped_and_sorted_and_the_rows_no_group_takes_stay_unknown()
    {
        // A row starts with id, kind, price, order and group. The kinds used here are 0 free, 1
        // coins, 2 mission stars, 3 video, 4 event and 5 subscription. Ids 1, 2, 3 carry the
        // orders 2, 1, 2, so an ascending stable sort gives 2, 1, 3.
        PictureListRig.BuiltIn("1,0,0,2,1", "2,1,100,1,1", "3,3,0,2,1");
        // Covers one case per row: 5001 and 5002 have the orders 1 and 3 to show the descending
        // sort of group 2, 5003 is an event picture, and 5004 to 5006 are the rows that end up in
        // none of the four groups.
        _rig.Pack(1, "5001,1,300,1,2", "5002,3,0,3,2", "5003,4,0,1,3", "5004,5,0,1,4", "5005,2,3,1,5", "5006,1,50,1,9");
        var list = _rig.Build();

        Assert.True(Model.GameMainPageLoadSuc[4]);
        Assert.Equal(new[] { 2, 1, 3 }, Ids(list.mAllImageItemDic_gp1)); // equal orders keep the order read
        Assert.Equal(new[] { 5002, 5001 }, Ids(list.mAllImageItemDic_gp2)); // descending
        Assert.Equal(new[] { 5003 }, Ids(list.mAllImageItemDic_gp3));
        Assert.Empty(list.mAllImageItemDic_gp4); // not a prize of a reached mission stage
        // The display order is 1, 4, 2, 3 and not the numeric one. The empty group 4 keeps its
        // slot, so positions in this list do not shift when a group has no pictures.
        Assert.Equal(new[] { list.mAllImageItemDic_gp1, list.mAllImageItemDic_gp4, list.mAllImageItemDic_gp2, list.mAllImageItemDic_gp3 }, list.mImageItemDicList);
        // The subscription pack's row is neither listed nor known; a row of an unknown group is known but listed nowhere.
        Assert.Equal(0, list.GetImageIdAbIndex(5004));
        Assert.False(list.mAllImageItemDic.ContainsKey(5005));
        Assert.Equal(1, list.GetImageIdAbIndex(5006));
        // 5003 is of kind 4. The other two ids cover a coin picture and an id without a row, which
        // has to answer false instead of throwing.
        Assert.True(list.IdIfEventType(5003));
        Assert.False(list.IdIfEventType(5001) || list.IdIfEventType(42));
        // Free pictures are owned; "id_45" starts with 1, 2, 7 and 8.
        Assert.Equal(new[] { true, true, false }, list.mAllImageItemDic_gp1.Select(r => r.IfUnlock));
        Assert.True(Model.mIsRechUnlockImage);
        // A group without pictures hides its panel; group 3, with a single picture, keeps its
        // panel on.
        Assert.False(SceneHelper.FindTheChildNode(list.Node, "Package4")!.ActiveSelf);
        Assert.True(SceneHelper.FindTheChildNode(list.Node, "Package3")!.ActiveSelf);
    }

    [Fact]
    public void A_table_that_breaks_keeps_the_rows_read_before_it()
    {
        var table = PictureListRig.Table("ImageAssetConfig", "1,0,0,1,1", "2,0,0,2,1", "3,0,0,3,1");
        // Text in a numeric column makes the reading stop at row 2, so row 3 is lost too although
        // nothing is wrong with it.
        table["2"]!["Type"] = "coins";
        Model.ImageAssetConfig = table;
        // The expectation is set before Build because the error is logged while the list is being
        // built.
        var errors = TestLog.ExpectErrors("CheckImageConfig: ");
        _rig.Build();

        Assert.Equal(new[] { 1 }, Ids(_rig.List.mAllImageItemDic_gp1));
        Assert.Single(errors.Lines);
        // The load flag is set despite the error, so one bad row does not leave the main page
        // marked as not loaded.
        Assert.True(Model.GameMainPageLoadSuc[4]);
    }

    [Fact]
    public void Groups_of_10_0_4_and_6_give_the_spacers_and_panels_of_their_rows()
    {
        PictureListRig.BuiltIn(Many(6001, 10, 1));
        _rig.Pack(1, Many(5101, 4, 2).Concat(Many(5201, 6, 3)).ToArray());
        var list = _rig.Build();

        // With three pictures to a row, 10, 0, 4 and 6 pictures take 4, 0, 2 and 2 rows. Node 0 is
        // the top spacer, rows 1 to 4 belong to group 1 and 5 is the next spacer. The empty group
        // 4 adds no node and repeats the 5; group 2 has rows 6 and 7 before spacer 8, group 3 has
        // rows 9 and 10.
        Assert.Equal(new[] { 5, 5, 8, 11 }, list.mEmptyNodeList);
        // The count covers nodes 0 to 10. The last entry above, 11, therefore lies just past the
        // end and has no node of its own.
        Assert.Equal(11, list.GetItemCount());
        Assert.Equal(list.mEmptyNodeSize0, list.SetItemSize(0));
        Assert.Equal(list.mEmptyNodeSize, list.SetItemSize(8));
        Assert.Equal(list.mScrollNoedSize, list.SetItemSize(9));
        // Group 2 is sorted descending, so its first row holds 5104, 5103 and 5102, and 5101 is
        // left for node 7. Unfilled places must become null, or they would show pictures of the
        // row drawn before.
        list.SetImageInfo(7); // the second row of the new pictures: their fourth and nothing more
        Assert.Equal(new int?[] { 5101, null, null }, list.mImageInfoList.Select(r => r?.ID));
        list.SetImageInfo(8);
        Assert.All(list.mImageInfoList, Assert.Null);

        RectTransform Panel(int k) => RectTransform.Of(SceneHelper.FindTheChildNode(list.Node, "Package" + k)!);
        Assert.Equal(0, Panel(1).AnchoredPosition.Y);
        // Each panel starts below the rows (430 each) and the spacer (165) of the groups before
        // it: 4 * 430 + 165 = 1885 for group 2, then 2 * 430 + 165 more, 2910, for group 3. The
        // empty group 4 adds nothing.
        Assert.Equal(-(4 * 430 + 165), Panel(2).AnchoredPosition.Y);
        Assert.Equal(-(4 * 430 + 165 + 2 * 430 + 165), Panel(3).AnchoredPosition.Y);
        // The background grows with the rows of its group: two rows give 2 * 430 + 135 = 995.
        Assert.Equal(new System.Numerics.Vector2(1032, 2 * 430 + 135), RectTransform.Of(SceneHelper.FindTheChildNode(list.Node, "Package2Bg")!).SizeDelta);
        Assert.False(Panel(4).Node.ActiveSelf);
    }

    [Fact]
    public void The_event_group_comes_first_while_a_live_event_runs()
    {
        PictureListRig.BuiltIn("1,0,0,1,1");
        _rig.Pack(1, "5001,1,300,1,2", "5003,4,0,1,3");
        var list = _rig.Build();
        var events = new Node("Events").AddComponent<GameEventsRun>();
        var running = Events.EventFixture.Put(Events.EventFixture.Row(77));
        // The with expression makes a changed copy, so it has to be assigned back for the event to
        // be seen as running.
        running.mEventState = running.mEventState with { curTimeState = TimeState.IsRunning };
        events.mIActivityDic[77] = new LevelEventRun(77);

        list.RefreshScrollView();
        Assert.Same(list.mAllImageItemDic_gp3, list.mImageItemDicList[0]);
        // The event stays in mIActivityDic and just its time state changes, so the state and not
        // the presence of an entry decides the order. Group 3 then returns from the first place to
        // the last.
        running.mEventState = running.mEventState with { curTimeState = TimeState.End };
        list.RefreshScrollView();
        Assert.Same(list.mAllImageItemDic_gp3, list.mImageItemDicList[3]);
        Assert.Same(list.mAllImageItemDic_gp1, list.mImageItemDicList[0]);
    }

    [Fact]
    public void Switching_off_the_only_selected_picture_floats_the_tip_and_changes_nothing()
    {
        PictureListRig.BuiltIn("1,0,0,1,1", "2,0,0,2,1", "3,0,0,3,1");
        _rig.Pack(1, "5001,0,0,1,2");
        var list = _rig.Build();
        // Looks the switch up through the card at each use instead of keeping a reference to it
        // across taps.
        ControlSwitch Toggle(int id) => SceneHelper.FindTheChildNode(_rig.Card(id)!, "ControlSwitch_1")!.GetComponent<ControlSwitch>()!;
        void Touch(int id)
        {
            _rig.Forms.Host.Tap(SceneHelper.FindTheChildNode(Toggle(id).Node, "bt")!);
            // Lets 0.4 seconds of game time pass, so that the effects of one tap are in place
            // before the next tap or assertion.
            _rig.Forms.Seconds(0.4f);
        }

        // All three pictures are free and thus owned, but just picture 1 is selected at the start,
        // which makes it the one that cannot be switched off.
        Assert.Equal("1", Stored(GameDef.SELECT_IMAGE_ASSET));
        Touch(1);
        Assert.Equal("1", Stored(GameDef.SELECT_IMAGE_ASSET));
        Assert.True(Toggle(1).SwitchOn);
        Assert.Equal(new[] { "Keep at least one picture set on" }, _rig.Tips("Pop_Tip"));

        // With picture 2 switched on first, picture 1 is no longer the sole selection and the same
        // tap now succeeds.
        Touch(2);
        Touch(1);
        // The text is compared exactly, including the trailing separator that is left after the 2.
        Assert.Equal("2*", Stored(GameDef.SELECT_IMAGE_ASSET));
        Assert.False(list.mAllImageItemDic[1].IfSelect);

        // An owned downloaded picture whose archive is missing is saved as selected at once and starts loading.
        list.UnlockImage(5001);
        // Unlocking has already started a download, so the flag is cleared here; otherwise the
        // last assertion would hold without SelectImage doing anything.
        list.mAllImageItemDic[5001].IfLoading = false;
        list.SelectImage(list.mAllImageItemDic[5001], false, null);
        list.SelectImage(list.mAllImageItemDic[5001], true, null);
        Assert.Contains("5001", Model.GetSelectImage());
        Assert.True(list.mAllImageItemDic[5001].IfLoading);
    }

    [Fact]
    public void Unlocking_selects_the_picture_and_only_news_worth_seeing_is_scrolled_to()
    {
        PictureListRig.BuiltIn("7,0,0,1,1", "9,1,500,2,1");
        _rig.Pack(1, "5001,1,300,1,2");
        var list = _rig.Build();

        list.UnlockImage(7);
        // Picture 7 is free and already owned, so unlocking it again is no news and sets no scroll
        // target.
        Assert.Equal(0, list.mCurUpdataImageId);
        list.UnlockImage(9);
        Assert.Equal(9, list.mCurUpdataImageId);
        Assert.Contains("9", Model.GetUnlockImageAsset());
        Assert.Contains("9", Model.GetSelectImage());
        Assert.True(list.mAllImageItemDic[9] is { IfUnlock: true, IfSelect: true, IfNew: true });
        // An id without a row has to pass quietly; the test would fail here if the call threw.
        list.UnlockImage(4242);

        // A downloaded picture whose archive is missing waits for its download before the board takes it.
        var board = GamePlayImageHelper.GetInstance();
        list.UnlockImage(5001);
        // The id is parked here until the archive has arrived, while the board's own field still
        // reads 0.
        Assert.Equal(5001, list.mDelaySelectImageId);
        Assert.True(list.mAllImageItemDic[5001].IfLoading);
        Assert.Equal(0, board.mCurNewUnlockImageId);
    }

    [Fact]
    public void The_unlock_button_opens_the_way_of_the_pictures_kind()
    {
        PictureListRig.BuiltIn("1,0,0,1,1", "3,1,300,2,1,1", "4,2,4,3,1");
        // The sixth column is the index that shows up as ABIndex below, and the eighth is the lock
        // text used for the tip.
        _rig.Pack(1, "5003,4,0,1,3,1,Reef,Collect 25 pieces");
        // Registered before the list is used, so that the preview call near the end finds a form
        // whose fields can be read.
        var preview = OpenedForm.Register(_rig.Forms.UI, "GameImagePreviewLayer");
        _rig.Weekly(5003);
        var list = _rig.Build();

        list.UnlockImageClickCallBack(3);
        var coins = Assert.IsType<GameCoinImageLayer>(_rig.Forms.UI.GetCachedForm(GameCoinImageLayer.NAME));
        Assert.Equal((3, 300, 1), (coins.UnlockIndex, coins.UnlockCoin, coins.ABIndex));
        list.UnlockImageClickCallBack(4);
        // For a mission picture the price column holds a number of stars, 4 here, which goes into
        // the tip.
        Assert.Equal(new[] { "Collect <color=#FFC53D>4</color> stars on the mission track" }, _rig.Tips("Mission_LockTip"));
        list.UnlockImageClickCallBack(5003); // no running event awards it: its lock text
        Assert.Equal(new[] { "Collect 25 pieces" }, _rig.Tips("Events_LockTip"));
        list.UnlockImageClickCallBack(1); // owned: nothing
        // Still a single tip, the one from picture 5003, so the tap on the owned picture added
        // none.
        Assert.Single(_rig.Tips("Events_LockTip"));

        // Previewing a missing picture that is not selected fetches it, weekly update or not.
        list.ImageClickCallBack(5003, false, false);
        Assert.Same(list.mAllImageItemDic[5003], preview.CurImageItemInfo);
        Assert.NotNull(preview.Buyfunc);
        Assert.True(list.mAllImageItemDic[5003].IfLoading);
    }

    /// <summary>
    /// The price is shown unrounded when it is not whole: 33 * 0.8 gives 26.4, while 125 * 0.8
    /// gives plain 100. Without a subscription it is unchanged.
    /// </summary>
    [Theory]
    [InlineData(125, true, "100")]
    [InlineData(33, true, "26.4")]
    [InlineData(100, true, "80")]
    [InlineData(100, false, "100")]
    public void A_subscriber_sees_80_percent_of_a_coin_price(int price, bool subscribed, string shown) =>
        Assert.Equal(shown, PriceText(price, subscribed));

    [Fact]
    public void A_card_shows_the_state_of_its_picture()
    {
        PictureListRig.BuiltIn("11,1,125,1,1", "12,3,0,2,1", "10,0,0,3,1");
        _rig.Pack(1, "5001,1,300,1,2", "5002,0,0,2,2", "5003,3,0,3,2");
        _rig.OnDevice(5001);
        _rig.Weekly(5002, 5003);
        // Stored before Build, so that 5002 is already owned when its card is first drawn.
        Model.SetUnlockImageAsset(5002);
        _rig.Build();

        // Returns the names of the visible parts in the order of the array, not of the card, so
        // the expected texts below must follow the array.
        string Marks(int id)
        {
            var card = _rig.Card(id)!;
            string[] parts = { "Mask", "LockImage", "DownImage", "LockBt", "ControlSwitch_1", "Loading", "New", "LockType1", "LockType3", "Target" };
            return string.Join(' ', parts.Where(p => PictureListRig.Shown(card, p)));
        }
        Assert.Equal("Mask LockImage LockBt LockType1 Target", Marks(11)); // a locked coin picture on the device
        Assert.Equal("Mask LockImage LockBt LockType3", Marks(12)); // a locked video picture
        Assert.Equal("ControlSwitch_1", Marks(10)); // owned and on the device
        Assert.Equal("Mask LockImage LockBt LockType1 Target", Marks(5001));
        Assert.Equal("Mask DownImage ControlSwitch_1", Marks(5002)); // owned, a weekly update still to fetch
        Assert.Equal("Mask DownImage LockBt LockType3", Marks(5003));
        var price = SceneHelper.FindTheChildNode(_rig.Card(11)!, "Target")!;
        Assert.Equal(("125", false), (price.GetComponent<Text>()!.Value, price.FindDirect("Image")!.ActiveSelf));

        // Subscribed: the price drops to 80 % with its badge, and a video picture drawn becomes the player's.
        GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Weekly;
        _rig.List.ClickDownLoadImageBt(5002);
        // The cards read the subscription when they are drawn, so the new price needs this redraw.
        // Drawing also stores video picture 12 as unlocked, which makes it more than a visual
        // refresh.
        _rig.List.RefreshScrollItem();
        price = SceneHelper.FindTheChildNode(_rig.Card(11)!, "Target")!;
        Assert.Equal(("100", true, 36f), (price.GetComponent<Text>()!.Value, price.FindDirect("Image")!.ActiveSelf, price.GetComponent<Text>()!.FontSize));
        Assert.Equal("ControlSwitch_1", Marks(12));
        Assert.Contains("12", Model.GetUnlockImageAsset());
        Assert.Equal("Mask ControlSwitch_1 Loading", Marks(5002));
    }

    /// <summary>
    /// A subscription reaches video pictures of group 2 and pictures of kind 5. Picture 12 is a
    /// video too but sits in group 1, and 5002 costs coins, so both stay locked.
    /// </summary>
    [Fact]
    public void Subscribing_unlocks_the_new_video_pictures_and_the_subscription_pictures()
    {
        PictureListRig.BuiltIn("12,3,0,1,1");
        _rig.Pack(1, "5001,3,0,1,2", "5002,1,300,2,2", "5003,5,0,1,3");
        _rig.OnDevice(5001, 5002, 5003);
        var list = _rig.Build();
        list.SubStateChang(true);
        Assert.Equal(new[] { false, true, false, true }, new[] { 12, 5001, 5002, 5003 }.Select(id => list.mAllImageItemDic[id].IfUnlock));
    }

    [Fact]
    public void A_hosted_picture_won_before_its_row_came_in_is_owned_and_selected_once_the_row_comes()
    {
        PictureListRig.BuiltIn("1,0,0,1,1");
        _rig.Pack(1, "5001,1,300,1,2");
        var list = _rig.Build();

        // No row for 5002 has been read yet, but its id is stored all the same, unlike 4242.
        // RefreshDownLoad later finds the stored id when pack 2 brings the row.
        list.UnlockImage(5002);
        list.UnlockImage(4242);
        Assert.Contains("5002", Model.GetUnlockImageAsset());
        Assert.DoesNotContain("4242", Model.GetUnlockImageAsset());
        _rig.Pack(2, "5002,4,0,1,2");
        list.RefreshDownLoad(2);
        Assert.True(list.mAllImageItemDic[5002] is { IfUnlock: true, IfSelect: true });
    }

    [Fact]
    public void A_new_pack_marks_its_pictures_new_until_the_player_leaves_and_a_restore_reads_them_afresh()
    {
        PictureListRig.BuiltIn("1,0,0,1,1");
        _rig.Pack(1, "5001,1,300,1,2");
        _rig.OnDevice(5001);
        var list = _rig.Build();
        _rig.Pack(2, "5002,1,300,1,2", "5003,1,300,5,2");
        _rig.OnDevice(5002);

        list.RefreshDownLoad(2);
        // Orders are 5 for 5003 and 1 for both 5001 and 5002, so the descending sort puts 5003
        // first and the tie keeps the order in which the packs were read.
        Assert.Equal(new[] { 5003, 5001, 5002 }, Ids(list.mAllImageItemDic_gp2));
        Assert.Equal(new[] { false, true, true }, new[] { 5001, 5002, 5003 }.Select(id => list.mAllImageItemDic[id].IfNew));
        // Of the two new pictures, the scroll target is 5003, which stands first in the group.
        Assert.Equal(5003, list.mCurUpdataImageId);
        Assert.True(list.mAllImageItemDic[5003].IfLoading);

        list.ClearImageNew();
        // The mark goes from 5002, which is on the device, and stays on 5003, which is still
        // loading.
        Assert.Equal(new[] { false, false, true }, new[] { 5001, 5002, 5003 }.Select(id => list.mAllImageItemDic[id].IfNew));
        list.RefreshCloudData();
        Assert.All(list.mAllImageItemDic.Values, r => Assert.False(r.IfNew));
    }

    [Fact]
    public void Deleting_keeps_every_selected_picture_and_downloading_all_marks_the_missing_ones()
    {
        PictureListRig.BuiltIn("1,0,0,1,1");
        _rig.Pack(1, "5001,0,0,1,2", "5002,0,0,2,2", "5003,0,0,3,2");
        _rig.OnDevice(5001, 5002);
        _rig.Weekly(5003);
        // The selection is stored before Build, as the rows take over their selected state when
        // they are made.
        Model.SetSelectImage(5001, true);
        Model.SetSelectImage(5002, true);
        var list = _rig.Build();

        list.ClickDeleteAllImageBt();
        // Both local files belong to selected pictures, so deleting everything removes neither.
        Assert.Equal(new[] { 5001, 5002 }, _rig.Tool.mLocalImage);
        Assert.Empty(_rig.Tips("Events_LockTip"));
        Assert.False(list.mAllImageItemDic[5003].IfLoading);
        list.ClickDownLoadAllImage();
        Assert.Equal(new[] { false, false, true }, new[] { 5001, 5002, 5003 }.Select(id => list.mAllImageItemDic[id].IfLoading));
    }

    [Fact]
    public void A_scroll_target_499_away_does_not_move_the_list_and_500_away_does()
    {
        PictureListRig.BuiltIn(Many(6001, 10, 1));
        _rig.Pack(1, Many(5101, 4, 2).Concat(Many(5201, 6, 3)).ToArray());
        var list = _rig.Build();
        var content = RectTransform.Of(SceneHelper.FindTheChildNode(list.Node, "Content")!);
        var virtualList = list.VirtualList!;
        // Node 10 is the second row of group 3, whose ascending order places 5206 last. The lower
        // bound of 1000 checked next leaves room to start 500 short of the target.
        float target = list.ScrollTarget(virtualList.GetItemLocalRect(10).Y); // picture 5206 sits in node 10
        Assert.InRange(target, 1000, list.mContentBottomPosy);
        // Targets are clamped to the content: a node near the top gives 0, and a position far
        // below the end gives the bottom.
        Assert.Equal(0, list.ScrollTarget(virtualList.GetItemLocalRect(1).Y));
        Assert.Equal(list.mContentBottomPosy, list.ScrollTarget(-100000));

        list.mCurUpdataImageId = 5206;
        content.AnchoredPosition = new System.Numerics.Vector2(0, target - 499);
        list.ScrollToImage(5206, 0);
        // The pending id is consumed even when the distance is too small for a move, so the same
        // news does not cause a second scroll.
        Assert.Equal(0, list.mCurUpdataImageId);
        _rig.Forms.Seconds(2.2f);
        Assert.Equal(target - 499, content.AnchoredPosition.Y, 0.01f);

        // Same call, one unit further away: 500 is the smallest distance that moves the list.
        content.AnchoredPosition = new System.Numerics.Vector2(0, target - 500);
        list.ScrollToImage(5206, 0);
        _rig.Forms.Seconds(2.2f);
        Assert.Equal(target, content.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void The_top_and_bottom_buttons_show_while_the_list_moves_and_go_once_it_rests()
    {
        PictureListRig.BuiltIn(Many(6001, 30, 1));
        var list = _rig.Build();
        var top = SceneHelper.FindTheChildNode(list.Node, "Top")!;
        var bottom = SceneHelper.FindTheChildNode(list.Node, "Bottom")!;
        list.ClickBottom();
        _rig.Forms.Seconds(0.5f);
        Assert.True(top.ActiveSelf && bottom.ActiveSelf);
        // After 1.9 seconds in all the list has reached its end, where the bottom button has no
        // use and goes first. The top button follows within the next 1.1 seconds.
        _rig.Forms.Seconds(1.4f);
        Assert.Equal(list.mContentBottomPosy, RectTransform.Of(SceneHelper.FindTheChildNode(list.Node, "Content")!).AnchoredPosition.Y, 0.5f);
        Assert.True(top.ActiveSelf);
        Assert.False(bottom.ActiveSelf);
        _rig.Forms.Seconds(1.1f);
        Assert.False(top.ActiveSelf || bottom.ActiveSelf);
    }

    [Fact]
    public void A_locked_video_picture_in_view_is_reported_once()
    {
        // The order 9999 sorts the video picture behind the 30 coin pictures, so it fills an
        // eleventh row outside the first view.
        PictureListRig.BuiltIn(Many(6001, 30, 1).Append("6200,3,0,9999,1").ToArray());
        var list = _rig.Build();
        // The flag arms the report. Drawing cards without a locked video leaves it set, and the
        // first such card in view clears it, which keeps the report from repeating.
        list.CheckTGA = true;
        list.RefreshScrollItem();
        Assert.True(list.CheckTGA); // the video picture is far down the list
        list.ClickBottom();
        _rig.Forms.Seconds(2f);
        Assert.False(list.CheckTGA);
    }
}
