using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>
/// Opened by the level-won form when the level's stars made a mission item claimable: the cup grows into the
/// middle, a hand hints at it, and a tap on the cup (or anywhere) shows the mission track over the screen.
/// </summary>
[TemplateComponent]
public sealed class GameOverCupShowLayer : BaseUIForm
{
    public const float CupSeconds = 1f, LightsDelay = 0.5f;
    public static readonly float[] LightAlphas = { 0.3f, 0.15f, 0.28f };

    private FadeGroup? _canvasGroup;
    private Node? _cup, _hand, _light1, _light2, _light3;
    private bool _tapped;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() { }

    protected override void Start()
    {
        _canvasGroup = Node.GetOrAddComponent<FadeGroup>();
        _canvasGroup.Alpha = 0;
        Tween.Fade(_canvasGroup, 1, 0.2f).SetTarget(this);
        var def = GameDef.GetInstance();
        if (def.IsFullScreen && SceneHelper.FindTheChildNode(Node, "Root") is { } root) root.LocalScale = new Vector2(def.FullScreenScale);
        _cup = SceneHelper.FindTheChildNode(Node, "Cup");
        _hand = SceneHelper.FindTheChildNode(Node, "HelpHand");
        _light1 = SceneHelper.FindTheChildNode(Node, "Light1");
        _light2 = SceneHelper.FindTheChildNode(Node, "Light2");
        _light3 = SceneHelper.FindTheChildNode(Node, "Light3");
        RigisterButtonObjectEvent(_cup, _ => CupClickFunc(), false, true, Vector2.One);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "Click"), _ => CupClickFunc(), false, true, Vector2.One);
        if (SceneHelper.FindTheChildNode(Node, "Title")?.GetComponent<Text>() is { } title)
            title.Value = GetText("mission_title").ToUpper(CultureInfo.CurrentCulture);
        _hand?.SetActive(false);
        if (_cup != null)
        {
            Tween.Scale(_cup, 1f, CupSeconds).SetTarget(this);
            Tween.MoveLocal(_cup, Vector2.Zero, CupSeconds).SetTarget(this).OnComplete(() => _hand?.SetActive(true));
        }
        var lights = new[] { _light1, _light2, _light3 };
        for (int i = 0; i < lights.Length; i++)
            if (lights[i]?.GetComponent<Image>() is { } light) Tween.Fade(light, LightAlphas[i], 1f).SetDelay(LightsDelay).SetEase(Ease.Linear).SetTarget(this);
        if (_light1 != null) Tween.Rotate(_light1, _light1.LocalRotation - 360, 100f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(_light1);
        if (_light2 != null) Tween.Rotate(_light2, _light2.LocalRotation + 360, 100f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(_light2);
    }

    /// <summary>The cup or anywhere: the pop-up goes and the mission track shows over the level-won form.</summary>
    public void CupClickFunc()
    {
        if (_tapped) return;
        _tapped = true;
        RemoveUIForm();
        var missions = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEMAINPAGESHOWMISSIONLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<MainPagePanelPopUp>();
        if (missions != null) missions.ShowIndex = 0;
        else
        {
            // Without the track the level-won form must not wait for it.
            Log.Warn("GameOverCupShowLayer: the mission track did not open; the level-won form goes on.");
            ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
        }
    }
}
