using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The help pages: a carousel of six pages with arrows, page dots and a tip line under the page. Opened from the
/// settings, and by the play screen when an early level is replayed after a loss (then over a dark backdrop).
/// </summary>
[TemplateComponent]
public sealed class GameHelpLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_GAMEHELP;
    public const int itemCount = 6;
    /// <summary>The rich-text colour a tip's "yellow" becomes (32, 72, 255, 255).</summary>
    public const string TipColour = "#2048FFFF";
    public static readonly Color DotOn = new(0.145098f, 0.439216f, 0.898039f, 1);
    public static readonly Color DotOff = new(0, 0, 0, 0.3f);
    public const float PageWidth = 720;

    /// <summary>Opened from the settings (true) or from the play screen after a loss (false).</summary>
    public bool IfInSet = true;

    /// <summary>When true, closing animates.</summary>
    public bool IFOutAction;

    private UI_Control_ScrollFlow? _ScrollFlow;
    private int _index;
    private readonly Image?[] _tipImage = new Image?[itemCount];
    private bool _canClickScroll = true;
    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    /// <summary>The page shown, 0-based.</summary>
    public int Index => _index;

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);

    protected override void Start()
    {
        Bind("CloseBt", CloseFunc);
        Bind("LeftBt", () => Move(0.5f));
        Bind("RightBt", () => Move(-0.5f));
        for (int a = 1; a <= itemCount; a++)
        {
            int dot = a;
            Bind("b_" + dot.ToString(CultureInfo.InvariantCulture), () => DotFunc(dot));
        }
        _rootSc = DialogPopUp.PreparePanel(Node);
        _ScrollFlow = PrepareCarousel();
        for (int i = 0; i < itemCount; i++)
            _tipImage[i] = SceneHelper.FindTheChildNode(Node, "b_" + (i + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<Image>();
        if (_ScrollFlow != null)
        {
            _ScrollFlow.MoveEnd += MoveEnd;
            _ScrollFlow.Refresh();
        }
        DialogPopUp.SetText(Node, "Title", LauguageMgr.GetInstance().ShowText("set_help"));
        DialogPopUp.SetText(Node, "Tip1", TipOf(1));
        DialogPopUp.EnterPanel(Node, _rootSc);
        if (!IfInSet && Node.GetComponent<Image>() is { } backdrop) backdrop.Color = new Color(0, 0, 0, 0.5f);
    }

    private void Bind(string button, Action action) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, button), _ => action(), true, true, Vector2.Zero);

    /// <summary>The template's page strip "ScrollFlow" with its pages "1" to "6" becomes a carousel of flat pages.</summary>
    private UI_Control_ScrollFlow? PrepareCarousel()
    {
        var strip = SceneHelper.FindTheChildNode(Node, "ScrollFlow");
        if (strip == null)
        {
            Log.Warn($"{NAME}: the template has no page strip 'ScrollFlow'.");
            return null;
        }
        var flow = strip.GetOrAddComponent<UI_Control_ScrollFlow>();
        flow.Rect ??= RectTransform.Of(strip);
        flow.Width = PageWidth;
        // Page "1" sits in the middle; the strip wraps round, so left of the first page is the last.
        flow.StartValue = 0.5f;
        // One straight line: the neighbours lie a page away, outside the strip's mask.
        flow.PositionCurve = new AnimationCurve(new Keyframe(-1, -3, 2, 2), new Keyframe(4, 7, 2, 2));
        flow.ScaleCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1));
        flow.ApaCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1));
        foreach (var page in strip.Children) page.GetOrAddComponent<UI_Control_ScrollFlow_Item>();
        return flow;
    }

    /// <summary>The tip under page <paramref name="page"/> (1-based): "yellow" becomes a blue; the last two pages have none.</summary>
    public static string TipOf(int page)
    {
        if (page > 4) return "";
        var lang = LauguageMgr.GetInstance();
        string tip = (lang.ShowText("help_tip_" + page.ToString(CultureInfo.InvariantCulture)) ?? "").Replace("yellow", TipColour, StringComparison.Ordinal);
        return GameGlobalDataModel.GetInstance().CurLanguage == GameLauguage.PT ? tip.ToLowerInvariant() : tip;
    }

    private void Move(float distance)
    {
        if (!_canClickScroll || _ScrollFlow == null) return;
        _canClickScroll = false;
        _ScrollFlow.AnimToEnd(distance);
    }

    /// <summary>A tap on the dot of page <paramref name="dot"/> turns to it; the page already shown stays.</summary>
    public void DotFunc(int dot)
    {
        int shown = _index + 1;
        if (dot == shown) return;
        Move(0.5f * (shown - dot));
    }

    private void MoveEnd(UI_Control_ScrollFlow_Item item)
    {
        _canClickScroll = true;
        if (!int.TryParse(item.Node.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int page)) return;
        _index = page - 1;
        DialogPopUp.SetText(Node, "Tip1", TipOf(page));
        for (int i = 0; i < itemCount; i++)
        {
            if (_tipImage[i] is not { } dot) continue;
            bool on = i == _index;
            dot.Node.LocalScale = new Vector2(on ? 1.2f : 1f);
            dot.Color = on ? DotOn : DotOff;
        }
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        if (!IFOutAction)
        {
            RemoveUIForm();
            return;
        }
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }
}
