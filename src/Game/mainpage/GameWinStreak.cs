using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.MainPage;

/// <summary>An empty pop-up kept in the form list; nothing opens it.</summary>
[TemplateComponent]
public class GameWinStreak : BaseUIForm
{
    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);

    /// <summary>The back key is taken and does nothing.</summary>
    public override void BackMsg() { }
}
