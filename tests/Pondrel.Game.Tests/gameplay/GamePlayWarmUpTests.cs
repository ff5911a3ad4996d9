/*
 * Checks that dealing the warm-up board on a worker thread returns 90 and leaves the shared random
 * stream and log untouched. It draws two numbers from a seed, reseeds, and runs the deal between
 * the same two draws.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

[Collection("GameState")]
public class GamePlayWarmUpTests
{
    [Fact]
    public async Task The_made_up_deal_on_a_worker_leaves_the_games_random_stream_and_log_alone()
    {
        GameRandom.InitState(11);
        int[] expected = { GameRandom.Range(0, 1_000_000), GameRandom.Range(0, 1_000_000) };
        GameRandom.InitState(11);
        int first = GameRandom.Range(0, 1_000_000);
        var lines = new List<string>();
        // Lines may arrive from the worker thread, so adding to the list is locked.
        void Keep(LogLevel level, string line) { lock (lines) lines.Add(line); }
        Log.Written += Keep;
        int dealt;
        try { dealt = await Task.Run(GamePlayWarmUp.DealMadeUpBoard); }
        finally { Log.Written -= Keep; }

        Assert.Equal(90, dealt);
        Assert.Equal(expected, new[] { first, GameRandom.Range(0, 1_000_000) });
        Assert.Empty(lines);
    }
}
