using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The tracking-consent flow, as far as start-up needs it: once <see cref="CallGDPR"/> is called, the consent form
/// may be checked a second later.
/// </summary>
public sealed class AttTool : FrameSingleton<AttTool>
{
    public bool CanCheckGDPR;
    /// <summary>Set when the consent form should show over the home tab; the home tab asks the queue for it.</summary>
    public bool willShowGDPR;

    private AttTool() { }

    public void CallGDPR() => Scene.Current.Routines.StartGlobal(AllowCheckLater());

    private IEnumerator AllowCheckLater()
    {
        yield return new WaitForSeconds(1);
        CanCheckGDPR = true;
    }
}
