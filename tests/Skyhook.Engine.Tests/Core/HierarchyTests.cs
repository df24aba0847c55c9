/*
 * Covers the scene tree: how poses combine from parent to child, how components are looked up, and
 * how inactivity spreads downward. Each test builds a few objects in a fresh Runtime and reads
 * results straight after a write, without running a frame, so pose and active state must be
 * current at once. Vectors are compared through AssertNear because rotations leave small rounding
 * errors.
 */
using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Tests.Core;

public class HierarchyTests
{
    private interface IMarker { }

    private class Base : Component, IMarker { }

    private sealed class Derived : Base { }

    private sealed class Other : Component { }

    [Fact]
    public void WritesAreVisibleAtOnceThroughTheHierarchy()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("Parent");
        var child = rt.CreateObject("Child", new Vector3(0, 0, 2), Quaternion.Identity, parent.Node);
        parent.Node.Rotation = Euler.ToQuaternion(0, 90, 0);
        // The yaw of 90 degrees carries the child's local (0, 0, 2) to (2, 0, 0); moving the
        // parent by 1 along x then makes it 3.
        AssertNear(new Vector3(2, 0, 0), child.Node.Position);
        parent.Node.Position = new Vector3(1, 0, 0);
        AssertNear(new Vector3(3, 0, 0), child.Node.Position);
        AssertNear(new Vector3(0, 0, 2), child.Node.InverseTransformPoint(child.Node.TransformPoint(new Vector3(0, 0, 2))));
        AssertNear(Vector3.UnitX, child.Node.Forward);
    }

    [Fact]
    public void ScaleAppliesToPointsButNotDirections()
    {
        var rt = new Runtime();
        var o = rt.CreateObject("Scaled");
        o.Node.LocalScale = new Vector3(2, 2, 2);
        AssertNear(new Vector3(0, 0, 2), o.Node.TransformPoint(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, o.Node.TransformDirection(Vector3.UnitZ));
        // The inverse divides by the scale, so 1 becomes 0.5, while directions keep their length
        // both ways.
        AssertNear(new Vector3(0, 0, 0.5f), o.Node.InverseTransformPoint(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, o.Node.InverseTransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseByDefault()
    {
        var rt = new Runtime();
        var a = rt.CreateObject("A", new Vector3(5, 0, 0), Euler.ToQuaternion(0, 45, 0));
        var b = rt.CreateObject("B", new Vector3(1, 2, 3), Quaternion.Identity);
        b.Node.SetParent(a.Node);
        AssertNear(new Vector3(1, 2, 3), b.Node.Position);
        b.Node.SetParent(null);
        AssertNear(new Vector3(1, 2, 3), b.Node.Position);
        Assert.Contains(b, rt.ActiveScene.RootObjects);
        // A node under itself would make the hierarchy a loop, so the call must throw.
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(a.Node));
    }

    [Fact]
    public void LookupsMatchBaseTypesAndInterfacesInPreOrder()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("Root");
        var c1 = rt.CreateObject("C1", root.Node);
        var c11 = rt.CreateObject("C11", c1.Node);
        var c2 = rt.CreateObject("C2", root.Node);
        // Added deliberately out of tree order (C11, C2, C1), so the expected d1, d11, d2 can come
        // only from walking the tree, parent before children.
        var d11 = c11.AddComponent<Derived>();
        var d2 = c2.AddComponent<Derived>();
        var d1 = c1.AddComponent<Derived>();
        root.AddComponent<Other>();

        Assert.Equal(new Base[] { d1, d11, d2 }, root.GetComponentsInChildren<Base>());
        Assert.Same(d1, root.GetComponentInChildren<IMarker>());
        // The upward search starts at the object itself: C11 finds its own Derived, but for Other
        // it has to climb past C1 to Root.
        Assert.Same(d11, c11.GetComponentInParent<Base>());
        Assert.Same(root.GetComponent<Other>(), c11.GetComponentInParent<Other>());

        // Switching off C1 hides C11 beneath it too, which leaves only d2 unless inactive objects
        // are asked for.
        c1.SetActive(false);
        Assert.Equal(new Base[] { d2 }, root.GetComponentsInChildren<Base>());
        Assert.Equal(3, root.GetComponentsInChildren<Base>(includeInactive: true).Count);
    }

    [Fact]
    public void ChildrenOfAnInactiveParentAreInactiveWhateverTheirOwnFlag()
    {
        var rt = new Runtime();
        var p = rt.CreateObject("P");
        var c = rt.CreateObject("C", p.Node);
        p.SetActive(false);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        var moved = rt.CreateObject("M");
        // Here the parent is inactive before the child arrives, so attaching must take on its
        // state just as SetActive passes it down.
        moved.Node.SetParent(p.Node);
        Assert.False(moved.ActiveInHierarchy);
        p.SetActive(true);
        Assert.True(c.ActiveInHierarchy && moved.ActiveInHierarchy);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
