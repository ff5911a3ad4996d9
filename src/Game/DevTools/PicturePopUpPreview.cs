using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer views of the picture pop-ups over the collection tab of "collection:images" (the hosted picture pack
/// as it has just arrived). "picture:ID" opens the preview of picture ID as a tap on its card does;
/// "picture:ID:event" opens it as a live event's prize. The event picture 5005 arrives with 7 of its 25 pieces,
/// two of them new. "videopicture:ID" opens the video unlock offer of picture ID (5004 by default; its yes button
/// asks the stand-in for a rewarded video). "storagefull" makes the device storage read as full and shows the home
/// tab, whose pop-up queue brings the storage-full advice. Debug builds only; it writes its state into the data
/// folder.
/// </summary>
public static class PicturePopUpPreview
{
    public const int EventPicture = 5005, VideoPicture = 5004;
    public static readonly int[] EventPieces = { 1, 3, 5, 8, 12, 17, 21 };
    public static readonly int[] NewPieces = { 17, 21 };

    public static void BuildPicture(Scene scene, string arg)
    {
        var words = arg.Split(':');
        int id = Number(words[0], 3);
        bool eventMode = words.Contains("event", StringComparer.OrdinalIgnoreCase);
        CollectionPreview.Build(scene, "images", list =>
        {
            if (id == EventPicture && !GameGlobalDataModel.GetInstance().GetUnlockImageAsset().Contains(Id(id)))
            {
                var model = GameGlobalDataModel.GetInstance();
                model.SetCollectImageFragments(id, EventPieces.Except(NewPieces));
                model.ClearNewUnlockThemeIndex(id);
                model.SetCollectImageFragments(id, NewPieces);
            }
            if (!list.mAllImageItemDic.ContainsKey(id)) Log.Warn($"--preview picture:{id}: the list has no picture {id}.");
            list.ImageClickCallBack(id, eventMode, false);
        });
    }

    public static void BuildVideo(Scene scene, string arg)
    {
        int id = Number(arg, VideoPicture);
        CollectionPreview.Build(scene, "images", list =>
        {
            if (list.mAllImageItemDic.TryGetValue(id, out var r) && r is { Type: ImageScrollView.ItemUnlockType.Video, IfUnlock: false })
            {
                list.UnlockImageClickCallBack(id);
                return;
            }
            // Not a locked video picture: the offer opens for it all the same.
            var form = UIManager.GetInstance().ShowUIForms(GameVideoImageLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
            FormFields.Set(form, (nameof(GameVideoImageLayer.UnlockIndex), id), (nameof(GameVideoImageLayer.ABIndex), list.GetImageIdAbIndex(id)));
        });
    }

    /// <summary>The storage reads as full and a picture pack is stored; the main page's start queues the advice.</summary>
    public static void BuildStorageFull(Scene scene)
    {
        MySdkTool.FreeStorageMegabytes = () => MySdkTool.DiskFullMegabytes / 2;
        UserFileData.GetInstance().SetStringForKey(GameDef.MEMORY_POP_COUNT, "");
        MainPagePreview.Build(scene, MainTabs.Home, done =>
        {
            var tool = ImagesUpdateTool.EnsureInScene();
            if (!CollectionPreview.LoadHostedPack(tool)) Log.Warn("--preview storagefull: no hosted picture pack; the advice needs one stored.");
            done();
        }, page => page.Invoke(() =>
        {
            // As loading leaves it: the main page is the screen in front.
            GameGlobalDataModel.GetInstance().IfInMainLayer = true;
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
        }, 0.3f));
    }

    private static int Number(string text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
