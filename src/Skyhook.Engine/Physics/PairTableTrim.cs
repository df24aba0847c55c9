using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Jitter2;
using Jitter2.Collision;

namespace Skyhook.Engine.Physics;

/// <summary>
/// Keeps the broad phase's table of potential pairs sized to what it holds. The library scans
/// that whole table every step and never lets it shrink below 16 384 slots, which alone costs a
/// world of one car 13 to 18 microseconds a step. After each step this trims the table to eight
/// slots per pair it has held lately (at least <see cref="MinimumSlots"/>, at most the library's
/// own size) through the set's own rehash; the library grows it again by itself when pairs are
/// added. Sizing for the recent peak rather than the count of the moment keeps a table whose
/// pairs come and go as cars drive over a mesh from being cut and regrown, so a steady world
/// allocates nothing. Nothing changes while the world is stepping, and the library's own load
/// rule (at most one pair per two slots) holds.
/// </summary>
/// <remarks>
/// It reaches into private members of one library version. At start-up it checks that version,
/// those members and their shapes, and a trial resize; when anything differs it does not apply,
/// the world says why once, and every step takes the library's plain path.
/// </remarks>
internal sealed class PairTableTrim
{
    /// <summary>Fewest slots the table is cut to: room for the pairs of a few cars on a mesh road without regrowing.</summary>
    public const int MinimumSlots = 512;

    /// <summary>Slots kept per pair: the table grows again (to the library's floor) only once the pairs have quadrupled.</summary>
    public const int SlotsPerPair = 8;

    /// <summary>Share of the recent peak of pairs kept from one step to the next while the pairs stay near it (halves in about two minutes).</summary>
    public const float PeakKept = 0.9999f;

    /// <summary>... and while there are far fewer (a sixty-fourth), as after the flood of pairs a scene's first steps bring (halves in 0.7 s).</summary>
    public const float PeakDropped = 0.98f;

    private const int FarFewer = 64;

    /// <summary>What the trim expects to find inside the library.</summary>
    internal sealed record Layout(
        string LibraryVersion,       // informational version of the library, without the commit
        string TreeField,            // the dynamic tree's field holding the pair set
        string SetType,              // full name of the pair set's type
        string SlotsField,           // the set's slot array
        string CountField,           // the set's number of pairs
        string ResizeMethod,         // the set's rehash into a table of a given size
        string FloorConstant,        // the set's smallest table size
        int Floor);                  // its value

    /// <summary>The library build this was written against.</summary>
    public static readonly Layout Known = new("2.13.0", "potentialPairs", "Jitter2.Collision.PairHashSet", "Slots", "count", "Resize", "MinimumSize", 16384);

    private readonly DynamicTree _tree;
    private readonly Accessors _access;
    private float _recentPeak;

    private readonly int _floor;

    private PairTableTrim(DynamicTree tree, Accessors access, int floor)
    {
        _tree = tree;
        _access = access;
        _floor = floor;
    }

    /// <summary>Slots in the table now.</summary>
    public int Slots => _access.SlotCount(_access.Set(_tree));

    /// <summary>Pairs the table holds now.</summary>
    public int Pairs => _access.PairCount(_access.Set(_tree));

    /// <summary>The trim for <paramref name="world"/>, or null and the reason when the library is not what it expects.</summary>
    public static PairTableTrim? TryCreate(World world, Layout layout, out string reason)
    {
        var access = Accessors.Find(layout, out reason);
        if (access is null)
            return null;
        var trim = new PairTableTrim(world.DynamicTree, access, layout.Floor);
        if (!trim.TrialResize(out reason))
            return null;
        reason = "";
        return trim;
    }

    /// <summary>Cuts the table down when it has far more room than the pairs of late have needed. Call between steps only.</summary>
    public void Fit()
    {
        object set = _access.Set(_tree);
        int slots = _access.SlotCount(set);
        int pairs = _access.PairCount(set);
        _recentPeak = MathF.Max(pairs, _recentPeak * (pairs * FarFewer < _recentPeak ? PeakDropped : PeakKept));
        // A busy world, one that needs the library's own size or more, is left as the library keeps it.
        int wanted = SizeFor((int)MathF.Ceiling(_recentPeak));
        if (wanted < _floor && slots > 2 * wanted)
        {
            _access.Resize(set, wanted);
        }
    }

