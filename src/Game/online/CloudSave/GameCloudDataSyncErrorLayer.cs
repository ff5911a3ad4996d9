using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// A sync failed, with the code's text: a sign-in that failed (codes below 3), a cloud save that needs a newer
/// game (9: Yes opens the store page and the form stays), anything else (Yes retries the sync).
/// </summary>
[TemplateComponent]
public class GameCloudDataSyncErrorLayer : CloudSavePopUp
{
    public const int NeedsNewerGame = 9;

    private int _errorCode = -1;
    private bool _started;
    private float? _tipSize;

    /// <summary>The failure code; set by the tool right after the form is shown (a later failure while it is up sets it again).</summary>
    public int ErrorCode
    {
        get => _errorCode;
        set
        {
            _errorCode = value;
            if (_started) SetTexts();
        }
    }

    protected override void Awake() => SetKind(UIFormShowMode.Normal, canBack: true);

    protected override void Start()
    {
        var login = CloudSyncManager.GetCurLoginType();
        if (login != CSLoginType.None)
        {
            SdkHooks.AnalyticsEvent(71, ErrorCode, login.ToString());
            CS_Mgr.Log("login failed errorCode:" + ErrorCode);
        }
        Bind("CloseBt", OutAction);
        Bind("NoBt", OutAction);
        Bind("YesBt", YesFunc);
        SetTexts();
        _started = true;
        Enter(("NoStr", 0.15f), ("YesStr", 0.25f));
    }

    private void SetTexts()
    {
        SetText("Title", "sign_faild", upper: true);
        var tip = ErrorCode switch
        {
            < 3 => SetText("Tip", "sign_in_faild"),
            NeedsNewerGame => SetText("Tip", "version_old"),
            _ => SetText("Tip", "sign_faild_tip"),
        };
        if (tip != null)
        {
            _tipSize ??= tip.FontSize;
            tip.FontSize = ErrorCode < 3 ? 60 : _tipSize.Value;
        }
        SetText("NoStr", "sign_faild_cancel", upper: true);
        SetText("YesStr", ErrorCode == NeedsNewerGame ? "version_update_title" : "sign_faild_retry", upper: true);
        float? buttons = Language switch
        {
            GameLauguage.DE or GameLauguage.PT => 50,
            GameLauguage.ES or GameLauguage.FR => 45,
            GameLauguage.JP or GameLauguage.KR => 60,
            _ => null,
        };
        FontSize(buttons, "NoStr", "YesStr");
        if (Language == GameLauguage.DE) FontSize(50, "Tip");
        if (Language == GameLauguage.ES) FontSize(60, "Title");
        if (Language == GameLauguage.ZH) FontSize(50, "Tip");
    }

    public override void BackMsg() => OutAction();

    public void YesFunc()
    {
        if (ErrorCode == NeedsNewerGame)
        {
            SdkHooks.RateApp();
            return;
        }
        OutAction();
        CloudSyncManager.ReCloudSync();
    }
}
