using System.Numerics;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>
    /// Copies a template or a live object tree (a component copies its whole object tree and
    /// returns the copy's matching component). An active copy runs Awake and OnEnable before
    /// this returns; Start comes before its first update.
    /// </summary>
    public T Instantiate<T>(T original, SceneNode? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive)
            throw new ArgumentException($"Cannot copy '{original.Name}': it has been destroyed.", nameof(original));
        var sourceObject = original switch
        {
            SceneObject o => o,
            Component c => c.Object,
            _ => throw new ArgumentException($"Only scene objects and components can be copied, not {original.GetType().Name}.", nameof(original)),
        };

        var copier = new ObjectCopier(this);
        var scene = parent?.Object.Scene ?? _buildTarget ?? ActiveScene;
        var root = copier.Copy(sourceObject, scene);
        if (parent is null)
            scene.AddRoot(root);
        else
            root.Node.AttachUnder(parent);
        RefreshActivation(root);
        return original is Component oc ? (T)(EngineObject)copier.MapComponent(oc) : (T)(EngineObject)root;
    }

    /// <summary>Copies and places the copy at a world pose.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, SceneNode? parent = null) where T : EngineObject
    {
        // Place before waking so Awake sees the final pose.
        var sourceObject = original is Component c ? c.Object : (SceneObject)(EngineObject)original;
        bool wasActive = sourceObject.ActiveSelf;
        T copy;
        if (wasActive)
        {
            sourceObject.SetActiveSelfSilently(false);
            try
            {
                copy = Instantiate(original, parent);
            }
            finally
            {
                sourceObject.SetActiveSelfSilently(true);
            }
        }
        else
            copy = Instantiate(original, parent);
        var copyObject = copy is Component cc ? cc.Object : (SceneObject)(EngineObject)copy;
        copyObject.Node.SetPositionAndRotation(position, rotation);
        if (wasActive)
            copyObject.SetActive(true);
        return copy;
    }
}
