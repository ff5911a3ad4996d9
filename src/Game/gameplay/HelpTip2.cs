using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>The overlay of levels 2 to 4: a round hole over one booster button (0 hint, 1 shuffle, 2 undo).</summary>
[TemplateComponent]
public sealed class HelpTip2 : HelpTipOverlay
{
    public const float BoosterBarHeight = 193f;

    // The buttons stand elsewhere when the bottom coin-video bar replaces the plain one.
    private static readonly Vector3[] HandsSet1 = { new(465, -78, 0), new(200, -78, 0), new(-48, -78, 0) };
    private static readonly Vector3[] HandsSet2 = { new(465, -78, 0), new(273, -78, 0), new(54.5f, -78, 0) };
    private static readonly Vector4[] CentresSet1 = { new(396.8f, -820, 0, 0), new(135.26f, -820, 0, 0), new(-126.64f, -820, 0, 0) };
    private static readonly Vector4[] CentresSet2 = { new(407.7f, -820, 0, 0), new(195.3f, -820, 0, 0), new(-16.4f, -820, 0, 0) };

    private Vector3[] _pos = HandsSet1.ToArray();
    private Vector4[] _center = CentresSet1.ToArray();
    public int index;
    private Node? _Image;
    private bool _began;
    /// <summary>Half the size of the hole over a booster button, before "_Scale".</summary>
    public Vector2 HoleHalfSize = new(88, 88);

    private Action<Node>? _placeCard;

    /// <summary>Places the tip card once the overlay has laid it out (the play screen keeps it off the board).</summary>
    public Action<Node>? PlaceCard
    {
        get => _placeCard;
        set
        {
            _placeCard = value;
            if (_began && _Image != null) value?.Invoke(_Image);
        }
    }

    public IReadOnlyList<Vector4> Centres => _center;
    public IReadOnlyList<Vector3> HandPositions => _pos;

    /// <summary>Set 1 unless the player sees the coin-video bar (and is not a subscriber in subscription group 2).</summary>
    public static bool UsesFirstSet(GameGlobalDataModel model)
    {
        var g = model.CurGameBottomCoinVideotTest;
        return string.IsNullOrEmpty(g) || g == "A" || (model.SubscribeGroupTest == 2 && model.IsSubcribe);
    }

    protected override void Start() => Begin();

    public void Begin()
    {
        if (_began) return;
        _began = true;
        var model = GameGlobalDataModel.GetInstance();
        var def = GameDef.GetInstance();
        bool first = UsesFirstSet(model);
        _pos = (first ? HandsSet1 : HandsSet2).ToArray();
        _center = (first ? CentresSet1 : CentresSet2).ToArray();
        PlaceAtOrigin(def.FullScreenScale, coverTenScreens: true);
        Node.LocalPosition = new Vector2(0, 165);
        _maskMaterial = TakeMaterial();
        _Image = Node.Find("Image");
        FindHand();

        float b = MySdkTool.GetInstance()?.MyGetBannerHeightPx() ?? 0f;
        if (_Image != null) _Image.LocalPosition = _Image.LocalPosition with { Y = _Image.LocalPosition.Y / def.FullScreenScale };
        if (def.IsFullScreen)
        {
            for (int i = 0; i < _center.Length; i++)
                _center[i] = new Vector4(_center[i].X * def.FullScreenScale, _center[i].Y + 3, 0, 0);
            if (_Image != null) _Image.LocalPosition -= new Vector2(0, 10);
        }
        if (_Image != null) _Image.LocalPosition += new Vector2(0, 0.75f * b);

        float e = 1f;
        if (model.BannerGroupTest >= 2)
        {
            float c = 0.875f * b;
            for (int i = 0; i < _center.Length; i++) _center[i].Y += c;
            float g = BoosterBarHeight - 0.25f * c;
            e = g / BoosterBarHeight;
            if (_hand != null) _hand.LocalScale *= e;
            if (index >= 0 && index < _pos.Length)
            {
                float k = g / 2 - g * e / 2;
                _pos[index].Y += def.IsFullScreen ? 1.15f * c : c;
                _pos[index] += new Vector3(-k, k, 0);
            }
        }
        _maskMaterial?.SetFloat(ScaleProperty, e * def.FullScreenScale);
        _maskMaterial?.SetVector(RectangleSizeProperty, new Vector4(HoleHalfSize, 0, 0));

        FadeInThenShowHand(0.7f);
        RefreshLauguage();
        SetHandPos(index);
        FollowTarget();
        if (_Image != null) _placeCard?.Invoke(_Image);
    }

    public void RefreshLauguage()
    {
        string? key = index switch { 0 => "help_tip_2", 1 => "help_tip_3", 2 => "help_tip_4", _ => null };
        SetTextOf(Node.Find("Tip"), key == null ? "" : HelpText(key, true));
    }

    /// <summary>The table's place for button <paramref name="i"/>; a <see cref="HelpTipOverlay.Target"/>, when set, takes over.</summary>
    public void SetHandPos(int i)
    {
        if (i < 0 || i >= _pos.Length) { Log.Warn($"HelpTip2: no booster {i}"); return; }
        if (_hand != null) _hand.LocalPosition = new Vector2(_pos[i].X, _pos[i].Y);
        _maskMaterial?.SetVector(CenterProperty, _center[i]);
    }

    public void SetImage(bool on) => _Image?.SetActive(on);

    /// <summary>Switches the darkening (and with it the hole) on or off.</summary>
    public void SetMask(bool on)
    {
        var image = Node.GetComponent<Image>();
        if (image != null) image.Enabled = on;
    }

    public void SetHand(bool on) => SetHandShown(on);
}
