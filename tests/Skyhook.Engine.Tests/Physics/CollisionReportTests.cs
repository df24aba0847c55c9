using System.Numerics;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class CollisionReportTests
{
    [Fact]
    public void CarDrivingIntoAWallSeesRelativeVelocityAndNormalPointingBack()
    {
        var w = new PhysicsTestWorld();
        var wall = w.StaticBox("Wall", new Vector3(0, 1, 10), new Vector3(10, 4, 1));
        var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1.5f, 4.5f), 1500f);
        car.UseGravity = false;
        var rec = car.Object.AddComponent<ReportRecorder>();
        var wallRec = wall.Object.AddComponent<ReportRecorder>();
        car.Velocity = new Vector3(0, 0, 10f);

        for (int i = 0; i < 100 && rec.CollisionEnters == 0; i++)
            w.Steps(1);

        Assert.Equal(1, rec.CollisionEnters);
        var enter = rec.Collisions[0];
        Assert.Same(wall, enter.Other);
        Assert.True(Vector3.Distance(enter.RelativeVelocity, new Vector3(0, 0, -10)) < 0.5f, $"relative velocity {enter.RelativeVelocity}");
        Assert.True(Vector3.Distance(enter.Normal, new Vector3(0, 0, -1)) < 0.05f, $"normal {enter.Normal}");
        Assert.True(enter.Impulse.Z < 0f, $"impulse {enter.Impulse}");
        // The wall's own report is the mirror image.
        Assert.Equal(1, wallRec.CollisionEnters);
        Assert.True(Vector3.Distance(wallRec.Collisions[0].RelativeVelocity, new Vector3(0, 0, 10)) < 0.5f);
        Assert.True(Vector3.Distance(wallRec.Collisions[0].Normal, new Vector3(0, 0, 1)) < 0.05f);
    }

    [Fact]
    public void DroppedBoxReportsAnImpulseOfMassTimesImpactSpeed()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var box = w.DynamicBox("Box", new Vector3(0, 1.5f, 0), Vector3.One, 1000f); // bottom 1 m above ground
        box.Drag = 0f;
        var rec = box.Object.AddComponent<ReportRecorder>();
        w.Steps(60);

        float impactSpeed = MathF.Sqrt(2f * 9.81f * 1f);
        float expected = 1000f * impactSpeed;
        // The whole impact is taken up in the enter step.
        Assert.True(rec.Collisions[0].Enter);
        Assert.InRange(rec.Collisions[0].Impulse.Y, expected * 0.9f, expected * 1.1f);
        Assert.True(MathF.Abs(rec.Collisions[0].Impulse.X) < expected * 0.01f && MathF.Abs(rec.Collisions[0].Impulse.Z) < expected * 0.01f);
        // Resting afterwards: the ground carries m g dt per step.
        Assert.InRange(rec.Collisions[^1].Impulse.Y, 1000f * 9.81f * 0.02f * 0.95f, 1000f * 9.81f * 0.02f * 1.05f);
        Assert.True(rec.Collisions[0].RelativeVelocity.Y > impactSpeed * 0.9f, $"relative velocity {rec.Collisions[0].RelativeVelocity}");
    }

    [Fact]
    public void ReportsGoToTheBodyObjectForChildColliders()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var car = w.DynamicBox("Car", new Vector3(0, 2, 0), new Vector3(2, 0.5f, 4), 1000f);
        var wheelBox = w.Runtime.CreateObject("Skid", car.Node);
        wheelBox.Node.LocalPosition = new Vector3(0, -0.5f, 0);
        var skid = wheelBox.AddComponent<BoxCollider>();
        skid.Size = new Vector3(2, 0.5f, 4);
        var rootRec = car.Object.AddComponent<ReportRecorder>();
        var childRec = wheelBox.AddComponent<ReportRecorder>();

        w.Steps(60);

        Assert.Equal(1, rootRec.CollisionEnters);
        Assert.Equal(0, childRec.CollisionEnters + childRec.CollisionStays);
        Assert.Same(car, skid.AttachedBody);
    }

    [Fact]
    public void A_glancing_blow_that_begins_and_ends_within_one_step_is_still_reported_with_its_contact()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        // A box skimming the ground fast and bouncing off it: its contact is gone again by the end of the step.
        var box = w.DynamicBox("Box", new Vector3(0f, 0.65f, 0f), new Vector3(1f, 1f, 1f), 100f, friction: 0f);
        box.Object.GetComponent<BoxCollider>()!.Bounciness = 1f;
        box.UseGravity = false;
        box.Velocity = new Vector3(0f, -4f, 20f);
        var rec = box.Object.AddComponent<ReportRecorder>();

        w.Steps(5);

        Assert.True(box.Velocity.Y > 0f, $"velocity {box.Velocity}");
        Assert.Equal(1, rec.CollisionEnters);
        var enter = rec.Collisions[0];
        Assert.True(enter.Normal.Y > 0.99f, $"normal {enter.Normal}");
        Assert.True(enter.RelativeVelocity.Y > 3.5f, $"relative velocity {enter.RelativeVelocity}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contacts_the_library_drops_quietly_end_and_a_new_touch_is_reported_afresh(bool turnKinematic)
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var box = w.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, 100f);
        var rec = box.Object.AddComponent<ReportRecorder>();
        w.Steps(10);
        Assert.Equal(1, rec.CollisionEnters);

        // Turning kinematic or teleporting clears the body's contacts without an end report.
        if (turnKinematic)
            box.IsKinematic = true;
        else
            box.Position += new Vector3(0f, 0.001f, 0f);
        w.Steps(3);
        box.IsKinematic = false;
        box.Position = new Vector3(0f, 1.5f, 0f);
        w.Steps(40);

        Assert.Equal(2, rec.CollisionEnters);
        Assert.True(rec.CollisionStays > 20);
    }
}
