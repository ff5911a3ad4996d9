/*
 * Builds the list gallery once and works its three controls in turn: the long list, a switch and
 * the carousel. ScrollFixture supplies the host that finds nodes, drags, taps and plays time.
 * After each drag the test lets simulated time pass, because the controls go on moving once the
 * pointer is up.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.DevTools;

/// <summary>The developer page driven by pointer, as a developer would use it in the window.</summary>
[Collection("GameState")]
public class ListGalleryTests : IDisposable
{
    /// <summary>
    /// Made before the UI fixture and disposed after it, so the fixture lives wholly inside the
    /// sandbox.
    /// </summary>
    private readonly GameStateSandbox _state = new();
    private readonly ScrollFixture _ui = new();

    public void Dispose()
    {
        _ui.Dispose();
        _state.Dispose();
    }

    [DebugBuildFact]
    public void The_long_list_scrolls_the_switches_flip_and_the_carousel_turns_under_the_pointer()
    {
        ListGallery.Build(Scene.Current);
        _ui.Frames(2);
        var list = _ui.Host.FindActive("LongList").GetComponent<IrregularScrollView>()!;
        Assert.Equal(ListGallery.RowCount, list.DataCount);
        int firstRow = list.CriticalIndex(CriticalItemType.UpToHide);
        // The list opens already scrolled to about row 40; the range allows one row either way.
        Assert.InRange(firstRow, 39, 41);
        Assert.True(list.Content!.Node.ChildCount < 15, "only the rows in view have nodes");

        _ui.Host.Drag(list.Node, new Vector2(0, 600), steps: 12);
        _ui.Host.RunSeconds(1);
        // Compared with the row noted before the drag, so the check does not depend on the exact
        // starting row.
        Assert.True(list.CriticalIndex(CriticalItemType.UpToHide) > firstRow + 2);

        var music = _ui.Host.FindActive("MusicSwitch").GetComponent<ControlSwitch>()!;
        Assert.True(music.SwitchOn);
        _ui.Host.Tap(music.Node.FindDirect("bt")!);
        Assert.False(music.SwitchOn);

        var flow = _ui.Host.FindActive("Strip").GetComponent<UI_Control_ScrollFlow>()!;
        var before = flow.Current;
        _ui.Host.Drag(flow.Node, new Vector2(-300, 0), steps: 10);
        _ui.Host.RunSeconds(2);
        // The carousel must have come to rest before its current item is compared with the earlier
        // one.
        Assert.False(flow._anim);
        Assert.NotSame(before, flow.Current);
        Assert.Equal(0.5f, flow.Current!.v, 2);
    }
}
