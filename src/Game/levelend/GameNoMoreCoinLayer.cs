using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// Opened when the player leaves the shop: it offers nothing, closes at once and only tells the coin counters
/// to show their "+" again.
/// </summary>
[TemplateComponent]
public class GameNoMoreCoinLayer : BaseUIForm
{
    public const string NAME = "GameNoMoreCoinLayer";

    /// <summary>Who opened it: 8 the main page's tab change, otherwise the shop pop-up's own index.</summary>
    public int ShowIndex = -1;

    private bool _closed;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        // Decided before the opener sets the index, so it follows the template's stored value.
        CurrentUIType.UIForms_ShowMode = ShowIndex is 0 or 1 or 5 ? UIFormShowMode.ReverseChange : UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Lucency;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start() => Close();

    public override void BackMsg() => Close();

    private void Close()
    {
        // The back key may come in the same frame as the start: one "+" per opening.
        if (_closed) return;
        _closed = true;
        ApplicationFacade.Notify(ApplicationFacade.CMD_SHOW_COIN_PLUS);
        RemoveUIForm();
    }
}
