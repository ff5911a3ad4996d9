using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>Going on after a loss (nine more places and three hints), the extra slot, and skipping a level.</summary>
public partial class GamePlayLayer
{
    public const int ReviveSeats = BoosterRules.ReviveSlots;
    public const float ReviveHintGap = 0.05f;

    // The places a revive lent for its hints and has not given back; a reset of the places takes them back with it.
    private int _revivePlacesLent;

    /// <summary>A paid revive: taps again, nine more places while three hints 0.05 s apart complete kinds of the full bar.</summary>
    public void Revive()
    {
        _ifFail = false;
        tStart = true;
        Bar.ExtraSlots += ReviveSeats;
        _revivePlacesLent += ReviveSeats;
        HitCellFix();
        Tween.DelayedCall(ReviveHintGap, () =>
        {
            if (IsDestroyed) return;
            HitCellFix();
            Tween.DelayedCall(ReviveHintGap, () =>
            {
                if (IsDestroyed) return;
                HitCellFix();
                GiveBackRevivePlaces();
            });
        });
    }

    /// <summary>
    /// Takes back what the revive lent, never below what the player owns: a level reset or the extra slot taken while
    /// the hints ran set the places anew, and taking nine from those would leave a bar that is full when empty.
    /// </summary>
    private void GiveBackRevivePlaces()
    {
        Bar.ExtraSlots = Math.Max(0, Bar.ExtraSlots - _revivePlacesLent);
        _revivePlacesLent = 0;
    }

    public void GamePlayAddExtraSeat()
    {
        if (_ifGameTutorial == 11) _ifGameTutorial = -1;
        Bar.ExtraSlots = BoosterRules.BoughtSlots + _revivePlacesLent;
        _addSeat?.SetActive(false);
        // The eighth place appears where the button stood.
        UpdateSlots();
    }

    public void ReSetSeat()
    {
        _addSeat?.SetActive(true);
        Bar.ExtraSlots = 0;
        _revivePlacesLent = 0;
        UpdateSlots();
    }

    /// <summary>Skips to <paramref name="level"/>: the level's counts and file go and the level is built afresh.</summary>
    public void SkipLevel(int level)
    {
        var model = GameGlobalDataModel.GetInstance();
        model.CurLevelReviveCount = 0;
        model.CurLevelFailCount = 0;
        DeletePlayDataFile();
        _gameGlobalDataModel.SetCurLevel(level);
        model.CurLevel = level;
        LoadLevel(level);
        GamePlayLayerEnter(false);
    }
}
