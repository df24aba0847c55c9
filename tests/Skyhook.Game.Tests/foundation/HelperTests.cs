/*
 * Pins down the edge cases of the small helpers the game builds on: wrapping and clamping numbers,
 * rounding, layer masks, value conversions, null-tolerant callbacks and searches up the node tree.
 * The number tests are tables of inputs and expected results for pure functions. The tree and
 * activation tests each build a small runtime of their own, so nothing is shared between tests and
 * they can run in any order.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Foundation;

namespace Skyhook.Game.Tests.Foundation;

public class HelperTests
{
    /// <summary>
    /// Both ends belong to the range, so 0..4 holds five values and 12 wraps to 12 - 2 * 5 = 2,
    /// while -7 in -2..2 goes up by 5 to -2. The last row spans every int, a count of values that
    /// does not itself fit in an int.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 4, 0)]
    [InlineData(-1, 0, 4, 4)]
    [InlineData(12, 0, 4, 2)]
    [InlineData(3, 0, 4, 3)]
    [InlineData(1, 0, 0, 0)]
    [InlineData(-7, -2, 2, -2)]
    [InlineData(int.MaxValue, 0, 2, 1)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MinValue)]
    public void RepeatWrapsIntoTheInclusiveRange(int value, int min, int max, int expected) =>
        Assert.Equal(expected, MathExtentions.Repeat(value, min, max));

    /// <summary>
    /// The range 3..2 holds 2 - 3 + 1 = 0 values, so no wrapping step could ever bring 10 inside
    /// it.
    /// </summary>
    [Fact]
    public void RepeatOverAnEmptyRangeGivesItsBottomInsteadOfLoopingForever() =>
        Assert.Equal(3, MathExtentions.Repeat(10, 3, 2));

    /// <summary>
    /// The first two rows have min above max. Only one bound is applied: 1 lies below 5 and gives
    /// 5, even though 5 is above the upper bound 3.
    /// </summary>
    [Theory]
    [InlineData(7f, 5f, 3f, 3f)]
    [InlineData(1f, 5f, 3f, 5f)]
    [InlineData(4f, 3f, 5f, 4f)]
    [InlineData(-1f, 3f, 5f, 3f)]
    public void ClampTestsTheLowerBoundFirst(float value, float min, float max, float expected) =>
        Assert.Equal(expected, MathExtentions.Clamp(value, min, max));

    [Theory]
    // value -> magnitude capped at 1, value clamped to 0..1, magnitude
    [InlineData(-0.4f, 0.4f, 0f, 0.4f)]
    [InlineData(-3f, 1f, 0f, 3f)]
    [InlineData(0.7f, 0.7f, 0.7f, 0.7f)]
    [InlineData(2f, 1f, 1f, 2f)]
    public void AbsClampIsTheMagnitudeCappedAtOne(float value, float absClamped, float clamped, float magnitude)
    {
        // The three differ for negative input: -3 gives 1, 0 and 3.
        Assert.Equal(absClamped, MathExtentions.AbsClamp(value));
        Assert.Equal(clamped, MathExtentions.Clamp(value));
        Assert.Equal(magnitude, MathExtentions.Abs(value));
    }

    /// <summary>
    /// Plain truncation would fail at 1.5, and always rounding halves up would fail at 0.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-2.5f, -2)]
    [InlineData(-2.6f, -3)]
    public void ToIntRoundsHalvesToEven(float value, int expected) => Assert.Equal(expected, value.ToInt());

    /// <summary>
    /// 256 is 1 &lt;&lt; 8, so only layer 8 is set. C# uses just the low five bits of an int's
    /// shift count, so 1 &lt;&lt; 32 equals 1 &lt;&lt; 0; layers outside 0..31 therefore need their
    /// own check to give false.
    /// </summary>
    [Theory]
    [InlineData(256, 8, true)]
    [InlineData(256, 7, false)]
    [InlineData(-1, 31, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 32, false)]
    [InlineData(-1, -1, false)]
    public void LayerInMaskReadsOneBit(int mask, int layer, bool expected) =>
        Assert.Equal(expected, mask.LayerInMask(layer));

    [Fact]
    public void ValueRecordsConvertToWhatTheyStandFor()
    {
        int layer = new Layer(9);
        string scene = new SceneField("Gameplay");
        Assert.Equal(9, layer);
        Assert.Equal("Gameplay", scene);
        Assert.Equal("", (string)default(SceneField));
        Assert.Equal(new Vector3(1f, 0f, 3f), new Vector3(1f, 2f, 3f).ZeroHeight());
        // 10 m/s is 36 km/h, so the factors turn metres per second into the displayed unit.
        Assert.Equal(36f, 10f * C.KPHMult, 4);
        Assert.Equal(22.36936f, 10f * C.MPHMult, 4);
    }

    [Fact]
    public void SafeInvokeWithoutCallbacksDoesNothing()
    {
        // SafeInvoke is an extension method, so it can be called on a null delegate, where a
        // direct call would throw.
        Action? none = null;
        Action<int>? noneOne = null;
        Action<int, string>? noneTwo = null;
        Assert.Null(Record.Exception(() => none.SafeInvoke()));
        Assert.Null(Record.Exception(() => noneOne.SafeInvoke(1)));
        Assert.Null(Record.Exception(() => noneTwo.SafeInvoke(1, "a")));

        // An event whose callbacks have all left again is empty too: nothing is called.
        int calls = 0;
        Action<int> callback = _ => calls++;
        noneOne += callback;
        // Removing the last callback turns the delegate back into null.
        noneOne -= callback;
        noneOne.SafeInvoke(5);
        Assert.Equal(0, calls);
        noneOne += callback;
        noneOne.SafeInvoke(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SafeInvokeCallsEveryCallbackOnceEvenWhenOneUnsubscribes()
    {
        var calls = new List<string>();
        Action<int, string>? evt = null;
        // Assigned in two steps because the lambda refers to its own variable in order to
        // unsubscribe itself.
        Action<int, string> first = null!;
        first = (i, s) => { calls.Add($"first {i} {s}"); evt -= first; };
        evt += first;
        evt += (i, s) => calls.Add($"second {i} {s}");

        // Delegates are immutable: the removal inside the first callback gives evt a new list,
        // while the running call goes on with the old one. The second callback is thus still
        // reached in this round, and is alone in the next.
        evt.SafeInvoke(1, "a");
        evt.SafeInvoke(2, "b");

        Assert.Equal(["first 1 a", "second 1 a", "second 2 b"], calls);
    }

    [Fact]
    public void CheckParentWalksAncestorsButNotTheNodeItself()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("root");
        var mid = rt.CreateObject("mid", root.Node);
        var leaf = rt.CreateObject("leaf", mid.Node);
        var other = rt.CreateObject("other");

        Assert.True(leaf.Node.CheckParent(mid.Node));
        Assert.True(leaf.Node.CheckParent(root.Node));
        Assert.False(leaf.Node.CheckParent(leaf.Node));
        Assert.False(leaf.Node.CheckParent(other.Node));
        Assert.False(root.Node.CheckParent(root.Node));
        Assert.False(leaf.Node.CheckParent(null));
    }

    [Fact]
    public void TopmostParentComponentIsTheHighestAncestorsAndIgnoresTheNodeItself()
    {
        // All three nested objects carry a Marker, so the result shows which one is picked: glass
        // passes over its own and the nearer one on door. The car has no ancestor and gets null
        // despite its own Marker.
        var rt = new Runtime();
        var car = rt.CreateObject("car");
        var carBody = car.AddComponent<Marker>();
        var door = rt.CreateObject("door", car.Node);
        door.AddComponent<Marker>();
        var glass = rt.CreateObject("glass", door.Node);
        glass.AddComponent<Marker>();

        Assert.Same(carBody, glass.Node.GetTopmostParentComponent<Marker>());
        Assert.Same(carBody, door.Node.GetTopmostParentComponent<Marker>());
        Assert.Null(car.Node.GetTopmostParentComponent<Marker>());
        Assert.Null(glass.Node.GetTopmostParentComponent<OtherMarker>());
    }

    [Fact]
    public void SetActiveOnAComponentSwitchesItsObject()
    {
        var rt = new Runtime();
        var marker = rt.CreateObject("thing").AddComponent<Marker>();
        marker.SetActive(false);
        Assert.False(marker.Object.ActiveSelf);
        marker.SetActive(true);
        Assert.True(marker.Object.ActiveInHierarchy);
    }

    private sealed class Marker : Component
    {
    }

    private sealed class OtherMarker : Component
    {
    }
}
