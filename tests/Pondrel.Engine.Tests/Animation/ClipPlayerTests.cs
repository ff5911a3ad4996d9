/*
 * Steps clip and skeleton animations through a UiFixture host at a fixed 0.1 s a frame and checks
 * the frame in which each callback arrives. Each test attaches its handlers, starts an animation,
 * runs a set number of frames and then compares the collected log with the expected list. The
 * frame numbers come from the static Time.frameCount, so both classes sit in the "Engine"
 * collection, whose tests xUnit does not run side by side.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;

namespace Pondrel.Engine.Tests.Animation;

[Collection("Engine")]
public class ClipPlayerTests
{
    private static ClipPlayer Player(Node node)
    {
        var p = node.AddComponent<ClipPlayer>();
        var move = new AnimationClip("move", 1f) { Next = "idle" };
        // The empty path targets the player's own node. The curve covers 100 units in 1 s, so X
        // moves 10 units a frame at 0.1 s.
        move.Tracks.Add(new ClipTrack("", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, 1, 100)));
        move.Events.Add(new ClipEvent(0.5f, "half"));
        move.Events.Add(new ClipEvent(1f, "end", "arg"));
        var idle = new AnimationClip("idle", 0.4f, loop: true);
        idle.Events.Add(new ClipEvent(0.2f, "tick"));
        p.Clips.Add(move);
        p.Clips.Add(idle);
        return p;
    }

    [Fact]
    public void A_state_plays_its_tracks_fires_events_on_time_and_moves_on()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var node = new Node("Hero");
        var p = Player(node);
        var log = new List<string>();
        p.StateEntered += s => log.Add($"enter {s.Name} @{Time.frameCount}");
        p.StateExited += s => log.Add($"exit {s.Name} @{Time.frameCount}");
        p.EventRaised += e => log.Add($"{e.Event.Name} @{Time.frameCount}");
        p.Play("move");
        f.Host.Run(3);
        Assert.Equal(30, node.LocalPosition.X, 2); // 0.1 s a frame from frame 1
        f.Host.Run(13);
        Assert.Equal(100, node.LocalPosition.X, 2);
        // "move" lasts ten frames, so its events at 0.5 s and 1 s fall in frames 5 and 10. "idle"
        // enters one frame later and gains 0.1 s in that same frame, so its 0.2 s tick comes at
        // frame 12 and, with a 0.4 s loop, again at 16. X stays at 100 because "idle" has no
        // tracks.
        Assert.Equal(new[]
        {
            "enter move @1", "half @5", "end @10", "exit move @10", "enter idle @11", "tick @12", "tick @16",
        }, log);
        Assert.Equal("idle", p.CurrentState);
    }

    [Fact]
    public void Events_added_at_run_time_fire_and_can_be_cleared()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var p = Player(new Node("Hero"));
        var names = new List<string>();
        p.EventRaised += e => names.Add(e.Event.Name);
        p.AddEvent("move", 0.3f, "extra");
        // "idle" is still reached at frame 11 of the 20, so its tick would show up in the list if
        // clearing had not worked.
        p.ClearEvents("idle");
        p.Play("move");
        f.Host.Run(20);
        Assert.Equal(new[] { "extra", "half", "end" }, names);
    }
}

[Collection("Engine")]
public class SkeletonAnimationTests
{
    /// <summary>
    /// The lid's keys rise 45 degrees in 0.5 s, a slope of 90, which equals both tangents, so the
    /// lid turns at an even rate.
    /// </summary>
    private const string Json = """
    {
      "name": "chest",
      "parts": [
        { "name": "body", "sprite": "box", "width": 200, "height": 150 },
        { "name": "lid", "parent": "body", "y": 80, "sprite": "lid", "width": 210, "height": 40 }
      ],
      "animations": [
        { "name": "open", "duration": 0.5,
          "tracks": [ { "path": "lid", "property": "Rotation", "curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 90 }, { "time": 0.5, "value": 45, "inTangent": 90 } ] } } ],
          "events": [ { "time": 0.3, "name": "sparkle", "int": 3 } ] },
        { "name": "idle", "duration": 0.2 }
      ],
      "skins": [ { "name": "gold", "attachments": { "body": "box_gold" } } ]
    }
    """;

    [Fact]
    public void Named_animations_play_with_events_completion_queue_and_skins()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var data = SkeletonData.FromJson(Json);
        Assert.NotNull(data);
        var node = new Node("Chest");
        node.SetParent(f.Canvas);
        var skel = node.AddComponent<SkeletonAnimation>();
        var box = new Sprite { Name = "box" };
        var gold = new Sprite { Name = "box_gold" };
        skel.Sprites = new Dictionary<string, Sprite> { ["box"] = box, ["box_gold"] = gold, ["lid"] = new Sprite { Name = "lid" } };
        skel.Data = data;
        skel.EnsureBuilt();
        var lid = node.Find("body/lid")!;
        Assert.Equal(80, lid.LocalPosition.Y, 2);

        var log = new List<string>();
        var open = skel.SetAnimation(0, "open", loop: false)!;
        open.Event += (_, e) => log.Add($"{e.Name}:{e.Int} @{Time.frameCount}");
        open.Complete += _ => log.Add($"complete @{Time.frameCount}");
        open.End += _ => log.Add($"end @{Time.frameCount}");
        var idle = skel.AddAnimation(0, "idle", loop: true)!;
        idle.Complete += _ => log.Add($"idle loop @{Time.frameCount}");
        f.Host.Run(7);
        Assert.Equal(45, lid.LocalRotation, 1);
        // "open" lasts 0.5 s, so it completes and ends in frame 5 and hands over to the queued
        // "idle", whose 0.2 s loop first completes two frames later.
        Assert.Equal(new[] { "sparkle:3 @3", "complete @5", "end @5", "idle loop @7" }, log);
        Assert.Equal("idle", skel.GetCurrent(0)!.AnimationName);

        skel.SetSkin("gold");
        Assert.Same(gold, node.Find("body")!.GetComponent<Image>()!.Sprite);
        // Turns the lid by hand so that the return to 0 must come from SetToSetupPose.
        lid.LocalRotation = 10;
        skel.SetToSetupPose();
        Assert.Equal(0, lid.LocalRotation);
        Assert.Null(skel.SetAnimation(0, "missing", true));
    }
}
