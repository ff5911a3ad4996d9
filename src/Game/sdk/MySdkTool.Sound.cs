using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

// All sound stops and mutes while a full-screen ad is up, and comes back when it closes.
public sealed partial class MySdkTool
{
    partial void PauseSoundForAd()
    {
        var audio = AudioHelper.GetInstance();
        audio.PauseAll();
        audio.Set0Volume();
    }

    partial void ResumeSoundAfterAd()
    {
        var audio = AudioHelper.GetInstance();
        audio.ReusmeAll();
        audio.ResetVolume();
    }
}
