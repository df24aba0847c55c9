/*
 * Checks what Runtime.Instantiate copies, shares and resets when it clones an object with its
 * children. BuildCar wires a small car whose fields cover the cases: references into its own tree,
 * one reference out of it, nested data, a non-serialized list and an event. The tests clone that
 * car, live or as a template, and compare the clone with its source. AwakeCount is the probe for
 * whether a copy has woken, and because it is an ordinary field it is itself copied.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class CopyTests
{
    [Serializable]
    public sealed class Tuning
    {
        public float Stiffness = 1f;
        public List<float> Curve = new() { 0f, 1f };
    }

    public sealed class Car : Component
    {
        public SceneNode? Com;
        public List<Wheel> Wheels = new();
        public SceneObject? Outside;
        public Tuning Tuning = new();
        public int Speed;
        public event Action? Crashed;
        /// <summary>
        /// The initial 42 tells a skipped field from a copied one: the source gains a second item
        /// before cloning, so a clone holding only 42 got its list from this initializer.
        /// </summary>
        [NonSerialized] public List<int> Scratch = new() { 42 };
        public int AwakeCount;

        protected override void Awake() => AwakeCount++;

        /// <summary>
        /// An event can be read only inside its declaring class, so the tests need this to see
        /// whether subscribers came along.
        /// </summary>
        public bool HasCrashListeners => Crashed is not null;
    }

    public sealed class Wheel : Component
    {
        public Car? Owner;
    }

    private static (Runtime, Car, SceneObject) BuildCar(bool asTemplate)
    {
        var rt = new Runtime();
        var outside = rt.CreateObject("Level");
        // Shared by both ways of building. On a live root AddComponent wakes the car at once, so
        // AwakeCount is already 1 before the wiring below; under CreateTemplate it stays 0.
        SceneObject Build(SceneObject root)
        {
            var car = root.AddComponent<Car>();
            var com = rt.CreateObject("COM", root.Node);
            car.Com = com.Node;
            for (int i = 0; i < 2; i++)
            {
                var w = rt.CreateObject($"Wheel{i}", root.Node).AddComponent<Wheel>();
                w.Owner = car;
                car.Wheels.Add(w);
            }
            // This object lies outside the copied tree, so a clone must keep pointing at it, while
            // Com and Wheels must switch to the clone's own children.
            car.Outside = outside;
            car.Speed = 7;
            car.Crashed += () => { };
            return root;
        }
        var rootObj = asTemplate ? rt.CreateTemplate("Car", r => Build(r)) : Build(rt.CreateObject("Car"));
        return (rt, rootObj.GetComponent<Car>()!, outside);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CopyRemapsInternalReferencesAndKeepsOuterOnes(bool fromTemplate)
    {
        var (rt, original, outside) = BuildCar(fromTemplate);
        original.Tuning.Stiffness = 3f;
        original.Scratch.Add(1);

        // Read before cloning, because the copy starts from this number and adds its own Awake: a
        // live car gives 1 and then 2, a template 0 and then 1.
        int awakesBefore = original.AwakeCount; // live state is copied too
        var copy = rt.Instantiate(original);

        Assert.NotSame(original, copy);
        Assert.Same(copy.Object.Node.Find("COM"), copy.Com);
        Assert.Equal(2, copy.Wheels.Count);
        Assert.All(copy.Wheels, w => Assert.Same(copy, w.Owner));
        Assert.All(copy.Wheels, w => Assert.Same(copy.Object, w.Object.Parent));
        Assert.Same(outside, copy.Outside);
        Assert.Equal(7, copy.Speed);

        // Settings records and lists are the copy's own.
        Assert.NotSame(original.Tuning, copy.Tuning);
        Assert.Equal(3f, copy.Tuning.Stiffness);
        Assert.NotSame(original.Tuning.Curve, copy.Tuning.Curve);
        Assert.NotSame(original.Wheels, copy.Wheels);

        // Runtime state and subscriptions are not carried over.
        Assert.Equal(new[] { 42 }, copy.Scratch);
        Assert.False(copy.HasCrashListeners);

        // An active copy is awake when Instantiate returns.
        Assert.Equal(awakesBefore + 1, copy.AwakeCount);
        Assert.True(copy.Object.ActiveInHierarchy);
        Assert.Contains(copy.Object, rt.ActiveScene.RootObjects);
    }

    [Fact]
    public void TemplatesNeverRun()
    {
        var (rt, template, _) = BuildCar(asTemplate: true);
        rt.RunFrames(3);
        Assert.Equal(0, template.AwakeCount);
        Assert.False(template.Object.ActiveInHierarchy);
        Assert.Empty(rt.FindObjectsOfType<Car>());
        // Lookups inside a template still work, so its fields can be wired.
        Assert.Equal(2, template.GetComponentsInChildren<Wheel>().Count);
    }

    [Fact]
    public void InactiveCopyStaysAsleepAndAPlacedCopyWakesWhereItIsPut()
    {
        var (rt, original, _) = BuildCar(asTemplate: false);
        original.Object.SetActive(false);
        var sleeping = rt.Instantiate(original);
        // The count came over with the other fields, and an inactive copy adds no Awake of its
        // own, so the two stay equal.
        Assert.Equal(original.AwakeCount, sleeping.AwakeCount);
        Assert.False(sleeping.Object.ActiveSelf);

        original.Object.SetActive(true);
        var placed = rt.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0, 0), placed.Node.Position);
        Assert.Equal(original.AwakeCount + 1, placed.AwakeCount);
        Assert.True(original.Object.ActiveSelf);
    }

    [Fact]
    public void CopyUnderAParentKeepsTheLocalPose()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("Parent", new Vector3(10, 0, 0), Quaternion.Identity);
        var icon = rt.CreateObject("Icon", new Vector3(1, 2, 3), Quaternion.Identity, parent.Node);
        var copy = rt.Instantiate(icon, parent.Node);
        Assert.Same(parent.Node, copy.Node.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Node.LocalPosition);
        // The parent sits unrotated at (10, 0, 0), so local (1, 2, 3) lands at (11, 2, 3). Had the
        // pose been taken as a world position, local x would be -9.
        Assert.Equal(new Vector3(11, 2, 3), copy.Node.Position);
        Assert.Equal(2, parent.Node.ChildCount);
    }
}
