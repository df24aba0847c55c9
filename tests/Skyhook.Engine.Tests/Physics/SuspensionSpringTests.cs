using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class SuspensionSpringTests
{
    [Theory]
    // spring, damper, target, compression, speed, travel, expected load
    [InlineData(35000f, 3000f, 0f, 0.105f, 0f, 0.3f, 3675f)]        // spring x compression from full extension
    [InlineData(35000f, 3000f, 0f, 0.1f, 0.5f, 0.3f, 5000f)]        // damper adds while compressing
    [InlineData(35000f, 3000f, 0f, 0.1f, -2f, 0.3f, 0f)]            // rebounding fast: never pulls
    [InlineData(35000f, 4500f, 0.5f, 0.15f, 0f, 0.3f, 0f)]          // relaxed at the target position
    [InlineData(35000f, 4500f, 0.5f, 0.25f, 0f, 0.3f, 3500f)]
    [InlineData(35000f, 4500f, 0.5f, 0.05f, 0f, 0.3f, 0f)]          // below the target it does not pull
    public void Load_is_spring_and_damper_and_never_negative(float spring, float damper, float target,
        float compression, float speed, float travel, float expected)
    {
        var suspension = new SuspensionSpring(spring, damper, target);
        Assert.Equal(expected, suspension.Load(compression, speed, travel), 1);
    }
}
