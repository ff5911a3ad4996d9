using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// Confirms the choice: the copy that is kept ("Select") and the one that is overwritten ("Del"). No goes back to
/// the choice; Yes closes both forms and hands the choice to the machine (local: upload it; cloud: download it).
/// </summary>
[TemplateComponent]
public class GameCloudDataSyncSelectWarnLayer : CloudSavePopUp
{
    /// <summary>The player keeps the local copy.</summary>
    public bool SelectLocal;
    [TemplateIgnore] public CS_MyData? CurCloudData;

    protected override void Awake() => SetKind(UIFormShowMode.ReverseChange, canBack: false);

    protected override void Start()
    {
        Bind("NoBt", OutAction);
        Bind("YesBt", YesFunc);
        SetText("Title", "sign_warn_title", upper: true);
        SetText("SelectTip", "sign_warn_save");
        SetText("DelTip", "sign_warn_del");
        SetText("Tip", "sign_warn_confirm");
        SetText("NoStr", "sign_warn_cancel");
        SetText("YesStr", "sign_warn_ok");
        FontSize(Language switch
        {
            GameLauguage.DE => 50,
            GameLauguage.ES or GameLauguage.FR or GameLauguage.PT => 60,
            _ => null,
        }, "NoStr", "YesStr");
        ShowFigures();
        Enter(("NoStr", 0.15f), ("YesStr", 0.25f));
    }

    /// <summary>Shows the kept copy under "Select" and the overwritten one under "Del".</summary>
    public void ShowFigures()
    {
        CloudSaveFigures? local = CloudSaveFigures.Local();
        CloudSaveFigures? cloud = CurCloudData == null ? null : CloudSaveFigures.Of(CurCloudData);
        if (cloud == null) Log.Warn("GameCloudDataSyncSelectWarnLayer: opened without the cloud copy's summary.");
        var (kept, dropped) = SelectLocal ? (local, cloud) : (cloud, local);
        kept?.Show(Find("Select"));
        dropped?.Show(Find("Del"));
    }

    public override void BackMsg() { }

    public void YesFunc()
    {
        if (!BeginLeaving()) return;
        RemoveUIForm(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER);
        RemoveUIForm();
        CloudSyncManager.SaveData(SelectLocal);
    }
}
