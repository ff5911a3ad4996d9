using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

// The video-waiting pop-up takes a video request that found nothing ready.
public sealed partial class MySdkTool
{
    partial void OpenVideoWaiting(VIDEO_INDEX index, int tmpIndex, ref bool opened)
    {
        var node = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEVIDEOLOADING, GameDef.UILAYER_PATH_LAYER_1);
        var waiting = node?.GetComponent<GameVideoLoading>();
        if (waiting == null) return;
        waiting.SetVideoIndex(index, tmpIndex);
        opened = true;
    }

    /// <summary>The lucky wheel's spins today, for the waiting pop-up's give-up report.</summary>
    internal int SpinsTodayForVideoWaiting() => SpinsToday();
}
