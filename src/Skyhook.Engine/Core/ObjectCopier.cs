/*
 * Duplicates a scene object tree in two passes: CopyStructure builds the new objects, nodes and
 * components and records old-to-new pairs, then CopyFields fills the components while Map uses
 * those pairs to redirect references. A field may point to something later in the tree, so no
 * field is copied until the pairs are complete. The maps last as long as the copier, so
 * Runtime.Instantiate makes a new one for each copy, then places the returned root and activates
 * it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyhook.Engine.Core;

/// <summary>
/// Copies an object tree with every component and its field values. References to objects,
/// components and nodes inside the copied tree point to the copies; references outside stay.
/// Lists, arrays and [Serializable] classes are copied deeply; fields marked [NonSerialized]
/// keep the values a fresh instance gives them; event subscriptions are not copied.
/// </summary>
internal sealed class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private readonly Runtime _runtime;
    private readonly Dictionary<SceneObject, SceneObject> _objects = new();
    private readonly Dictionary<Component, Component> _components = new();
    private readonly Dictionary<SceneNode, SceneNode> _nodes = new();
    /// <summary>
    /// Keyed by reference, not Equals: two equal but separate lists stay separate, and one list
    /// held by two fields is still one shared list in the copy.
    /// </summary>
    private readonly Dictionary<object, object> _deepCopies = new(ReferenceEqualityComparer.Instance);

    public ObjectCopier(Runtime runtime) => _runtime = runtime;

    public SceneObject Copy(SceneObject source, Scene scene)
    {
        var root = CopyStructure(source, scene, parent: null);
        // Stopping at Component leaves its own state, such as Awoken, Live and the update slots,
        // as the new instance has it, so the copy still gets its own Awake and Start.
        foreach (var (original, copy) in _components)
            CopyFields(original, copy, original.GetType(), stopAt: typeof(Component));
        return root;
    }

    /// <summary>
    /// Call after Copy; throws KeyNotFoundException for a component outside the copied tree or one
    /// already destroyed when the tree was copied.
    /// </summary>
    public Component MapComponent(Component original) => _components[original];

    private SceneObject CopyStructure(SceneObject source, Scene scene, SceneObject? parent)
    {
        var copy = new SceneObject(_runtime, source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Node.LocalScale = source.Node.LocalScale;
        copy.Node.SetLocalPose(source.Node.LocalPosition, source.Node.LocalRotation);
        if (parent is not null)
            copy.Node.AttachUnder(parent.Node);
        _objects[source] = copy;
        _nodes[source.Node] = copy.Node;

        foreach (var c in source.Components)
        {
            // No pair is recorded for a dead component, so a field that refers to it keeps the
            // original reference.
            if (!c.IsAlive)
                continue;
            // Running the constructor gives [NonSerialized] fields their starting values; a type
            // without a parameterless constructor throws here.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Attach(copy);
            cc.Enabled = c.Enabled;
            copy.AttachComponentRaw(cc);
            _components[c] = cc;
        }
        foreach (var child in source.Node.Children)
            if (child.Object.IsAlive)
                CopyStructure(child.Object, scene, copy);
        return copy;
    }

    private void CopyFields(object from, object to, Type type, Type? stopAt)
    {
        // Fields returns only what each type itself declares, so private fields of base classes
        // are reached by climbing the chain.
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in Fields(t))
                f.SetValue(to, Map(f.GetValue(from)));
        }
    }

#pragma warning disable SYSLIB0050 // [NonSerialized] is our "runtime state, not copied" marker, not formatter use.
    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => (f.Attributes & (FieldAttributes.NotSerialized | FieldAttributes.Literal)) == 0)
            .ToArray());
#pragma warning restore SYSLIB0050

    private object? Map(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject o:
                return _objects.TryGetValue(o, out var mo) ? mo : o;
            case Component c:
                return _components.TryGetValue(c, out var mc) ? mc : c;
            case SceneNode n:
                return _nodes.TryGetValue(n, out var mn) ? mn : n;
            case EngineObject:
                return value;
            // An event's backing field arrives here too; the null also replaces a handler that the
            // copy's constructor had set.
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (_deepCopies.TryGetValue(value, out var done))
            return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are mapped, so an array that contains itself, directly
            // or through its items, finds this copy instead of recursing forever.
            _deepCopies[value] = copy;
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Map(array.GetValue(i)), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            _deepCopies[value] = copy;
            foreach (var item in source)
                copy.Add(Map(item));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            // Without a parameterless constructor no initializer runs, so the skipped
            // [NonSerialized] fields stay zero or null.
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                ? ctor.Invoke(null)
                : RuntimeHelpers.GetUninitializedObject(type);
            _deepCopies[value] = copy;
            CopyFields(value, copy, type, stopAt: null);
            return copy;
        }
        return value;
    }
}
