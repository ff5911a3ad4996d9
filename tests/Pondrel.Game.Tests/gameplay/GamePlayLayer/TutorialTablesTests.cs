/*
 * Checks the tutorial's tap rules: which tile each step lets the player tap, which step a tap
 * leads to, and where the hand points next. The first test probes single tiles; the second walks
 * level one's led taps in order, so its step lists and FirstLevelSequence must line up entry by
 * entry.
 */
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

public class TutorialTablesTests
{
    [Theory]
    [InlineData(-1, 0, 5, true)]
    [InlineData(0, 1, 0, true)]
    [InlineData(0, 1, 1, false)]
    [InlineData(3, 1, 2, true)]
    [InlineData(4, 1, 0, false)]
    [InlineData(6, 0, 19, false)]
    [InlineData(11, 1, 0, false)]
    [InlineData(14, 0, 19, true)]
    [InlineData(14, 1, 0, false)]
    [InlineData(15, 2, 2, true)]
    public void Tutorial_steps_limit_taps(int step, int layer, int index, bool allowed) =>
        Assert.Equal(allowed, TutorialTables.AllowsTap(step, layer, index));

    [Fact]
    public void Each_led_tap_of_level_one_opens_the_next_step_and_its_hand_place()
    {
        // The level-1 steps in order; a tap on the led tile sends the next one.
        int[] steps = { 0, 1, 2, 3, 12, 13, 14 };
        int[] next = { 1, 2, 3, 12, 13, 14, 15 };
        for (int k = 0; k < steps.Length; k++)
        {
            var (l, i) = TutorialTables.FirstLevelSequence[k];
            Assert.True(TutorialTables.AllowsTap(steps[k], l, i));
            Assert.Equal(next[k], TutorialTables.EventForTap(steps[k], l, i));
            // A tap elsewhere sends nothing.
            Assert.Equal(-1, TutorialTables.EventForTap(steps[k], l, i + 1));
            // Step 15 ends the walk and is left out; every earlier next step has its hand place
            // counted from 1, so step 12 (k = 3) has place 4.
            if (next[k] != 15) Assert.Equal(k + 1, TutorialTables.HandPlaceForStep(next[k]));
        }
    }
}
