/*
 * Plays a cut scene on a runtime stepped by hand and checks its effect on the car, the camera and
 * the buttons. Rig builds the scene with its manager, and each test runs a frame before it starts
 * the cut scene on the car. One test measures the hold in physics steps and what is released after
 * it, the other checks that a car which may not move stays held.
 */
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.GameFlow;
using Skyhook.Game.Tests.Foundation;

namespace Skyhook.Game.Tests.GameFlow;

/// <summary>
/// The runtime's managers are class-wide state, and xUnit runs the tests of one collection one
/// after another, so they cannot disturb each other.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class CutSceneManagerTests
{
    /// <summary>
    /// The intro and the buttons start inactive, so finding either active later shows that the
    /// manager switched it on.
    /// </summary>
    private static (Runtime Runtime, cutSceneManager Manager, RigidBody Car, SceneObject Buttons, VirtualCamera Shot) Rig(float duration)
    {
        var rt = GameStatics.FreshRuntime();
        var manager = rt.CreateObject("Cut scenes").AddComponent<cutSceneManager>();
        var intro = rt.CreateObject("Intro", manager.Node);
        intro.AddComponent<TimelinePlayer>().Duration = duration;
        intro.SetActive(false);
        var shot = rt.CreateObject("Shot", intro.Node).AddComponent<VirtualCamera>();
        manager.cutScene1 = intro;
        manager.cams = [shot];
        var buttons = rt.CreateObject("Buttons");
        buttons.SetActive(false);
        manager.Buttons = [buttons];
        var car = rt.CreateObject("Car").AddComponent<RigidBody>();
        return (rt, manager, car, buttons, shot);
    }

    [Fact]
    public void TheIntroHoldsTheCarForItsLengthAndASecondCountedInPhysicsSteps()
    {
        var (rt, manager, car, buttons, shot) = Rig(duration: 2f);
        rt.RunFrames(1);
        manager.enableCutScene(car.Object, allowMove: true, SceneType.start);
        car.IsKinematic = false; // as the game manager does: it falls onto its wheels but stays put along z

        Assert.True(manager.cutScene1!.ActiveSelf);
        Assert.Equal(RigidBodyConstraints.FreezePositionZ, car.Constraints);
        Assert.Same(car.Node, shot.Follow);
        Assert.Same(car.Node, shot.LookAt);

        // Frames of an uneven length, and a pause in the middle: only physics steps count.
        long start = rt.Time.FixedStepCount;
        // A hold timed in real seconds would use up 0.5 s during this frozen frame and end after
        // fewer than 150 steps.
        rt.Time.TimeScale = 0f;
        rt.RunFrame(0.5f);
        rt.Time.TimeScale = 1f;
        while (manager.IsHolding)
            rt.RunFrame(0.013f);

        Assert.Equal(150, rt.Time.FixedStepCount - start); // (2 + 1) s / 0.02 s
        Assert.False(manager.cutScene1.ActiveSelf);
        Assert.True(buttons.ActiveSelf);
        Assert.False(car.IsKinematic);
        Assert.Equal(RigidBodyConstraints.None, car.Constraints);
    }

    [Fact]
    public void AClosingCutSceneWithoutMovingKeepsTheCarHeld()
    {
        var (rt, manager, car, buttons, _) = Rig(duration: 0.5f);
        // The same object serves as the closing scene, so its 0.5 s player sets the length here
        // too.
        manager.cutScene2 = manager.cutScene1;
        rt.RunFrames(1);
        manager.enableCutScene(car.Object, allowMove: false, SceneType.end);
        rt.RunFrames(100);
        Assert.True(car.IsKinematic);
        Assert.Equal(RigidBodyConstraints.None, car.Constraints);
        Assert.False(buttons.ActiveSelf);
    }
}
