using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The reward pop-up after a coin video; closing it refreshes the play screen's coin-video button.</summary>
[TemplateComponent]
public class GamePlayBottomVideoCountLayer : LevelEndForm
{
    private Node? _hit, _shuffle, _back, _coin;

    public void SetClaimActionPos(Node? hit, Node? shu, Node? back, Node? coin)
    {
        _hit = hit; _shuffle = shu; _back = back; _coin = coin;
    }

    protected override void Start() => Bind("CloseBt", Close);

    private void Close()
    {
        CloseUIForm();
        ApplicationFacade.Notify(ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH);
    }
}
