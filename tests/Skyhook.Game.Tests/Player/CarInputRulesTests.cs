/*
 * Pins the arithmetic behind the car's controls through direct calls to CarInputRules, with no
 * runtime or frames: splitting one axis into two pedals, choosing a pitch from two keys, and
 * moving the steering toward its target by a limited step.
 */
using Skyhook.Game.Player;

namespace Skyhook.Game.Tests.Player;

public class CarInputRulesTests
{
    [Theory]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0.4f, 0.4f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0.25f, 0f, 0.25f)]
    public void OneAxisGivesTwoPedalsThatNeverActTogether(float vertical, float acceleration, float brake)
    {
        Assert.Equal((acceleration, brake), CarInputRules.SplitVertical(vertical));
    }

    [Theory]
    [InlineData(true, true, 1f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, -1f)]
    [InlineData(false, false, 0f)]
    public void PitchKeysUpWins(bool up, bool down, float pitch)
    {
        Assert.Equal(pitch, CarInputRules.PitchFromKeys(up, down));
    }

    [Fact]
    public void SteeringFromFullLeftToFullRightTakesAFifthOfASecond()
    {
        float h = -1f;
        int frames = 0;
        // One step is dt * speed = 10 / 60, a sixth, so the distance of 2 from -1 to 1 takes 12
        // steps. The limit of 100 frames ends the loop if the exact target is never hit.
        const float dt = 1f / 60f;
        while (h != 1f && frames < 100)
        {
            h = CarInputRules.SmoothSteer(h, 1f, dt, 10f);
            frames++;
            Assert.InRange(h, -1f, 1f);
        }
        Assert.Equal(1f, h); // lands exactly
        Assert.Equal(12, frames); // 0.2 s of frames
    }

    /// <summary>
    /// The step is 0.02 * 10 = 0.2, so from 0.5 toward -1 the result is 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 0.1f, 10f, 0.05f)] // closer than one step: lands on the target
    [InlineData(0f, 1f, 0.02f, 10f, 0.2f)]
    [InlineData(0.5f, -1f, 0.02f, 10f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.02f, 10f, 0.5f)]
    public void SteeringMovesByAtMostOneStep(float current, float target, float dt, float speed, float expected)
    {
        Assert.Equal(expected, CarInputRules.SmoothSteer(current, target, dt, speed), 5);
    }
}
