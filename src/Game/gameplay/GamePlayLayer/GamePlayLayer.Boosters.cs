using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The booster buttons: hint, shuffle, undo, skip and the extra slot, their count labels, the locks that keep one
/// booster from running into another, and the paying for them.
/// </summary>
public partial class GamePlayLayer
{
    public const int HintFreeLevel = 2, ShuffleFreeLevel = 3, UndoFreeLevel = 4;
    public const float BoosterLockTime = 1f;
    public const string ShopPanelForm = "GameMainPageShowShopLayer";
    public const string CoinSkipForm = "GameCoinSkipLayer";
    public const string AddSeatForm = "GameAddSeatLayer";
    public const string Infinite = "∞";

    private float _hitCooldown, _hitLockTime, _shuffleLockTime, _backLockTime;
    private Node? _helpTip3;
    private readonly Dictionary<Text, Vector2> _countLabelRest = new();
    /// <summary>The booster counts by name: found once, as the screen's tree holds every tile of the board.</summary>
    private readonly Dictionary<string, Text?> _countLabels = new();

    public float HitCooldown => _hitCooldown;
    public float HitLockTime => _hitLockTime;
    public float ShuffleLockTime => _shuffleLockTime;
    public float BackLockTime => _backLockTime;

    protected void BindButtons()
    {
        Bind("HitBt", HitCellClickFunc);
        Bind("ShuffleBt", ShuffleClickFunc);
        Bind("FrontStepBt", BackFrontStepClickFunc);
        Bind("SkipBt", SkipFunc);
        Bind("AddSeat", AddExtraSeat);
    }

    private void Bind(string name, EventTriggerListener.eventFunc handler)
    {
        var node = SceneHelper.FindTheChildNode(Node, name);
        if (node == null) { Log.Warn($"GamePlayLayer: the template has no booster button \"{name}\""); return; }
        RigisterButtonObjectEvent(node, handler, true, true, Vector2.One);
    }

    // ---------- count labels ----------

    public void CheckChance()
    {
        CheckHitChanceState();
        CheckShuffleChanceState();
        CheckBackChanceState();
    }

    public void CheckHitChanceState() => SetCountLabel(HintCountLabel, HintFreeLevel, GameGlobalDataModel.GetInstance().GamePropHit);
    public void CheckShuffleChanceState() => SetCountLabel(ShuffleCountLabel, ShuffleFreeLevel, GameGlobalDataModel.GetInstance().GamePropShuffle);
    public void CheckBackChanceState() => SetCountLabel(UndoCountLabel, UndoFreeLevel, GameGlobalDataModel.GetInstance().GamePropBack);

    private const string HintCountLabel = "HitNum", ShuffleCountLabel = "ShuNum", UndoCountLabel = "FrontNum";

    /// <summary>
    /// Finds the booster count labels while the screen holds no board: found later, the search walks every tile of
    /// the first board (about half a millisecond of its level start).
    /// </summary>
    private void FindCountLabels()
    {
        foreach (var name in new[] { HintCountLabel, ShuffleCountLabel, UndoCountLabel }) CountLabelNamed(name);
    }

    private Text? CountLabelNamed(string name)
    {
        if (!_countLabels.TryGetValue(name, out var label) || label == null || label.IsDestroyed)
            _countLabels[name] = label = Node.Find(name)?.GetComponent<Text>();
        return label;
    }

    /// <summary>"∞" at the booster's free level, "+" when none is left (a tap opens the shop), else the count.</summary>
    public static (string Text, float FontSize, float Offset) CountLabel(int level, int freeLevel, int count)
    {
        if (level == freeLevel) return (Infinite, 50, 2);
        if (count <= 0) return ("+", 40, 3);
        return (count.ToString(CultureInfo.InvariantCulture), count >= 100 ? 30 : 40, 0);
    }

    private void SetCountLabel(string name, int freeLevel, int count)
    {
        var label = CountLabelNamed(name);
        if (label == null) return;
        if (!_countLabelRest.TryGetValue(label, out var rest)) _countLabelRest[label] = rest = label.Node.LocalPosition;
        var (text, size, offset) = CountLabel(_gameGlobalDataModel.GetCurLevel(), freeLevel, count);
        label.Value = text;
        label.FontSize = size;
        label.Node.LocalPosition = rest + new Vector2(0, offset);
    }

    // ---------- timers and paying ----------

    public void CheckCooldown()
    {
        float dt = Time.deltaTime;
        if (_hitCooldown > 0) _hitCooldown = MathF.Max(0, _hitCooldown - dt);
        if (_hitLockTime > 0) _hitLockTime = MathF.Max(0, _hitLockTime - dt);
        if (_shuffleLockTime > 0) _shuffleLockTime = MathF.Max(0, _shuffleLockTime - dt);
        if (_backLockTime > 0) _backLockTime = MathF.Max(0, _backLockTime - dt);
    }

