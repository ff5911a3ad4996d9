using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The consent side's handlers: the tracking guide page, the answer to the tracking prompt, and the release of the
/// privacy-consent check a second after the controller allows it.
/// </summary>
public sealed class AttTool : FrameSingleton<AttTool>
{
    /// <summary>True once the privacy-consent check may run; the start-up check clears it when it opens the form.</summary>
    public bool CanCheckGDPR;
    /// <summary>Set when the consent form should show over the home tab; the home tab asks the queue for it.</summary>
    public bool willShowGDPR;

    private AttTool()
    {
        AttManager.InstanceGuidePanel = InstanceGuidePanel;
        AttManager.AttEndCallback = AttEndCallback;
        AttManager.CallGDPR = CallGDPR;
        AttManager.Init();
    }

    public void InstanceGuidePanel() => UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_ATTPRE_6, GameDef.UILAYER_PATH_SYS);

    public void AttEndCallback(bool acc)
    {
        MySdkTool.MyTGAEventTrigger(51, acc);
        MySdkTool.MyYAMEventTrigger(25, acc);
        if (GameGlobalDataModel.GetInstance().AttGroupTest != 1) UIManager.GetInstance().CloseUIFormsAndClearCatch(GameDef.UILAYER_ATTPRE_5);
    }

    public void CallGDPR() => Scene.Current.Routines.StartGlobal(AllowCheckLater());

    private IEnumerator AllowCheckLater()
    {
        yield return new WaitForSeconds(1);
        CanCheckGDPR = true;
        MySdkTool.MyDebugLog("CallGDPR+++++" + MySdkTool.GetInstance()?.CheckGDPRindex);
    }
}
