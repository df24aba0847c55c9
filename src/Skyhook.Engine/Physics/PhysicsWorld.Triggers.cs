using System.Runtime.InteropServices;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Physics;

// Trigger reports, per collider pair, to both sides. The narrow phase notes every overlapping pair
// in which one collider is a trigger (and keeps it from producing contacts); each step the noted
// set is compared with the last one. A pair that was not tested because both sides sleep counts as
// still inside. Disabling a collider ends its pairs with an exit.
//
// A trigger turned solid while something overlaps it would push that body out at once; instead
// such pairs stay non-solid ("ghost" pairs, with no reports) until they separate.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, TriggerPair> _triggerIndex = new();
    private readonly List<TriggerPair> _triggerPairs = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly object _triggerLock = new();
    private int _ghostCount;
    private int _reportedPairs;

    private sealed class TriggerPair
    {
        public ulong Key;
        public Collider A = null!;
        public Collider B = null!;
        public bool Seen;
        public bool Inside;
        public bool Ghost;
        public bool Removed;
    }

    /// <summary>Collider pairs overlapping with a trigger right now.</summary>
    public int TriggerPairCount
    {
        get
        {
            int n = 0;
            foreach (var p in _triggerPairs)
                if (p.Inside && !p.Removed)
                    n++;
            return n;
        }
    }

    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    /// <summary>Called from the narrow phase for an overlapping pair with a trigger in it.</summary>
    internal void NoteTriggerOverlap(Collider a, Collider b)
    {
        ulong key = PairKey(a, b);
        lock (_triggerLock)
        {
            if (_triggerIndex.TryGetValue(key, out var p))
            {
                p.Seen = true;
                return;
            }
            p = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
            p.Key = key;
            (p.A, p.B) = a.Id < b.Id ? (a, b) : (b, a);
            p.Seen = true;
            p.Inside = false;
            p.Ghost = false;
            p.Removed = false;
            _triggerIndex[key] = p;
            _triggerPairs.Add(p);
        }
    }

    /// <summary>Called from the narrow phase for a solid pair: true keeps it from touching (a ghost pair).</summary>
    internal bool IsGhostPair(Collider a, Collider b)
    {
        if (_ghostCount == 0)
            return false;
        lock (_triggerLock)
        {
            if (_triggerIndex.TryGetValue(PairKey(a, b), out var p) && p.Ghost)
            {
                p.Seen = true;
                return true;
            }
        }
        return false;
    }

    private void ReportTriggers()
    {
        // Pairs found this step were added in whatever order the narrow phase met them (several
        // threads when stepping multithreaded): sort them by collider ids so reports come in the
        // same order every run.
        if (_reportedPairs < _triggerPairs.Count)
            CollectionsMarshal.AsSpan(_triggerPairs)[_reportedPairs..].Sort(PairOrder);
        int count = _triggerPairs.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _triggerPairs[i];
            if (p.Removed)
                continue;
            bool seen = p.Seen;
            p.Seen = false;
            if (p.Ghost)
            {
                if (!seen && !BothResting(p))
                    RemovePair(p);
                continue;
            }
            if (seen || (p.Inside && BothResting(p)))
            {
                bool enter = !p.Inside;
                p.Inside = true;
                SendTrigger(p, enter ? TriggerEvent.Enter : TriggerEvent.Stay);
            }
            else
            {
                if (p.Inside)
                    SendTrigger(p, TriggerEvent.Exit);
                RemovePair(p);
            }
        }
        CompactTriggerPairs();
        _reportedPairs = _triggerPairs.Count;
    }

    private static readonly Comparison<TriggerPair> PairOrder = static (a, b) => a.Key.CompareTo(b.Key);

    private static bool BothResting(TriggerPair p)
    {
        var a = HostBody(p.A);
        var b = HostBody(p.B);
        return a is not null && b is not null && !a.IsActive && !b.IsActive;
    }

    private void ExitTriggersOf(Collider c)
    {
        foreach (var p in _triggerPairs)
        {
            if (p.Removed || (p.A != c && p.B != c))
                continue;
            if (p.Inside && !p.Ghost)
                SendTrigger(p, TriggerEvent.Exit);
            RemovePair(p);
        }
    }

    private void TurnTriggerSolid(Collider c)
    {
        foreach (var p in _triggerPairs)
        {
            if (p.Removed || p.Ghost || (p.A != c && p.B != c))
                continue;
            if (p.A.IsTrigger || p.B.IsTrigger)
                continue; // the other side is still a trigger: the pair stays a trigger pair
            if (p.Inside)
                SendTrigger(p, TriggerEvent.Exit);
            p.Inside = false;
            p.Ghost = true;
            p.Seen = true;
            _ghostCount++;
        }
    }

    private void RemovePair(TriggerPair p)
    {
        if (p.Removed)
            return;
        p.Removed = true;
        if (p.Ghost)
            _ghostCount--;
        _triggerIndex.Remove(p.Key);
    }

    private void CompactTriggerPairs()
    {
        int w = 0;
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var p = _triggerPairs[i];
            if (p.Removed)
            {
                p.A = p.B = null!;
                _triggerPool.Push(p);
                continue;
            }
            _triggerPairs[w++] = p;
        }
        _triggerPairs.RemoveRange(w, _triggerPairs.Count - w);
    }

    private enum TriggerEvent { Enter, Stay, Exit }

    private void SendTrigger(TriggerPair p, TriggerEvent e)
    {
        SendTriggerTo(p.A, p.B, e);
        SendTriggerTo(p.B, p.A, e);
    }

    // The collider's own object hears it, and its body's object too when that is another object.
    private void SendTriggerTo(Collider self, Collider other, TriggerEvent e)
    {
        SendTriggerToObject(self.Object, other, e);
        var bodyObject = self.Host?.Object;
        if (bodyObject is not null && bodyObject != self.Object)
            SendTriggerToObject(bodyObject, other, e);
    }

    private void SendTriggerToObject(SceneObject target, Collider other, TriggerEvent e)
    {
        if (!target.IsAlive || (!target.ActiveInHierarchy && e != TriggerEvent.Exit))
            return;
        Action<Component, Collider> call = e switch
        {
            TriggerEvent.Enter => static (c, o) => c.RunOnTriggerEnter(o),
            TriggerEvent.Stay => static (c, o) => c.RunOnTriggerStay(o),
            _ => static (c, o) => c.RunOnTriggerExit(o),
        };
        Notify(target, other, call, "a trigger report");
    }
}
