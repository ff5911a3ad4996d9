using Pondrel.Engine;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using BoardRoad = Pondrel.Game.Tests.Gameplay.BoardDrawnRoadTests.Road;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// The bar's add-a-slot button sits on the bar, on every board with a bar a player reaches from the main page, with
/// the banner up and down, in a tall and a wide window.
/// </summary>
[Collection("GameState")]
public sealed class ExtraSlotButtonRoadTests
{
    public static TheoryData<BoardRoad, bool, bool> Cases() =>
        BoardDrawnRoadTests.CasesOf(new[] { BoardRoad.MainLevel, BoardRoad.CollectedEvent, BoardRoad.EventBoard, BoardRoad.RisingRows });

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_add_a_slot_button_lies_within_the_bar(BoardRoad road, bool banner, bool wide)
    {
        using var game = new WholeGameRig(banner, width: wide ? 1920 : 1080, height: wide ? 1080 : 1920, playerLevel: 10, prepare: () =>
        {
            GameStateSandbox.Model.SetGamePlayStateEvent(12, "1*0*41");
            BoardRoads.AtTheMapLevel(road == BoardRoad.RisingRows ? EventGameMode.RisingGame : EventGameMode.Normal);
        });
        game.ToMainPage();
        BoardDrawnRoadTests.EnterBoard(game, road, first: true);
        game.Seconds(1f);

        Node screen = BoardDrawnRoadTests.GridView()?.Node ?? BoardDrawing.ShownPlayScreen().Node;
        var button = WholeGameRig.Part(screen, "AddSeat");
        var bar = WholeGameRig.Part(screen, road == BoardRoad.RisingRows ? "TrayBg" : "SelectRootbg");
        var onScreen = Rect(button);
        var barRect = Rect(bar);
        // A pixel of slack for rounding; half a button out is what a player saw.
        Assert.True(onScreen.X >= barRect.X - 1 && onScreen.XMax <= barRect.XMax + 1 && onScreen.Y >= barRect.Y - 1 && onScreen.YMax <= barRect.YMax + 1,
            $"The {road} bar's add-a-slot button at {onScreen} is not within the bar at {barRect}.");
    }

    private static RectF Rect(Node node)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        RectTransform.Of(node).GetWorldCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), y0 = MathF.Min(c[0].Y, c[2].Y);
        return new RectF(x0, y0, MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
    }
}
