using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class CollisionReportTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(40f)] // fast enough to be swept: the library meets the wall before the first sub-step
    public void CarDrivingIntoAWallSeesRelativeVelocityAndNormalPointingBack(float speed)
    {
        var w = new PhysicsTestWorld();
        var wall = w.StaticBox("Wall", new Vector3(0, 1, 10 + speed * 0.05f), new Vector3(10, 4, 1));
        var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1.5f, 4.5f), 1500f);
        car.UseGravity = false;
        var rec = car.Object.AddComponent<ReportRecorder>();
        var wallRec = wall.Object.AddComponent<ReportRecorder>();
        car.Velocity = new Vector3(0, 0, speed);

        for (int i = 0; i < 100 && rec.CollisionEnters == 0; i++)
            w.Steps(1);

        Assert.Equal(1, rec.CollisionEnters);
        var enter = rec.Collisions[0];
        Assert.Same(wall, enter.Other);
        Assert.True(Vector3.Distance(enter.RelativeVelocity, new Vector3(0, 0, -speed)) < 0.05f * speed, $"relative velocity {enter.RelativeVelocity}");
        Assert.True(Vector3.Distance(enter.Normal, new Vector3(0, 0, -1)) < 0.05f, $"normal {enter.Normal}");
        // The whole stop is the impact, also when the sweep began it a step before the touch.
        Assert.InRange(-enter.Impulse.Z, 1500f * speed * 0.9f, 1500f * speed * 1.1f);
        // The wall's own report is the mirror image.
        Assert.Equal(1, wallRec.CollisionEnters);
        Assert.True(Vector3.Distance(wallRec.Collisions[0].RelativeVelocity, new Vector3(0, 0, speed)) < 0.05f * speed);
        Assert.True(Vector3.Distance(wallRec.Collisions[0].Normal, new Vector3(0, 0, 1)) < 0.05f);
    }

    /// <summary>
    /// A swept body is stopped by a predicted contact that the library drops before the step ends;
    /// depending on where the step ends, the body then touches a step later or stays just short.
    /// Either way the impact is reported once, with its approach speed and all of its impulse.
    /// </summary>
    [Fact]
    public void AFastBodyStoppedByAWallReportsOneImpactWhetherItTouchedOrStoppedShort()
    {
        var wrong = new List<string>();
        foreach (float speed in new[] { 13f, 19f, 25f, 40f })
            for (int k = 0; k < 8; k++)
            {
                var w = new PhysicsTestWorld();
                w.StaticBox("Wall", new Vector3(0, 1, 10 + k * 0.1f), new Vector3(10, 4, 1)); // the step ends at another gap each time
                var car = w.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1.5f, 4.5f), 1500f);
                car.UseGravity = false;
                var rec = car.Object.AddComponent<ReportRecorder>();
                car.Velocity = new Vector3(0, 0, speed);
                w.Steps(100);
                var enters = rec.Collisions.Where(c => c.Enter).ToArray();
                if (enters.Length != 1 || MathF.Abs(enters[0].RelativeVelocity.Z + speed) > 0.05f * speed || MathF.Abs(-enters[0].Impulse.Z - 1500f * speed) > 0.05f * 1500f * speed)
                    wrong.Add($"{speed} m/s, wall {k * 0.1f:0.0} m further: {enters.Length} enters, {string.Join("; ", enters.Select(e => $"{e.RelativeVelocity.Z:0.0} m/s, {e.Impulse.Z:0} N s"))}");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// A box sliding over the ground keeps touching it: the library replaces its contact points
    /// as they slide away, and each step still gives one stay report (what scraping sounds and
    /// damage listen to).
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void ABoxSlidingOverTheGroundIsReportedEveryStep(float speed)
    {
        var w = new PhysicsTestWorld();
        w.Ground(friction: 0.2f, size: 4000f);
        var box = w.DynamicBox("Box", new Vector3(0, 0.5f, 0), Vector3.One, 100f, friction: 0.2f);
        var rec = box.Object.AddComponent<ReportRecorder>();
        w.Steps(10);
        int before = rec.CollisionStays + rec.CollisionEnters;
        box.Velocity = new Vector3(speed, 0, 0);
        w.Steps(10);
        int reports = rec.CollisionStays + rec.CollisionEnters - before;
        Assert.True(reports >= 9, $"{speed} m/s: {reports} reports in 10 steps of sliding");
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

    /// <summary>Keeps the contact points of the first and of the latest report its object received.</summary>
    private sealed class ContactRecorder : Component
    {
        public ContactPoint[] First = [];
        public ContactPoint[] Latest = [];

        protected override void OnCollisionEnter(Collision c) => First = Latest = c.Contacts.ToArray();

        protected override void OnCollisionStay(Collision c) => Latest = c.Contacts.ToArray();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: {actual}, expected {expected}");

    [Fact]
    public void A_box_resting_on_the_ground_reports_the_corners_of_its_bottom_face_in_world_coordinates()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        var box = w.DynamicBox("Box", new Vector3(3f, 0.5f, -2f), Vector3.One, 10f);
        var rec = box.Object.AddComponent<ContactRecorder>();
        w.Steps(60);

        Assert.Equal(4, rec.Latest.Length);
        foreach (var p in rec.Latest)
        {
            AssertNear(Vector3.UnitY, p.Normal, 1e-3f, "normal from the ground toward the box");
            Assert.InRange(p.Separation, -0.02f, 0.001f);
        }
        // One point at each corner of the face that rests on the ground, (3 +- 0.5, 0, -2 +- 0.5).
        foreach (var corner in new[] { new Vector3(2.5f, 0f, -2.5f), new Vector3(3.5f, 0f, -2.5f), new Vector3(2.5f, 0f, -1.5f), new Vector3(3.5f, 0f, -1.5f) })
            Assert.Contains(rec.Latest, p => Vector3.Distance(p.Point, corner) < 0.02f);
    }

    [Fact]
    public void A_box_dropped_on_its_corner_reports_the_point_under_its_centre_and_a_wall_hit_the_face_it_meets()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        // The corner (0.5, 0.5, 0.5) turned straight down: it hangs sqrt(3) / 2 below the centre.
        var diagonal = Vector3.Normalize(Vector3.One);
        var cornerDown = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(diagonal, -Vector3.UnitY)),
            MathF.Acos(Vector3.Dot(diagonal, -Vector3.UnitY)));
        var dropped = w.DynamicBox("Dropped", new Vector3(-4f, 2f, 5f), Vector3.One, 10f);
        dropped.Rotation = cornerDown;
        var lowest = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), cornerDown);
        AssertNear(new Vector3(0f, -MathF.Sqrt(3f) / 2f, 0f), lowest, 1e-4f, "the fixture's lowest corner");
        var droppedRec = dropped.Object.AddComponent<ContactRecorder>();

        var wall = w.StaticBox("Wall", new Vector3(20f, 2f, 10f), new Vector3(10f, 4f, 1f)); // front face at z = 9.5
        var slider = w.DynamicBox("Slider", new Vector3(20f, 1.5f, 0f), new Vector3(2f, 1f, 2f), 100f);
        slider.UseGravity = false;
        slider.Velocity = new Vector3(0f, 0f, 8f);
        var sliderRec = slider.Object.AddComponent<ContactRecorder>();
        w.Steps(60);

        Assert.NotEmpty(droppedRec.First);
        foreach (var p in droppedRec.First)
        {
            AssertNear(new Vector3(-4f, 0f, 5f), p.Point, 0.03f, "corner contact");
            AssertNear(Vector3.UnitY, p.Normal, 1e-3f, "corner contact normal");
        }

        Assert.NotEmpty(sliderRec.First);
        foreach (var p in sliderRec.First)
        {
            AssertNear(-Vector3.UnitZ, p.Normal, 1e-3f, "wall contact normal, from the wall toward the slider");
            // Midway between the wall's face and the slider's, which has gone up to one step (0.16 m) past it.
            Assert.True(MathF.Abs(9.5f - p.Separation / 2f - p.Point.Z) < 0.01f, $"point {p.Point}, separation {p.Separation}");
            Assert.InRange(p.Separation, -0.17f, 0.001f);
            Assert.InRange(p.Point.X, 19f - 0.01f, 21f + 0.01f);
            Assert.InRange(p.Point.Y, 1f - 0.01f, 2f + 0.01f);
        }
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
        // Not swept: a swept body is stopped by a predicted contact without a bounce, and the contact outlives the step.
        box.CollisionDetection = CollisionDetectionMode.Discrete;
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
