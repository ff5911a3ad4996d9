using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point <c>home[:folded][:LEVEL]</c>: the home tab with its entrances up (the shop pack already
/// offered once, the wheel, the piggy bank filling, the hosted events' boxes) and the pop-up queue emptied and
/// held, so the columns are seen as the player sees them between pop-ups; "folded" folds both columns once they are laid
/// out. <c>main:2</c> shows the same tab with the queue left as it is.
/// </summary>
public static class HomeEntrancesPreview
{
    public const int DefaultLevel = 8;
    /// <summary>Long enough for the events' boxes to join the left column.</summary>
    public const float StandInsAfter = 1.5f, FoldAfter = 2.5f;
    public const int StandIns = 2;

    public static void Build(Scene scene, string arg)
    {
        var parts = arg.Split(':', StringSplitOptions.RemoveEmptyEntries);
        bool folded = parts.Contains("folded", StringComparer.OrdinalIgnoreCase);
        int level = parts.Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0).FirstOrDefault(l => l > 0, DefaultLevel);
        // The shop pack's offer has been seen, so its entrance shows and the queue does not offer it again.
        UserFileData.GetInstance().SetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, true);
        if (GameTimeManager.GetInstance() == null) new Node("GameTimeManager").AddComponent<GameTimeManager>();
        var model = GameGlobalDataModel.GetInstance();
        model.ShopPackAutoPopSet(8, -2);
        model.SetPigPackProgress(GameHomeLayer.PiggyBankId, 4500);
        EventHomePreview.Build(scene, MainTabs.Home, level, null, () =>
        {
            // The queue is held as if a pop-up were up, so none covers the columns.
            model.MainPopLayerCheckDir.Clear();
            model.mHomeIfHavePop = true;
            Tween.DelayedCall(StandInsAfter, AddStandIns);
            if (folded) Tween.DelayedCall(FoldAfter, Fold);
        });
    }

    private static void AddStandIns()
    {
        if (GameHomeLayer.Instance is not { } home || home.GetLeftConent() is not { } column) return;
        var model = column.Children.FirstOrDefault(c => c.ActiveSelf && c.Name.StartsWith("EventsTrance", StringComparison.Ordinal))
            ?? column.Children.FirstOrDefault(c => c.ActiveSelf);
        if (model == null) return;
        for (int i = 0; i < StandIns; i++) model.Instantiate(column).Name = "PreviewStandIn" + i.ToString(CultureInfo.InvariantCulture);
        home.CheckIfShowLeftContentAll();
    }

    private static void Fold()
    {
        if (GameHomeLayer.Instance is not { } home) return;
        home.LeftUpbtFunc(SceneHelper.FindTheChildNode(home.Node, "LeftUpbt"));
        home.RightUpbtFunc(SceneHelper.FindTheChildNode(home.Node, "RightUpbt"));
    }
}
