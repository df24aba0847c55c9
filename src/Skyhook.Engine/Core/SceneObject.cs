namespace Skyhook.Engine.Core;

/// <summary>
/// A thing in a scene: name, tag, layer, active flag, its node in the hierarchy and its components.
/// Create objects through <see cref="Runtime.CreateObject"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Node = new SceneNode(this);
        Scene = scene;
    }

    public Runtime Runtime { get; }

    public SceneNode Node { get; }

    /// <summary>The scene this object belongs to (the asset store for templates).</summary>
    public Scene? Scene { get; private set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, and in a running scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Node.Parent?.Object;

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>
    /// Activating runs Awake and OnEnable of the newly active subtree before returning;
    /// deactivating runs OnDisable of every live component in it and stops their sequences.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        Runtime.RefreshActivation(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyPending)
            throw new InvalidOperationException($"Cannot add a component to '{Name}': it is being destroyed.");
        c.Attach(this);
        _components.Add(c);
        Runtime.OnComponentAdded(this, c);
        return c;
    }

    internal void AttachComponentRaw(Component c) => _components.Add(c);

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>First component assignable to T (class, base class or interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive)
                return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive)
                into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Self, then parents, nearest first. Inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var n = Node; n is not null; n = n.Parent)
        {
            if (!includeInactive && !n.Object.ActiveInHierarchy && n.Object.Scene?.IsAssetStore != true)
                continue;
            var c = n.Object.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Self, then descendants depth-first in pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveOrTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Node.Children)
        {
            var c = child.Object.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Self and descendants, depth-first pre-order, own object first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !IsActiveOrTemplate)
            return;
        GetComponents(into);
        foreach (var child in Node.Children)
            child.Object.GetComponentsInChildren(includeInactive, into);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>Every object of this subtree, pre-order, this one first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Node.Children)
            foreach (var o in child.Object.SelfAndDescendants())
                yield return o;
    }

    // Templates are never active; lookups inside them behave as if they were, so that a template's
    // fields can be wired and inspected like a live object's.
    private bool IsActiveOrTemplate => ActiveInHierarchy || (Scene?.IsAssetStore == true && ActiveSelfInTemplate());

    private bool ActiveSelfInTemplate()
    {
        for (var n = Node; n is not null; n = n.Parent)
            if (!n.Object._activeSelf)
                return false;
        return true;
    }

    internal void MoveToScene(Scene? scene)
    {
        foreach (var o in SelfAndDescendants())
            o.Scene = scene;
    }

    internal void OnParentChanged(bool wasActive) => Runtime.RefreshActivation(this);

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;
}
