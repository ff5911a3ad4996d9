using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The win form: the stars of the level just won, Continue to the next level, Home to the main page.</summary>
[TemplateComponent]
public class GameOverLayer : LevelEndForm
{
    public int StarCount;
    public int Level;
    /// <summary>The play screen's coin counter, target of the coin fly-out.</summary>
    public Node? mGamePlayCoinRoot;
    /// <summary>False when a post-win prompt came first: the background shows at once.</summary>
    public bool IfBgFade = true;

    protected override void Start()
    {
        Bind("NextBt", Next);
        Bind("HomeBt", Home);
        Refresh();
    }

    public override void UpdateContent() => Refresh();

    public override void Display()
    {
        base.Display();
        Refresh();
    }

    private void Refresh()
    {
        var title = Node.Find("LevelText")?.GetComponent<Text>();
        if (title != null) title.Value = (LauguageMgr.GetInstance().ShowText("home_level") ?? "Level") + " " + Level;
        for (int i = 1; i <= 3; i++) Node.Find("Star" + i)?.SetActive(i <= StarCount);
    }

    private void Next()
    {
        CloseUIForm();
        IfBgFade = true;
        Send(ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL);
    }

    private void Home()
    {
        CloseUIForm();
        IfBgFade = true;
        GameGlobalDataModel.GetInstance().OverToMain = true;
        Send(ApplicationFacade.CMD_PLAY_MAIN);
    }
}
