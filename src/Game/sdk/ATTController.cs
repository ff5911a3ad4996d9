using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The consent controller: releases the privacy-consent check once per run, after the loading form has closed and
/// the controller's first 60th frame; runs the tracking guide once per install when something switches it on. This
/// platform has no tracking prompt, so its platform questions answer no.
/// </summary>
public sealed class ATTController : ComponentSingleton<ATTController>
{
    public const string ShowAttStepKey = "canshowatt";
    private const int FramesBeforeRemoteValues = 60;

    public bool mIsOpenAtt;
    public bool mCanCallGDPR;
    public bool mCanCheckAtt;
    public bool mIsGetFirebase;
    public bool isOneceQuestFirebase = true;
    public bool isOneceCallGDPR = true;
    public int AttPosition;
    public bool canShowAtt;

    /// <summary>0: no guide due; 1: the guide shows at the next chance.</summary>
    public int showAttStep
    {
        get => Preferences.GetInt(ShowAttStepKey, 0);
        set => Preferences.SetInt(ShowAttStepKey, value);
    }

    public bool isOpenAtt
    {
        get => mIsOpenAtt;
        set
        {
            mIsOpenAtt = value;
            if (value && showAttStep == 0) showAttStep = 1;
        }
    }

    protected override void Update()
    {
        if (!mIsGetFirebase && Time.frameCount > 0 && Time.frameCount % FramesBeforeRemoteValues == 0)
        {
            mIsGetFirebase = true;
            mCanCallGDPR = true;
        }
        if (GameGlobalDataModel.Instance is not { mIfEnterGame: true }) return;
        if (isOpenAtt && showAttStep == 1)
        {
            showAttStep = 0;
            GuideStep();
            mCanCheckAtt = true;
        }
        if (mCanCallGDPR && isOneceCallGDPR)
        {
            mCanCallGDPR = false;
            isOneceCallGDPR = false;
            AttManager.CallGDPR?.Invoke();
        }
    }

    private void GuideStep()
    {
        AttManager.InstanceGuidePanel?.Invoke();
        MySdkTool.MyTGAEventTriggerABTest(10, 1);
        MySdkTool.MyTGAEventTriggerABTest(7, AttPosition);
    }

    // ---------- the platform's questions: no tracking prompt here ----------
    public bool IsCanShowAttByIOSVersion() => false;
    public bool IsATTGrant() => false;
    public bool IsChoicedResult() => false;
    public bool IsIOS14() => false;
    public bool IsHeight14() => false;
    public bool IsChinaArea() => false;
    public int GetFetchConfigCount() => 0;
    public long GetFrieBaseCfgLong(string key) => 0;
    public long GetFireBaseCfgLongByParse(string key) => 0;
    public string GetFireBaseCfgStringByAtt(string key) => "";
    public string GetVersionName() => "1.0";

    public bool GetFirebaseValue()
    {
        mCanCallGDPR = true;
        return true;
    }

    public void CheckFirebaseValue()
    {
        if (!isOneceQuestFirebase) return;
        isOneceQuestFirebase = false;
        mIsGetFirebase = true;
        mCanCallGDPR = true;
    }

    public void ShowAtt()
    {
        if (UserFileData.GetInstance().GetIntForKey(GameDef.ATT_POSITION, 0) != -1) canShowAtt = true;
    }

    public void RequestAtt() { }
    public void SetAdvertiserTrackingEnable(bool enable) { }
    public void ChoiceResultAfterEnd(int result) { }
    public void FetchFirbaseConfig() { }
    public void CheckUserSelectAtt() { }
}
