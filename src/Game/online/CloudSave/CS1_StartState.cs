namespace Pondrel.Game.Online;

/// <summary>The automatic start: an account is signed in already, so on to the network check.</summary>
public sealed class CS1_StartState : CS_State
{
    public override void StartWork()
    {
        if (Phase != 1) return;
        Phase = 2;
        Log("CS1_StartState: signed in, checking the network");
        Mgr.AddState<CS2_NetState>();
    }
}
