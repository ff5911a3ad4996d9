using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The shop tab of the main page: its coin balance in the top bar over the product list.</summary>
[TemplateComponent]
public sealed class GameShopLayer : BaseUIForm
{
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    protected override void Start()
    {
        RefreshCoin();
        // Other screens borrow the whole tab.
        GameLayerHelper.GetInstance().ShopLayer = Node;
    }

    protected override void OnEnable() => RefreshCoin();

    private void RefreshCoin()
    {
        SetLabel("ShopTitle", "main_shop");
        SetLabel("ShopEmptyStr", "tab_empty_shop");
        var label = SceneHelper.FindTheChildNode(Node, "ShopCoinNum")?.GetComponent<Text>();
        if (label != null) label.Value = GameGlobalDataModel.GetInstance().MyCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetLabel(string node, string key)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        if (label != null) label.Value = GetText(key);
    }
}
