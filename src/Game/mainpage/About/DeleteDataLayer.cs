using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.MainPage;

/// <summary>The account page: its one row leads to deleting the account.</summary>
[TemplateComponent]
public sealed class DeleteDataLayer : AboutPagePopUp
{
    protected override void Wire()
    {
        Row("Data", () => UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_DELETEDATAPOPLAYER, GameDef.UILAYER_PATH_LAYER_1));
        Texts(("Title", "delete_About"), ("Data_str", "delete_delete_my_account"));
    }
}
