/*
 * Turns changes of the active and enabled flags into Awake, OnEnable and OnDisable calls and into
 * membership of the update lists. A subtree change first sets the ActiveInHierarchy flags and
 * gathers the components in a batch, and only then runs hooks, so a hook sees the whole subtree
 * already switched. Hooks can change the tree again, so each component is checked once more just
 * before its turn. Awoken stays set after the first Awake, while Live follows each enable and
 * disable; Start is only queued here.
 */
namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>
    /// Brings the active-in-hierarchy state of <paramref name="o"/>'s subtree up to date and runs
    /// the hooks that the change calls for, before returning.
    /// </summary>
    internal void RefreshActivation(SceneObject o)
    {
        // A root has no parent to ask, so its scene decides; a root with no scene counts as
        // inactive.
        bool parentActive = o.Node.Parent is { } p ? p.Object.ActiveInHierarchy : o.Scene?.IsRunning == true;
        bool target = parentActive && o.ActiveSelf && !o.IsDestroyPending;
        if (target == o.ActiveInHierarchy)
            return;
        if (target)
        {
            var batch = new List<Component>();
            MarkActive(o, batch);
            RunActivationBatch(batch);
        }
        else
        {
            var batch = new List<Component>();
            MarkInactive(o, batch);
            // Components that were disabled, or that an earlier OnDisable in this batch already
            // switched off, are not live and get no second call.
            foreach (var c in batch)
                if (c.Live)
                    DisableLive(c);
        }
    }

    /// <summary>Activates every root of a scene that has just started running, as one batch.</summary>
    internal void ActivateScene(Scene scene)
    {
        // Sharing one batch lets an early component under the last root wake before ordinary ones
        // under the first.
        var batch = new List<Component>();
        foreach (var root in scene.RootObjects.ToArray())
            if (root.ActiveSelf && !root.IsDestroyPending && !root.ActiveInHierarchy)
                MarkActive(root, batch);
        RunActivationBatch(batch);
    }

    /// <summary>
    /// The caller must have checked that the parent is active. An inactive child ends the descent,
    /// so nothing below it joins the batch.
    /// </summary>
    private static void MarkActive(SceneObject o, List<Component> batch)
    {
        if (!o.ActiveSelf || o.IsDestroyPending || o.ActiveInHierarchy)
            return;
        o.ActiveInHierarchy = true;
        foreach (var c in o.Components)
            batch.Add(c);
        foreach (var child in o.Node.Children)
            MarkActive(child.Object, batch);
    }

    private static void MarkInactive(SceneObject o, List<Component> batch)
    {
        if (!o.ActiveInHierarchy)
            return;
        o.ActiveInHierarchy = false;
        foreach (var c in o.Components)
            batch.Add(c);
        foreach (var child in o.Node.Children)
            MarkInactive(child.Object, batch);
    }

    private void RunActivationBatch(List<Component> batch)
    {
        if (batch.Count == 0)
            return;
        // Early types (registries, singletons) first; otherwise hierarchy order. OrderBy is stable.
        IEnumerable<Component> ordered = batch;
        // Sorts only when some order is not 0. Orders 0, -10, 0 run as -10 first, then the two
        // zeros in hierarchy order.
        foreach (var c in batch)
        {
            if (c.TypeInfo.ExecutionOrder != 0)
            {
                ordered = batch.OrderBy(x => x.TypeInfo.ExecutionOrder).ToArray();
                break;
            }
        }
        foreach (var c in ordered)
            AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (!c.Object.ActiveInHierarchy || c.IsDestroyPending || !c.IsAlive)
            return;
        if (!c.Awoken)
        {
            // Set before the call, so an Awake that leads back here for the same component does
            // not run twice.
            c.Awoken = true;
            SafeCall(c, static x => x.RunAwake());
        }
        // Awake may have disabled, deactivated, destroyed or already enabled the component, so the
        // conditions are read afresh. A disabled component gets Awake but not OnEnable.
        if (c.Enabled && !c.Live && c.Object.ActiveInHierarchy && !c.IsDestroyPending)
            EnableLive(c);
    }

    private void EnableLive(Component c)
    {
        // Live and the list entries are in place before OnEnable runs, so a component that
        // disables itself there is taken out again by DisableLive.
        c.Live = true;
        var info = c.TypeInfo;
        if (info.HasFixedUpdate) _fixedUpdaters.Add(c, ref c.FixedSlot);
        if (info.HasUpdate) _updaters.Add(c, ref c.UpdateSlot);
        if (info.HasLateUpdate) _lateUpdaters.Add(c, ref c.LateSlot);
        // Switching a component off and on before its Start leaves one queue entry, not two.
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            _pendingStart.Add(c);
        }
        SafeCall(c, static x => x.RunOnEnable());
    }

    private void DisableLive(Component c)
    {
        c.Live = false;
        _fixedUpdaters.Remove(ref c.FixedSlot);
        _updaters.Remove(ref c.UpdateSlot);
        _lateUpdaters.Remove(ref c.LateSlot);
        c.StopAllSequences();
        SafeCall(c, static x => x.RunOnDisable());
    }

    internal void OnComponentAdded(SceneObject o, Component c)
    {
        if (o.ActiveInHierarchy)
            AwakeAndEnable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Object.ActiveInHierarchy || c.IsDestroyPending)
            return;
        if (c.Enabled)
        {
            // An Awake earlier in a batch can enable a component whose turn has not come; it wakes
            // now, and its later turn finds nothing left to do.
            if (!c.Awoken)
                AwakeAndEnable(c);
            else if (!c.Live)
                EnableLive(c);
        }
        else if (c.Live)
            DisableLive(c);
    }

    /// <summary>
    /// DisableLive removes by slot alone, so the stored slot must follow whenever a set moves a
    /// component.
    /// </summary>
    internal void OnComponentMovedInSet(Component c, ComponentSet set, int slot)
    {
        if (set == _fixedUpdaters) c.FixedSlot = slot;
        else if (set == _updaters) c.UpdateSlot = slot;
        else if (set == _lateUpdaters) c.LateSlot = slot;
    }

    internal void NotifyHierarchyChanged(SceneObject o)
    {
        foreach (var s in _systems)
            if (s is IHierarchyListener l)
                l.HierarchyChanged(o);
    }
}

/// <summary>A system that wants to hear when an object changes parent (physics compounds, for one).</summary>
public interface IHierarchyListener
{
    void HierarchyChanged(SceneObject o);
}
