/*
 * Pins the game-speed multiplier: cycling runs 2, 3 and back to 1, an assignment above
 * GameSpeed.Max is capped to it, and the static value is read from World.Current, which a newly
 * made world becomes.
 */
using Siegeline.Engine;

public class GameSpeedTests
{
    [Fact]
    public void Cycles_one_two_three_and_belongs_to_the_world_that_set_it()
    {
        var first = new World();
        Assert.Equal(1, GameSpeed.StepsPerFrame);
        Assert.Equal(new[] { 2, 3, 1, 2 }, new[] { GameSpeed.Cycle(), GameSpeed.Cycle(), GameSpeed.Cycle(), GameSpeed.Cycle() });

        GameSpeed.StepsPerFrame = 9;
        Assert.Equal(GameSpeed.Max, GameSpeed.StepsPerFrame);

        // A fresh world (a restart, the next test) runs at normal speed.
        var second = new World();
        Assert.Equal(1, GameSpeed.StepsPerFrame);
        // The capped value is still in the first world, so making the second one replaced
        // World.Current without resetting the first.
        World.Current = first;
        Assert.Equal(GameSpeed.Max, GameSpeed.StepsPerFrame);
        GameSpeed.Reset();
        Assert.Equal(1, GameSpeed.StepsPerFrame);
        World.Current = second;
    }
}
