using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Stands in for the form base until the form manager is in.</summary>
public abstract class GamePlayFormBase : Component
{
    public virtual void BackMsg() { }
    protected void SetFormType() { }
    protected Node? OpenForm(string name) { Log.Info("OpenForm " + name); return null; }
    protected void OpenCloudSignIn() => OpenForm("GameCloudDataSyncLayer");
    protected void OpenHelpCarousel() => OpenForm("GameHelpLayer");
}
