namespace Pondrel.Game;

/// <summary>The fade curtain: it covers the screen, runs its action while covered, then uncovers and closes.</summary>
public class GameChangeLayer : BaseUIForm
{
    public const float CoverSeconds = 0.3f;

    /// <summary>Run once while the screen is covered.</summary>
    public Action? FadeFunc;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
    }

    protected override void Start() => Invoke(Covered, CoverSeconds);

    private void Covered()
    {
        var action = FadeFunc;
        FadeFunc = null;
        try { action?.Invoke(); }
        catch (Exception e) { Pondrel.Engine.Log.Exception(e, "GameChangeLayer.FadeFunc"); }
        Invoke(RemoveUIForm, CoverSeconds);
    }
}
