/*
 * Checks that the physics world keeps the Jitter2 library's table of potential pairs in proportion
 * to the pairs it holds, without changing the simulation. Pile builds a repeatable stack of boxes
 * to fill the table, and LibrarySlots and LibraryPairs read the true size and count by reflection,
 * independently of what the engine reports. Other tests compare trimmed and plain runs bit for
 * bit, and check that a library layout that does not match leaves the table alone.
 */
using System.Numerics;
using System.Reflection;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class PairTableTrimTests
{
    [Fact]
    public void TheTableFollowsThePairsItHolds()
    {
        var w = new PhysicsTestWorld();
        Assert.True(w.Physics.PairTableTrimmed);
        Assert.Equal(PairTableTrim.MinimumSlots, w.Physics.PairTableSlots);
        Assert.Equal(PairTableTrim.MinimumSlots, LibrarySlots(w.Physics));

        w.Ground();
        var boxes = Pile(w, 55);
        w.Runtime.RunFrames(30);
        int pairs = LibraryPairs(w.Physics), slots = LibrarySlots(w.Physics);
        // Guards the test itself: with too few pairs the table would never have had to grow.
        Assert.True(pairs > PairTableTrim.MinimumSlots / 2, $"only {pairs} pairs: the pile should have outgrown the smallest table");
        Assert.True(slots < 16384, $"{slots} slots: the table should stay below the library's own size");
        // The table must have at least two slots per pair and at most twice the computed size. For
        // 300 pairs SizeFor gives 4096, so 600 to 8192 slots would pass.
        Assert.InRange(slots, 2 * pairs, 2 * PairTableTrim.SizeFor(pairs));

        // Pairs that come and go keep their room for a while: the table follows the peak of late, not every dip.
        foreach (var box in boxes)
            w.Runtime.Destroy(box.Object);
        w.Runtime.RunFrames(3);
        // Three frames after the boxes are gone the size is unchanged; only the long run below
        // lets it shrink.
        Assert.Equal(slots, LibrarySlots(w.Physics));
        w.Runtime.RunFrames(300);
        Assert.InRange(LibrarySlots(w.Physics), PairTableTrim.MinimumSlots, 2 * PairTableTrim.MinimumSlots);
    }

    [Fact]
    public void ABusyWorldIsLeftAsTheLibraryKeepsIt()
    {
        var w = new PhysicsTestWorld();
        w.Ground();
        Pile(w, 400);
        w.Runtime.RunFrames(20);
        int pairs = LibraryPairs(w.Physics);
        // Confirms that the pile is busy enough: with eight slots per pair rounded up to a power
        // of two, 16384 slots are needed from 1025 pairs on.
        Assert.True(SizeNeeded(pairs) >= 16384, $"only {pairs} pairs");
        Assert.True(LibrarySlots(w.Physics) >= Math.Max(16384, 2 * pairs));
    }

    private static int SizeNeeded(int pairs) => PairTableTrim.SizeFor(pairs);

    // The table's size changes only the order in which pairs are visited; the deterministic
    // solver must come to the same poses either way.
    [Fact]
    public void TrimmedAndPlainTablesSimulateTheSame()
    {
        var trimmed = SettledPile(new PhysicsSettings());
        var plain = SettledPile(new PhysicsSettings { TrimPairTable = false });
        Assert.Equal(plain, trimmed);
    }

    /// <summary>
    /// Each row alters one item of the expected layout and keeps the others, so each mismatch alone
    /// must be enough to switch trimming off. The world must then report 0 slots, log one message
    /// and keep the library's 16384 slots.
    /// </summary>
    [Theory]
    [InlineData("another library version", "2.12.0", "potentialPairs", "Jitter2.Collision.PairHashSet", "Slots", "Resize", 16384)]
    [InlineData("a renamed tree field", "2.13.0", "pairs", "Jitter2.Collision.PairHashSet", "Slots", "Resize", 16384)]
    [InlineData("a renamed set type", "2.13.0", "potentialPairs", "Jitter2.Collision.PairSet", "Slots", "Resize", 16384)]
    [InlineData("a renamed slot array", "2.13.0", "potentialPairs", "Jitter2.Collision.PairHashSet", "Buckets", "Resize", 16384)]
    [InlineData("a renamed rehash", "2.13.0", "potentialPairs", "Jitter2.Collision.PairHashSet", "Slots", "Rehash", 16384)]
    [InlineData("another table floor", "2.13.0", "potentialPairs", "Jitter2.Collision.PairHashSet", "Slots", "Resize", 8192)]
    public void FallsBackToThePlainTableWhenTheLibraryNoLongerMatches(string change, string version, string treeField, string setType, string slots, string resize, int floor)
    {
        var layout = new PairTableTrim.Layout(version, treeField, setType, slots, "count", resize, "MinimumSize", floor);
        var w = new PhysicsTestWorld(new PhysicsSettings { PairTableLayout = layout });

        Assert.False(w.Physics.PairTableTrimmed, change);
        Assert.Equal(0, w.Physics.PairTableSlots);
        Assert.Single(w.Runtime.Log.Messages, m => m.Text.Contains("pair table is left as the library sizes it"));
        Assert.Equal(16384, LibrarySlots(w.Physics));

        // The plain path still simulates: a dropped box comes to rest on the ground.
        w.Ground();
        var box = w.DynamicBox("Box", new Vector3(0f, 2f, 0f), Vector3.One, 10f);
        w.Runtime.RunFrames(100);
        Assert.Equal(0.5f, box.Node.Position.Y, 1);
        Assert.Equal(16384, LibrarySlots(w.Physics));
    }

    /// <summary>
    /// Eight slots per pair, rounded up to a power of two and never below 512: 64 pairs need
    /// exactly 512, 65 need 520 and so get 1024.
    /// </summary>
    [Theory]
    [InlineData(0, 512)]
    [InlineData(64, 512)]
    [InlineData(65, 1024)]
    [InlineData(100, 1024)]
    [InlineData(3000, 32768)]
    public void KeepsEightPowerOfTwoSlotsPerPair(int pairs, int slots) => Assert.Equal(slots, PairTableTrim.SizeFor(pairs));

    /// <summary>
    /// Stacks boxes in layers of 5 by 5, relying on integer division for row and layer. Box 32 is
    /// in column 2, row 1, layer 1, at (2.1, 1.55, 1.05). The 1.05 spacing leaves 5 cm between unit
    /// boxes, so they start apart but close enough to make many pairs.
    /// </summary>
    private static List<RigidBody> Pile(PhysicsTestWorld w, int count)
    {
        var boxes = new List<RigidBody>();
        for (int i = 0; i < count; i++)
            boxes.Add(w.DynamicBox("Box " + i, new Vector3(i % 5 * 1.05f, 0.5f + i / 25 * 1.05f, i / 5 % 5 * 1.05f), Vector3.One, 10f));
        return boxes;
    }

    /// <summary>
    /// Returns the raw bits of each box's position and rotation, 60 x 7 = 420 values in creation
    /// order. Comparing bits allows no tolerance, so the smallest difference between two runs
    /// shows.
    /// </summary>
    private static uint[] SettledPile(PhysicsSettings settings)
    {
        var w = new PhysicsTestWorld(settings);
        w.Ground();
        var boxes = Pile(w, 60);
        w.Runtime.RunFrames(150);
        var bits = new List<uint>();
        foreach (var b in boxes)
        {
            var p = b.Node.Position;
            var q = b.Node.Rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                bits.Add(BitConverter.SingleToUInt32Bits(f));
        }
        return bits.ToArray();
    }

    // Read straight from the library, whatever the trim thinks.
    private static object PairSet(PhysicsWorld physics) =>
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(physics.World.DynamicTree)!;

    /// <summary>
    /// The slot array's length is the table's capacity, not the number of pairs in it. A field
    /// missing from the library makes this throw rather than return a wrong size.
    /// </summary>
    private static int LibrarySlots(PhysicsWorld physics)
    {
        var set = PairSet(physics);
        return ((Array)set.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(set)!).Length;
    }

    private static int LibraryPairs(PhysicsWorld physics)
    {
        var set = PairSet(physics);
        return (int)set.GetType().GetField("count", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(set)!;
    }
}
