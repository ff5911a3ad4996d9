namespace Pondrel.Game;

/// <summary>The follow-us prompt of the post-win chain.</summary>
public class GameFacebookLayer : BaseUIForm
{
    /// <summary><c>CMD_GAMEPLAY_SUCCESS</c> body of this prompt.</summary>
    public const int SuccessBody = 5;
    private bool _shown;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start() => _shown = true;

    /// <summary>The player opened the page.</summary>
    public void PageOpened() => UserFileData.GetInstance().SetBoolForKey(GameDef.POP_FACEBOOK, true);

    /// <summary>The player asked not to be reminded.</summary>
    public void NotRemind() => UserFileData.GetInstance().SetBoolForKey(GameDef.NOT_FACEBOOK, true);

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        // After an event level the chain belongs to the event host.
        ApplicationFacade.Notify(DialogPopUp.InEventLevel ? ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER : ApplicationFacade.CMD_GAMEPLAY_SUCCESS, SuccessBody);
    }

    public override void BackMsg() => RemoveUIForm();
}
