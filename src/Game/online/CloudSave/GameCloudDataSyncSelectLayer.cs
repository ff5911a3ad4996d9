using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// The copies differ: the cloud copy's figures and the local ones side by side; the player picks one and confirms
/// it on the warning form. It has no close button and the back key does nothing: it leaves only through the choice.
/// </summary>
[TemplateComponent]
public class GameCloudDataSyncSelectLayer : CloudSavePopUp
{
    /// <summary>The cloud copy's summary; set by the tool right after the form is shown.</summary>
    [TemplateIgnore] public CS_MyData? CurCloudData;

    protected override void Awake() => SetKind(UIFormShowMode.ReverseChange, canBack: false);

    protected override void Start()
    {
        Bind("CloudBt", () => Choose(selectLocal: false));
        Bind("LocalBt", () => Choose(selectLocal: true));
        SetText("Title", "sign_select_progress", upper: true);
        SetText("Tip", "sign_select_tip");
        SetText("CloudStr", "sign_select_online");
        SetText("CloudSaveStr", "sign_select_onlinesave", upper: true);
        SetText("LocalStr", "sign_select_local");
        SetText("LocalSaveStr", "sign_select_localsave", upper: true);
        ShowFigures();
        Enter(("CloudBt", 0.15f), ("LocalBt", 0.25f));
    }

    private void ShowFigures()
    {
        var cloudGroup = Find("Cloud");
        if (CurCloudData != null)
        {
            var cloud = CloudSaveFigures.Of(CurCloudData);
            cloud.Show(cloudGroup);
            cloud.ShowTime(cloudGroup, Lang.ShowText("sign_select_onlinetime"));
        }
        else Log.Warn("GameCloudDataSyncSelectLayer: opened without the cloud copy's summary.");
        var local = CloudSaveFigures.Local();
        var localGroup = Find("Local");
        local.Show(localGroup);
        local.ShowTime(localGroup, Lang.ShowText("sign_select_localtime"));
    }

    private void Choose(bool selectLocal)
    {
        var warn = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER, GameDef.UILAYER_PATH_LAYER_1)
            ?.GetComponent<GameCloudDataSyncSelectWarnLayer>();
        if (warn == null)
        {
            Log.Warn("GameCloudDataSyncSelectLayer: the warning form did not open.");
            return;
        }
        warn.SelectLocal = selectLocal;
        warn.CurCloudData = CurCloudData;
    }

    /// <summary>The choice must be made: the back key does nothing.</summary>
    public override void BackMsg() { }
}