    public bool CheckHitChance() => Spend(GameGlobalDataModel.GetInstance().GamePropHit, 2, ApplicationFacade.GamepropsHitChanceChange);
    public bool CheckShuffleChance() => Spend(GameGlobalDataModel.GetInstance().GamePropShuffle, 3, ApplicationFacade.GamepropsShuffleChanceChange);
    public bool CheckBackChance() => Spend(GameGlobalDataModel.GetInstance().GamePropBack, 4, ApplicationFacade.GamepropsBackChanceChange);

    /// <summary>One booster spent, or the shop panel opened on its page when none is left.</summary>
    private bool Spend(int count, int shopIndex, Notice<int> change)
    {
        if (count <= 0)
        {
            var shop = OpenAndTell(ShopPanelForm)?.GetComponent<MainPagePanelPopUp>();
            if (shop != null) shop.ShowIndex = shopIndex;
            LastShopIndex = shopIndex;
            return false;
        }
        ApplicationFacade.Notify(change, -1);
        return true;
    }

    /// <summary>The page the shop panel was last opened on for a booster (tests and tools read it).</summary>
    public int LastShopIndex { get; private set; }

    /// <summary>The level the booster events report.</summary>
    protected virtual int BoosterEventLevel() => _gameGlobalDataModel.GetCurLevel();

    private void BoosterEvents(int eventId, int kind)
    {
        MySdkTool.MyTGAEventTrigger(eventId, BoosterEventLevel());
        MySdkTool.MyTGAEventTrigger(34, kind);
    }

    // ---------- the buttons ----------

    public void HitCellClickFunc(Node? _)
    {
        if (_ifSuccess || !_gamePlayCanTouch) return;
        if (_shuffleLockTime > 0 || _backLockTime > 0) return;
        if (_ifGameTutorial is 6 or 8 or 11) return;
        if (_hitCooldown > 0) return;
        if (BoosterRules.HintRefused(Bar)) return;
        int level = _gameGlobalDataModel.GetCurLevel();
        bool paid = level != HintFreeLevel;
        // None left: the shop opens and nothing else happens.
        if (paid && GameGlobalDataModel.GetInstance().GamePropHit <= 0) { CheckHitChance(); return; }
        _hitCooldown = BoosterLockTime;
        _hitLockTime = BoosterLockTime;
        if (_ifGameTutorial == 4) TriggerHelp(5);
        else if (_ifGameTutorial == 16) TriggerHelp(16);
        TriggerHelp(17);
        // A hint with nothing to complete (one free slot while the bar's triple is still clearing) costs nothing.
        if (!HitCellFix()) return;
        if (paid && CheckHitChance()) BoosterEvents(11, 4);
    }

    public void ShuffleClickFunc(Node? _)
    {
        if (_ifSuccess || !_gamePlayCanTouch) return;
        if (_hitLockTime > 0 || _backLockTime > 0) return;
        if (_ifGameTutorial == 6) TriggerHelp(7);
        else if (_ifGameTutorial == 7) TriggerHelp(18);
        if (_ifGameTutorial is 8 or 11) return;
        int level = _gameGlobalDataModel.GetCurLevel();
        if (level != ShuffleFreeLevel && !CheckShuffleChance()) return;
        _shuffleLockTime = BoosterLockTime;
        MapEnterAction();
        Shuffle();
        SavePlayData(true);
        if (level != ShuffleFreeLevel) BoosterEvents(10, 3);
    }

    public void BackFrontStepClickFunc(Node? _)
    {
        if (_ifSuccess || !_gamePlayCanTouch) return;
        if (_hitLockTime > 0 || _shuffleLockTime > 0) return;
        if (_ifGameTutorial == 11) return;
        if (_backTipSelectCell.Count == 0 || _moveCell.Count > 0) return;
        if (_ifGameTutorial == 8) TriggerHelp(9);
        int level = _gameGlobalDataModel.GetCurLevel();
        if (level != UndoFreeLevel && !CheckBackChance()) return;
        _backLockTime = BoosterLockTime;
        BackFrontStepFix();
        if (level != UndoFreeLevel) BoosterEvents(9, 2);
    }

    public void SkipFunc(Node? _)
    {
        if (_ifSuccess || !_gamePlayCanTouch) return;
        if (_hitLockTime > 0 || _shuffleLockTime > 0 || _backLockTime > 0) return;
        if (_ifGameTutorial == 11 || GameCellClearAll() || SkipBlocked()) return;
        var form = OpenAndTell(CoinSkipForm)?.GetComponent<GameCoinSkipLayer>();
        if (form != null) form.LocalIndex = 1;
    }

    /// <summary>Whether this board may not be skipped (the event board's last level); the main board always may.</summary>
    protected virtual bool SkipBlocked() => false;

    public void AddExtraSeat(Node? _)
    {
        if (_ifGameTutorial is 0 or 1 or 2 or 4 or 6 or 8) return;
        if (_ifGameTutorial == 11) { _helpTip3?.Destroy(); _helpTip3 = null; }
        OpenAndTell(AddSeatForm);
    }

    /// <summary>A free hint for developers.</summary>
    public void HitCellFree()
    {
        if (!DeveloperHooksOn) return;
        HitCellFix();
    }
}
