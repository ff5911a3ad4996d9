using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.LevelEnd;

// The side items beside the panel: the piggy bank or the daily task, never both.
public partial class GameOverLayer
{
    public const int PigBankId = 11;
    public const int PigBankFull = 6000;
    /// <summary>At this level or below the piggy item stays hidden, yet still keeps the daily item away.</summary>
    public const int PigItemFromLevel = 6;

    private Node? _item2Root;
    private Text? _pigPackCountdownStr;
    public Node? PigItem => _item2Root;
    protected override bool DailyPlaceTaken => _item2Root?.ActiveSelf ?? false;

    partial void BuildSideItems()
    {
        _item2Root = Node.Find("Item2");
        _item3Root = Node.Find("Item3");
        if (InitPig()) _item3Root?.SetActive(false);
        else InitDaily();
    }

    private static PigPackStateInfo? PigBank => Model.PigPackStateInfoDic.GetValueOrDefault(PigBankId);

    private bool InitPig()
    {
        var item = _item2Root;
        var bank = PigBank;
        if (item == null) return false;
        if (bank is not { State: 1 or 2 })
        {
            item.SetActive(false);
            return false;
        }
        item.SetActive(true);
        bool filling = bank.State == 1;
        var bar = item.Find("ProgressBack");
        bar?.SetActive(filling);
        if (filling)
        {
            if (bar?.Find("Progress")?.GetComponent<Image>() is { } fill) fill.FillAmount = Math.Clamp(bank.Progress / (float)PigBankFull, 0, 1);
            if (SceneHelper.FindTheChildNode(item, "ProgressStr")?.GetComponent<Text>() is { } count)
                count.Value = bank.Progress.ToString(CultureInfo.InvariantCulture) + "/" + PigBankFull.ToString(CultureInfo.InvariantCulture);
        }
        _pigPackCountdownStr = item.Find("CountdownStr")?.GetComponent<Text>();
        _pigPackCountdownStr?.Node.SetActive(!filling);
        if (item.Find("Cunqianguang") is { } pig)
        {
            var skeleton = PiggyBankArt.Attach(pig);
            skeleton.SetToSetupPose();
            skeleton.SetAnimation(0, filling ? PiggyBankArt.IdleFilling : PiggyBankArt.IdleFull, true);
        }
        RigisterButtonObjectEvent(item, _ => PigPackClick(), true, false, System.Numerics.Vector2.Zero);
        // After a main-level win the current level is already the next one.
        if (Model.CurLevel < PigItemFromLevel) item.SetActive(false);
        return true;
    }

    private void ShowPigCountdown()
    {
        if (_pigPackCountdownStr == null || _pigPackCountdownStr.IsDestroyed || !_pigPackCountdownStr.Node.ActiveInHierarchy) return;
        if (GameTimeManager.GetInstance() is { } timer) _pigPackCountdownStr.Value = timer.CurHomePigPackCountdownTipStr;
    }

    // ---------- the pop-ups behind the items ----------

    /// <summary>Opens the piggy bank's offer from its item; false when it could not open.</summary>
    private bool PigPackClick()
    {
        var item = _item2Root;
        item?.SetActive(false);
        if (ShopHooks.OpenPiggyBank(item?.Position, PigPackClsoe)) return true;
        PigPackClsoe();
        return false;
    }

    private void PigPackClsoe()
    {
        if (IsDestroyed || _item2Root is not { } item || PigBank is not { State: 1 or 2 } || Model.CurLevel < PigItemFromLevel) return;
        PopItemBack(item);
    }
}
