using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the level-won form: "won" or "won:N" opens it for N stars (3 by default), "won:vip" for a
/// subscriber with 2 stars; "won:box" opens the safe-box pop-up after a completed cycle, "won:wait" the video-waiting pop-up;
/// "won:pig" shows level 12 won with a piggy bank half full beside it, "won:daily" with the daily task beside it
/// when the win is the day's first progress (on coin days), whose pop-up then opens by itself.
/// </summary>
public static class LevelWonPreview
{
    private static readonly (string File, string Bundle)[] First = { (GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE) };

    private static readonly (string File, string Bundle)[] Then =
    {
        (GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON),
        (GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG),
        (GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG),
        (GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_CLIP),
        (GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1),
    };

    public static Node Build(Scene scene, string arg)
    {
        var node = new Node("LevelWonPreview");
        node.AddComponent<Runner>().Arg = arg;
        return node;
    }

    private sealed class Runner : Component
    {
        public string Arg = "";
        private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
        private bool _thenRequested, _opened;

        private static string NameOf((string File, string Bundle) a) => a.File + "/" + a.Bundle + AssetManager.ArchiveSuffix;

        protected override void Start()
        {
            foreach (var (file, bundle) in First) AssetManager.GetInstance().LoadArchive(file, bundle, name => _loaded.Add(name));
        }

        protected override void Update()
        {
            if (_opened || !First.All(a => _loaded.Contains(NameOf(a)))) return;
            if (!_thenRequested)
            {
                _thenRequested = true;
                foreach (var (file, bundle) in Then) AssetManager.GetInstance().LoadArchive(file, bundle, name => _loaded.Add(name));
            }
            if (!Then.All(a => _loaded.Contains(NameOf(a)))) return;
            _opened = true;
            GameGlobalDataModel.GetInstance().LoadConfig();
            FirebaseConfigHelper.GetInstance().LocalConfig();
            Open();
        }

        private void Open()
        {
            var ui = UIManager.GetInstance();
            var model = GameGlobalDataModel.GetInstance();
            switch (Arg.ToLowerInvariant())
            {
                case "box":
                    MissionDataModel.GetInstance().MySafeBoxCoin = 1300;
                    ui.ShowUIForms(GameOverSafeboxShowLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1);
                    return;
                case "wait":
                    ui.ShowUIForms(GameDef.UILAYER_GAMEVIDEOLOADING, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameVideoLoading>()
                        ?.SetVideoIndex(MySdkTool.VIDEO_INDEX.Revive, -1);
                    return;
            }
            switch (Arg.ToLowerInvariant())
            {
                case "pig":
                    LevelWonPreview.SideItemsDay(bank: 1, dayStarted: true);
                    Arg = "3";
                    break;
                case "daily":
                    LevelWonPreview.SideItemsDay(bank: 0, dayStarted: false);
                    Arg = "3";
                    break;
            }
            if (Arg.Equals("vip", StringComparison.OrdinalIgnoreCase))
            {
                GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Monthly;
                Arg = "2";
            }
            int stars = int.TryParse(Arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 0, 3) : 3;
            model.CurGameIndex = 1;
            var form = ui.ShowUIForms(GameOverLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameOverLayer>();
            if (form == null) { Log.Error("LevelWonPreview: the level-won form did not open."); return; }
            form.StarCount = stars;
            form.Level = 12;
        }
    }

    /// <summary>
    /// Level 12 just won with the bank in <paramref name="bank"/>'s state. The win's coins are the day's first task
    /// progress unless <paramref name="dayStarted"/>: then the task already had some, shown, and its pop-up stays shut.
    /// </summary>
    internal static void SideItemsDay(int bank, bool dayStarted)
    {
        var model = GameGlobalDataModel.GetInstance();
        model.CurLevel = 13;
        if (model.PigPackStateInfoDic.TryGetValue(GameOverLayer.PigBankId, out var pig))
        {
            pig.State = bank;
            pig.Progress = bank == 1 ? 3300 : 0;
        }
        if (GameTimeManager.GetInstance() == null) new Node("GameTimeManager").AddComponent<GameTimeManager>();
        UserFileData.GetInstance().SetIntForKey(GameDef.DAILY_TIME, 1);
        var daily = GameDailyTaskLayerDataModel.GetInstance();
        daily.InitDataModel();
        if (!dayStarted) return;
        daily.Progress = 1;
        daily.LastProgress = 1;
    }
}
