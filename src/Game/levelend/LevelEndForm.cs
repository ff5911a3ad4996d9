using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.LevelEnd;

/// <summary>What the level-end pop-ups share: their kind, a button binder that tolerates a missing node, and coins.</summary>
public abstract class LevelEndForm : BaseUIForm
{
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = false;
    }

    /// <summary>Binds a button of the template when it has one (the first templates are plain).</summary>
    protected void Bind(string name, Action action)
    {
        var node = SceneHelper.FindTheChildNode(Node, name);
        if (node != null) RigisterButtonObjectEvent(node, _ => action(), true, true, Vector2.One);
    }


    protected static int Coins => UserFileData.GetInstance().GetIntForKey(GameDef.MYCOIN, 0);

    /// <summary>Spends coins through the coin command; false (and the shop panel opens) when there are too few.</summary>
    protected static bool SpendCoins(int amount, int shopIndex)
    {
        if (Coins < amount)
        {
            var shop = UIManager.GetInstance().ShowUIForms("GameMainPageShowShopLayer", GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<MainPagePanelPopUp>();
            if (shop != null) shop.ShowIndex = shopIndex;
            return false;
        }
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, -amount);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        return true;
    }
}
