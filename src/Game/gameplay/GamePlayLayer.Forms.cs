using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The forms the play screen opens, and what it sets on them before they show.</summary>
public partial class GamePlayLayer
{
    public const string WinForm = "GameOverLayer";
    public const string FailForm = "GameFailLayer";
    public const string ReviveForm = "GameReviveLayer";

    /// <summary>Raised with each form the screen opens (tests and tools watch it).</summary>
    public event Action<string>? FormOpened;

    private Node? OpenAndTell(string name)
    {
        var node = OpenForm(name);
        FormOpened?.Invoke(name);
        return node;
    }

    /// <summary>The win form (level won, stars, a prompt came first when step is 1 to 5) or the loss form.</summary>
    public void OpenLevelEndForm(string name, int level, int stars, int step)
    {
        OpenAndTell(name);
    }

    public void OpenRateForm(bool afterPiggyBank) => OpenAndTell("GameRateLayer");
    public void OpenReviveForm() => OpenAndTell(ReviveForm);
    public void OpenChangeCurtain() => OpenAndTell("GameChangeLayer");
    public void PlayEffect(string clip) => PlayClip(clip);

    /// <summary>To the home page: the screen hides and leaves the back-key list.</summary>
    public void GoHome()
    {
        Node.SetActive(false);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo, 0);
    }

    /// <summary>Back from the home page.</summary>
    public void ComeBack()
    {
        Node.SetActive(true);
        MainToGame();
    }
}
