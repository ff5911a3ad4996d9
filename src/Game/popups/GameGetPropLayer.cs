using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Popups;

/// <summary>
/// Shows boosters the opener has already credited (a mission item, or the shop's booster row); when claimed it
/// may fly one booster out to the form's fly target.
/// </summary>
[TemplateComponent]
public class GameGetPropLayer : BaseUIForm
{
    public const string NAME = "GameGetPropLayer";
    public const int Hint = 1, Shuffle = 2, Undo = 3;
    /// <summary>How long the form stays after its exit while the booster flies.</summary>
    public const float StayWhileFlying = 0.8f;

    /// <summary>1 hint, 2 shuffle, 3 undo.</summary>
    public int BoosterType;
    public int BoosterNum;
    /// <summary>The booster flies out when claimed.</summary>
    public bool flyAnim = true;

    private Vector2 _rootSc = Vector2.One;
    private bool _closed;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>The play screen's picture of a booster; none for an unknown kind.</summary>
    public static string? BoosterSprite(int boosterType) => boosterType switch
    {
        Hint => "GamePlay_button_prompt",
        Shuffle => "GamePlay_button_shuffle",
        Undo => "GamePlay_button_withdraw",
        _ => null,
    };

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "GetBt"), _ => ClaimFunc(), true, true, Vector2.Zero);
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "Title", lang.GetUpperText(RewardPopUp.TitleKey));
        DialogPopUp.SetText(Node, "FreeStr", lang.GetUpperText("bt_ok"));
        DialogPopUp.SetText(Node, "BoosterNum", "x" + BoosterNum.ToString(CultureInfo.InvariantCulture));
        RewardPopUp.ApplyFontSizes(Node, RewardPopUp.CoinAndBoosterSizes);
        ShowIcon();
        EnterAction();
    }

    private void ShowIcon()
    {
        if (BoosterSprite(BoosterType) is not { } name)
        {
            Log.Warn($"{NAME}: booster kind {BoosterType} has no picture; the template's stays.");
            return;
        }
        if (SceneHelper.FindTheChildNode(Node, "Icon")?.GetComponent<Image>() is not { } image) return;
        var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "MainTex_2", name, true);
        if (sprite == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    private void EnterAction()
    {
        GrowIn("Image", 2f, 0.1f);
        GrowIn("BoosterNum", 1f, 0.2f);
        DialogPopUp.EnterButton(Node, "GetBt", 0.3f);
        DialogPopUp.Group(Node).Alpha = 1;
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    private void GrowIn(string name, float to, float delay)
    {
        if (SceneHelper.FindTheChildNode(Node, name) is not { } node) return;
        node.LocalScale = Vector2.Zero;
        Tween.Scale(node, to, 0.55f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    /// <summary>"GetBt": one booster flies to the fly target when the form has one, then the form goes.</summary>
    public void ClaimFunc()
    {
        if (_closed) return;
        if (flyAnim && SceneHelper.FindTheChildNode(Node, "ItemFlyTarget") is { } target
            && SceneHelper.FindTheChildNode(Node, "Icon")?.Parent is { } source)
            AnimatorHelper.GetInstance().GetPropsAnimNoGetFastVersion(1, target, source);
        OutAction();
    }

    public override void BackMsg() => OutAction();

    private void OutAction()
    {
        if (_closed) return;
        _closed = true;
        var rootScale = RewardPopUp.ShrinkPanel(Node, fadeBackground: true);
        float stay = flyAnim ? StayWhileFlying : 0f;
        void Remove() { if (!IsDestroyed) RemoveUIForm(); }
        if (rootScale != null) rootScale.OnComplete(() => Tween.DelayedCall(stay, Remove).SetTarget(this));
        else Tween.DelayedCall(0.2f + stay, Remove).SetTarget(this);
    }
}
