using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The revive offer after a loss: nine more slots for 200 coins, or the loss form.</summary>
[TemplateComponent]
public class GameReviveLayer : LevelEndForm
{
    public const int ReviveCost = 200;
    public const float CountdownSeconds = 10f;

    private float _left;
    private bool _paused;

    protected override void Start()
    {
        Bind("ReviveBt", PayCoins);
        Bind("CloseBt", Decline);
    }

    public override void Display()
    {
        base.Display();
        GamePlayLayer.tStart = false;
        _left = CountdownSeconds;
        _paused = false;
    }

    protected override void Update()
    {
        if (_paused || !Node.ActiveInHierarchy) return;
        _left -= Time.deltaTime;
        var t = Node.Find("CountText")?.GetComponent<Text>();
        if (t != null) t.Value = Math.Max(0, (int)MathF.Ceiling(_left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_left <= 0) Decline();
    }

    public void PayCoins()
    {
        if (!SpendCoins(ReviveCost, 1)) { _paused = true; return; }
        CloseUIForm();
        Send(ApplicationFacade.CMD_GAMEPLAY_REVIVE);
    }

    public void Decline()
    {
        CloseUIForm();
        Send(ApplicationFacade.CMD_GAMEPLAY_FAIL);
        GamePlayLayer.tStart = true;
    }
}
