using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

// The post-win chain: one optional pop-up at a time, each closed one moving the chain on with "CMD_OVER_MISSION_CLOSE".
public partial class GameOverLayer
{
    public const int EventTipFromLevel = 50;

    private bool mIfCheckImage, hasShowDailyAnim, hasShowLeaderbordAnim;
    // The queued piggy offer is taken once, even when nobody answers the queue's cancel.
    private bool _queuedPigTaken;

    public bool ChainOver { get; private set; }

    private Func<bool>? _owedPrompt;

    /// <summary>
    /// A prompt of another screen to show over this form (the cloud sign-in after a win): it opens at once when the
    /// chain is over and nothing is up over the form, else as the chain's next step. Its close must send
    /// "CMD_OVER_MISSION_CLOSE".
    /// </summary>
    public void OwePrompt(Func<bool> open)
    {
        _owedPrompt = open;
        if (ChainOver && !UIclosed && !Model.mIfGameOverPop && !UIManager.GetInstance().AnyPopUpShowing(this)) OpenOwedPrompt();
    }

    /// <summary>True when the owed prompt opened (the chain waits for its close).</summary>
    private bool OpenOwedPrompt()
    {
        if (_owedPrompt is not { } open) return false;
        _owedPrompt = null;
        return open();
    }

    partial void NextPostWinStep()
    {
        if (OpenOwedPrompt()) return;
        if (TryEventsUnlock()) return;
        if (TryQueuedPig()) return;
        if (!mIfCheckImage)
        {
            mIfCheckImage = true;
            // The picture tab answers with its tip or at once; with no tab to answer the chain goes straight on.
            if (ApplicationFacade.Current.HasInterest(ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP))
            {
                ApplicationFacade.Notify(ApplicationFacade.ImageDownloadFinishCheckTip);
                return;
            }
        }
        if (!hasShowDailyAnim)
        {
            ShowDailyAnim();
            return;
        }
        var tournament = TournamentDataModel.GetInstance();
        if (tournament.JoinNew)
        {
            tournament.JoinNew = false;
            if (OpenTournament()) return;
        }
        if (!hasShowLeaderbordAnim)
        {
            ShowLeaderbordAnim();
            return;
        }
        ChainOver = true;
    }

    /// <summary>The events-unlock prompt past level 50; true when its hint is up and the chain waits for it.</summary>
    private bool TryEventsUnlock()
    {
        var store = UserFileData.GetInstance();
        if (Model.CurGameIndex != 1 || Model.CurLevel <= EventTipFromLevel || store.GetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 0) != 1) return false;
        if (!LiveEventHooks.ShowEventUnlock(() => HomeFunc(null))) return false;
        store.SetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 2);
        // No hint opened: nothing would ever move the chain on, so it goes on at once.
        return UIManager.GetInstance().IsShowing(IActivity.HintForm);
    }

    /// <summary>A piggy offer queued for the main page opens here instead; true when it opened.</summary>
    private bool TryQueuedPig()
    {
        if (_queuedPigTaken || !Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.PiggyBank)) return false;
        _queuedPigTaken = true;
        Model.SetPigPackAutoPop(PigBankId);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, GameMainPopIds.PiggyBank);
        return PigPackClick();
    }

    // ---------- the daily task's gain ----------

    private void ShowDailyAnim()
    {
        hasShowDailyAnim = true;
        if (!ShowDailyGain()) DailyStepDone();
    }

    protected override void DailyStepDone() => ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);

    // ---------- purchases and countdowns ----------

    /// <summary>The piggy bank bought: its item goes and the daily item may take the place; a paid spin hides the daily item.</summary>
    public void ShopPurchaseSuc(int id)
    {
        if (id == PigBankId)
        {
            _item2Root?.SetActive(false);
            CheckPigAndDaily();
        }
        else if (id == MySdkTool.TurntableShopRow) _item3Root?.SetActive(false);
    }

    public void PackCountdownOver(int id)
    {
        if (id == PigBankId) _item2Root?.SetActive(false);
    }
}
