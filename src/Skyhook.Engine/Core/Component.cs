using System.Collections;

namespace Skyhook.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. The runtime calls the lifecycle hooks:
/// Awake and OnEnable when the object becomes active (synchronously), Start once before the first
/// step or frame, FixedUpdate each physics step, Update each frame, LateUpdate after all updates,
/// OnDisable when disabled or deactivated, OnDestroy when destroyed (only if Awake ran).
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _object;
    private bool _enabled = true;
    private List<Sequence>? _sequences;

    // Lifecycle state, owned by the runtime.
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // OnEnable ran and OnDisable has not yet
    internal bool StartPending;
    internal int FixedSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public SceneNode Node => Object.Node;

    public Runtime Runtime => Object.Runtime;

    public Time Time => Object.Runtime.Time;

    public Log Log => Object.Runtime.Log;

    public override string Name
    {
        get => _object?.Name ?? base.Name;
        set { if (_object is not null) _object.Name = value; else base.Name = value; }
    }

    /// <summary>A disabled component gets no per-step or per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_object is not null)
                Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && Live && !IsDestroyPending;

    internal void Attach(SceneObject owner)
    {
        _object = owner;
        TypeInfo = ComponentTypeInfo.For(GetType());
    }

    // ---- lifecycle hooks ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application window gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }

    // The runtime calls the hooks through these, so subclasses anywhere override them as plain protected methods.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    // ---- physics reports ----
    // Collision reports go to the components on the object of the body that owns the touching
    // collider (or the collider's own object when it has no body). A report object is reused:
    // copy what you keep beyond the call.

    protected virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected virtual void OnCollisionStay(Physics.Collision collision) { }
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    protected virtual void OnTriggerStay(Physics.Collider other) { }
    protected virtual void OnTriggerExit(Physics.Collider other) { }

    /// <summary>A joint on this object broke under <paramref name="breakForce"/> (N); the joint is destroyed after this call.</summary>
    protected virtual void OnJointBreak(float breakForce) { }

    internal void RunOnCollisionEnter(Physics.Collision c) => OnCollisionEnter(c);
    internal void RunOnCollisionStay(Physics.Collision c) => OnCollisionStay(c);
    internal void RunOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Physics.Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);
    internal void RunOnJointBreak(float breakForce) => OnJointBreak(breakForce);

    // ---- convenience lookups ----

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        Object.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Object.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    public void Destroy(EngineObject target) => Runtime.Destroy(target);

    // ---- timed sequences ----

    /// <summary>
    /// Starts a timed sequence: its body runs at once up to its first wait. The sequence stops
    /// when this component is disabled or destroyed or its object deactivated.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Error($"[{Name}] cannot start a timed sequence: {GetType().Name} is inactive or disabled.");
            return seq;
        }
        (_sequences ??= new List<Sequence>()).Add(seq);
        Runtime.Sequences.Begin(seq);
        return seq;
    }

    /// <summary>Stops one sequence of this component; a handle that no longer runs is ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null || sequence.Owner != this)
            return;
        Runtime.Sequences.Stop(sequence);
    }

    /// <summary>Stops every sequence of this component, nested ones included.</summary>
    public void StopAllSequences()
    {
        if (_sequences is null || _sequences.Count == 0)
            return;
        for (int i = _sequences.Count - 1; i >= 0; i--)
            if (i < _sequences.Count)
                Runtime.Sequences.Stop(_sequences[i]);
        _sequences.Clear();
    }

    public int RunningSequenceCount => _sequences?.Count ?? 0;

    internal void ForgetSequence(Sequence s) => _sequences?.Remove(s);

    // ---- delayed calls ----

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time (cancelled only by destroy).</summary>
    public void Invoke(Action action, float delay) => Runtime.Delayed.Schedule(this, action, delay);

    internal void MovedInSet(ComponentSet set, int newSlot) => Runtime.OnComponentMovedInSet(this, set, newSlot);
}