    /// <summary>The table size kept for <paramref name="pairs"/> pairs: a power of two, eight slots per pair, at least <see cref="MinimumSlots"/>.</summary>
    public static int SizeFor(int pairs)
    {
        long wanted = Math.Max((long)pairs * SlotsPerPair, MinimumSlots);
        return wanted >= 1 << 30 ? 1 << 30 : (int)BitOperations.RoundUpToPowerOf2((uint)wanted);
    }

    // The rehash must keep every pair and leave a table of the asked size; checked once on the new world.
    private bool TrialResize(out string reason)
    {
        object set = _access.Set(_tree);
        int pairs = _access.PairCount(set);
        int size = SizeFor(pairs);
        try
        {
            _access.Resize(set, size);
        }
        catch (Exception e)
        {
            reason = $"a trial resize failed ({e.GetType().Name}: {e.Message})";
            return false;
        }
        if (_access.SlotCount(set) != size || _access.PairCount(set) != pairs)
        {
            reason = "a trial resize did not give a table of the asked size";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Accessors of the library's private members, found once per layout and emitted as small
    /// methods, so a call per step costs a field read and allocates nothing.
    /// </summary>
    private sealed class Accessors
    {
        public required Func<DynamicTree, object> Set { get; init; }
        public required Func<object, int> SlotCount { get; init; }
        public required Func<object, int> PairCount { get; init; }
        public required Action<object, int> Resize { get; init; }

        private static readonly Dictionary<Layout, (Accessors? Access, string Reason)> Found = new();

        public static Accessors? Find(Layout layout, out string reason)
        {
            lock (Found)
            {
                if (!Found.TryGetValue(layout, out var entry))
                {
                    var access = Build(layout, out string why);
                    Found[layout] = entry = (access, why);
                }
                reason = entry.Reason;
                return entry.Access;
            }
        }

        private static T Emit<T>(string name, Type result, Type[] parameters, Action<ILGenerator> body) where T : Delegate
        {
            var method = new DynamicMethod(name, result, parameters, typeof(PairTableTrim).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            body(il);
            il.Emit(OpCodes.Ret);
            return (T)method.CreateDelegate(typeof(T));
        }

        private static Accessors? Build(Layout layout, out string reason)
        {
            const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var library = typeof(World).Assembly;
            string version = library.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "?";
            if (version != layout.LibraryVersion)
            {
                reason = $"the physics library is version {version}, not {layout.LibraryVersion}";
                return null;
            }
            var setType = library.GetType(layout.SetType);
            if (setType is null)
            {
                reason = $"the library has no type {layout.SetType}";
                return null;
            }
            var treeField = typeof(DynamicTree).GetField(layout.TreeField, Instance);
            if (treeField is null || treeField.FieldType != setType)
            {
                reason = $"the dynamic tree has no field {layout.TreeField} of type {setType.Name}";
                return null;
            }
            var slots = setType.GetField(layout.SlotsField, Instance);
            var count = setType.GetField(layout.CountField, Instance);
            var resize = setType.GetMethod(layout.ResizeMethod, Instance, [typeof(int)]);
            var floor = setType.GetField(layout.FloorConstant, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            if (slots is null || !slots.FieldType.IsArray || count is null || count.FieldType != typeof(int) || resize is null || resize.ReturnType != typeof(void))
            {
                reason = $"{setType.Name} no longer has the members {layout.SlotsField}, {layout.CountField} and {layout.ResizeMethod}(int)";
                return null;
            }
            if (floor is not { IsLiteral: true } || floor.GetRawConstantValue() is not int value || value != layout.Floor)
            {
                reason = $"{setType.Name}.{layout.FloorConstant} is not {layout.Floor}";
                return null;
            }

            reason = "";
            return new Accessors
            {
                Set = Emit<Func<DynamicTree, object>>("PairSet", typeof(object), [typeof(DynamicTree)], il =>
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Ldfld, treeField);
                }),
                SlotCount = Emit<Func<object, int>>("PairSlots", typeof(int), [typeof(object)], il =>
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, setType);
                    il.Emit(OpCodes.Ldfld, slots);
                    il.Emit(OpCodes.Ldlen);
                    il.Emit(OpCodes.Conv_I4);
                }),
                PairCount = Emit<Func<object, int>>("PairCount", typeof(int), [typeof(object)], il =>
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, setType);
                    il.Emit(OpCodes.Ldfld, count);
                }),
                Resize = Emit<Action<object, int>>("PairResize", typeof(void), [typeof(object), typeof(int)], il =>
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, setType);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, resize);
                }),
            };
        }
    }
}
