using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The rating prompt of the post-win chain: five stars, submit and next time. Four or five stars open the store's
/// rating page; fewer lead to the support-mail prompt, which goes on with the chain itself. Submitting records that
/// the player has rated; next time does not.
/// </summary>
[TemplateComponent]
public sealed class GameRateLayer : BaseUIForm
{
    public const string NAME = "GameRateLayer";
    public const int StarCount = 5;
    /// <summary>From this many stars the store's rating page opens.</summary>
    public const int StoreRatingFrom = 4;

#pragma warning disable IDE1006
    /// <summary>Opened in the post-win chain: closing goes on with it.</summary>
    [TemplateIgnore] public bool IfGameSuc;
    /// <summary>4 after the piggy-bank pop-up: shown at once, without fading in.</summary>
    [TemplateIgnore] public int PopIndex;
#pragma warning restore IDE1006

    private readonly Node?[] _grayStar = new Node?[StarCount];
    private readonly Node?[] _normalStar = new Node?[StarCount];
    private int _index;
    private Vector2 _rootSc = Vector2.One;
    private bool _closed;

    /// <summary>The stars chosen, 0 (none) to 5.</summary>
    public int Rating => _index;

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
    }

    protected override void Start()
    {
        Bind("SubmitBt", SubmitFunc, true);
        Bind("NextTime", NextTimeFunc, true);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText("rate_title"));
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("rate_tip"));
        DialogPopUp.SetText(Node, "SubStr", lang.GetUpperText("bt_submit"));
        DialogPopUp.SetText(Node, "NextStr", lang.ShowText("bt_nexttime"));
        _rootSc = DialogPopUp.PreparePanel(Node);
        for (int k = 1; k <= StarCount; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            _grayStar[k - 1] = SceneHelper.FindTheChildNode(Node, "sb_" + n);
            _normalStar[k - 1] = SceneHelper.FindTheChildNode(Node, "s_" + n);
            foreach (var star in new[] { _grayStar[k - 1], _normalStar[k - 1] })
                if (star != null) RigisterButtonObjectEvent(star, GrayFunc, false, true, Vector2.Zero);
        }
        ShowStars();
        var group = DialogPopUp.Group(Node);
        if (PopIndex != 4)
        {
            group.Alpha = 0;
            Tween.Fade(group, 1, 0.1f);
        }
        else group.Alpha = 1;
        DialogPopUp.EnterButton(Node, "SubmitBt", 0.15f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    private void Bind(string button, Action action, bool pressAnimation) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, button), _ => action(), pressAnimation, true, Vector2.Zero);

    /// <summary>A star, grey or lit, sets the rating to its number: star 2 after star 4 lowers it to 2.</summary>
    public void GrayFunc(Node? star)
    {
        var parts = star?.Name.Split('_');
        if (parts is not { Length: 2 } || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) || k < 1 || k > StarCount)
        {
            Log.Warn($"{NAME}: '{star?.Name}' is not a star.");
            return;
        }
        _index = k;
        ShowStars();
    }

    private void ShowStars()
    {
        for (int i = 1; i <= StarCount; i++) _normalStar[i - 1]?.SetActive(i <= _index);
    }

    public void SubmitFunc()
    {
        if (_closed) return;
        _closed = true;
        UserFileData.GetInstance().SetBoolForKey(GameDef.POP_RATE, true);
        MySdkTool.MyTGAEventTrigger(7, _index);
        if (_index >= StoreRatingFrom)
        {
            MySdkTool.MyRate();
            GoOnWithChain();
        }
        else OpenMailPrompt();
        RemoveUIForm();
    }

    /// <summary>Later: the chain goes on and the prompt may be offered again.</summary>
    public void NextTimeFunc()
    {
        if (_closed) return;
        _closed = true;
        GoOnWithChain();
        RemoveUIForm();
    }

    public override void BackMsg() => NextTimeFunc();

    /// <summary>The support-mail prompt goes on with the chain when it closes (with 2).</summary>
    private void OpenMailPrompt()
    {
        var mail = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEMAIL, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameEmailLayer>();
        if (mail != null)
        {
            mail.IfGameSuc = IfGameSuc;
            return;
        }
        // Without the prompt that would go on with it, the chain must not wait for ever.
        Log.Warn($"{NAME}: the support-mail prompt did not open; the chain goes on without it.");
        if (IfGameSuc) Notify(2);
    }

    private void GoOnWithChain()
    {
        if (IfGameSuc) Notify(1);
    }

    private static void Notify(int step) =>
        ApplicationFacade.Notify(GameGlobalDataModel.GetInstance().InEventLevel ? ApplicationFacade.EventgameSucShowover : ApplicationFacade.GameplaySuccess, step);
}
