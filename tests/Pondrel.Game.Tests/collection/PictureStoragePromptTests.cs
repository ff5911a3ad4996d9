/*
 * Drives the forms that question or advise the player about stored pictures, and carries one
 * deletion through to the disk. The first two tests open a form on a RewardRig, wait half a
 * second, press back to show that the form stays, and only then tap a button. The last test uses a
 * PictureListRig with real files, so the result can be read from the local ids, the folder and the
 * tips together.
 */
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Collection;

[Collection("GameState")]
public sealed class PictureStoragePromptTests
{
    [Theory]
    [InlineData(GameImageDownLoadHint.NAME, "mDownLoadCallBack", "DownLoad", "DownLoad")]
    [InlineData(GameImageDownLoadHint.NAME, "mDownLoadCallBack", "DownLoad", "CloseBt")]
    [InlineData(GameConfirmDeleteLayer.NAME, "mDeleteCallBack", "Delete", "Delete")]
    [InlineData(GameConfirmDeleteLayer.NAME, "mDeleteCallBack", "Delete", "Cancel")]
    [InlineData(GameConfirmDeleteLayer.NAME, "mDeleteCallBack", "Delete", "CloseBt")]
    public void A_question_runs_its_callback_only_on_accept_and_the_back_key_leaves_it_up(string form, string callback, string accept, string button)
    {
        using var rig = new RewardRig();
        int runs = 0;
        var node = rig.Forms.UI.ShowUIForms(form, GameDef.UILAYER_PATH_LAYER_1);
        // The callback is put into the field by name because the two forms call it differently.
        // Counting runs tells an accept (1) from a refusal (0), while both close the form.
        FormFields.Set(node, (callback, (Action)(() => runs++)));
        rig.Seconds(0.5f);
        rig.Back();
        Assert.True(rig.IsOpen(form));

        rig.Tap(button);
        Assert.False(rig.IsOpen(form));
        Assert.Equal(button == accept ? 1 : 0, runs);
    }

    [Theory]
    [InlineData(true, "GoToDelete")]
    [InlineData(true, "CloseBt")]
    [InlineData(false, "CloseBt")]
    public void The_storage_advice_leads_to_the_delete_button_and_lets_the_queue_go_on(bool home, string button)
    {
        using var rig = new RewardRig(0, home, ApplicationFacade.CMD_IMAGE_OUTOFMEMORY, ApplicationFacade.CMD_OVER_MISSION_CLOSE);
        // The date must be pinned before the form opens, since the open form has already stored
        // the day as yyyyMMdd text, 20260111 here.
        GameClock.UseLocal(() => new DateTime(2026, 1, 11, 12, 0, 0));
        var advice = rig.Open<GameDeleteUnuseLayer>(GameDeleteUnuseLayer.NAME);
        Assert.Equal("20260111", UserFileData.GetInstance().GetStringForKey(GameDef.MEMORY_POP_COUNT, ""));
        rig.Seconds(0.5f);
        rig.Back();
        Assert.True(rig.IsOpen(GameDeleteUnuseLayer.NAME));

        rig.Tap(button);
        rig.Tap(button); // shrinking away: a second tap does nothing
        string closed = home ? ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE : ApplicationFacade.CMD_OVER_MISSION_CLOSE;
        // GoToDelete adds three notifications ahead of the closing one, in this order. The exact
        // comparison also shows that the second tap sent nothing.
        string[] sent = button == "GoToDelete"
            ? new[] { ApplicationFacade.CMD_TO_MAIN_THEME_IMAGE, "CMD_IMAGE_SCORLL_TO_ID 5001", ApplicationFacade.CMD_IMAGE_OUTOFMEMORY, closed }
            : new[] { closed };
        Assert.Equal(sent, rig.SentWithBodies);
        rig.Seconds(0.3f);
        Assert.True(advice.IsDestroyed);
    }

    [Fact]
    public void Deleting_through_the_question_keeps_the_selected_pictures_and_tips_only_after_a_deletion()
    {
        using var rig = new PictureListRig();
        PictureListRig.BuiltIn("1,0,0,1,1");
        rig.Pack(1, "5001,0,0,1,2", "5002,0,0,2,2");
        var folder = Path.Combine(GameStorage.Path, "i40-pictures");
        Directory.CreateDirectory(folder);
        rig.Tool.mLocalFileRoot = folder;
        // A picture needs both a config entry, whose path names its file, and the file itself, so
        // that the deletion can be checked on disk.
        foreach (int id in new[] { 5001, 5002 })
        {
            rig.Tool.mAllImageConfig[id] = new ImagesUpdateTool.ImageConfigItem { id = id, path = $"image_{id}.ab" };
            File.WriteAllText(Path.Combine(folder, $"image_{id}.ab"), "set");
        }
        rig.OnDevice(5001, 5002);
        PictureListRig.Model.SetSelectImage(5001, true);
        PictureListRig.Model.SetSelectImage(5002, true);
        var list = rig.Build();
        rig.Tool.OnDeleteImageComplete(list.DeleteCompleteTip);

        void DeleteThroughTheQuestion()
        {
            list.ClickRemoveAllImageBt();
            rig.Forms.Seconds(0.5f);
            rig.Forms.Host.Tap("Delete");
        }

        // Both pictures are selected, so accepting removes neither and the completion tip is not
        // shown.
        DeleteThroughTheQuestion();
        Assert.False(rig.Forms.IsOpen(GameConfirmDeleteLayer.NAME));
        Assert.Equal(new[] { 5001, 5002 }, rig.Tool.mLocalImage);
        Assert.Empty(rig.Tips("Events_LockTip"));

        // The selection is held in the model and in the list's own record, so both are cleared.
        // Now 5002 loses its id and file, 5001 stays, and one tip appears.
        PictureListRig.Model.SetSelectImage(5002, false);
        list.mAllImageItemDic[5002].IfSelect = false;
        DeleteThroughTheQuestion();
        Assert.Equal(new[] { 5001 }, rig.Tool.mLocalImage);
        Assert.False(File.Exists(Path.Combine(folder, "image_5002.ab")));
        Assert.Equal(new[] { "Deleted" }, rig.Tips("Events_LockTip"));
    }
}
