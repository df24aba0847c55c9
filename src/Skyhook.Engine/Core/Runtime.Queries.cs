/*
 * Searches the running scenes for components by type and for objects by tag or path, taking scenes
 * and their roots in order. Nothing is cached here, so each call walks the trees again and callers
 * should keep a result they need often. The list methods return a new list, empty when nothing
 * matches; the others stop at the first match and return null when there is none.
 */
namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>Every component of type T in the running scenes, hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in RunningScenes())
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(includeInactive, result);
        return result;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in RunningScenes())
            foreach (var root in scene.RootObjects)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null)
                    return c;
            }
        return null;
    }

    /// <summary>Active objects carrying this tag.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var scene in RunningScenes())
            foreach (var root in scene.RootObjects)
                foreach (var o in root.SelfAndDescendants())
                    if (o.ActiveInHierarchy && o.IsAlive && o.CompareTag(tag))
                        result.Add(o);
        return result;
    }

    /// <summary>
    /// Uses the same walk and test as FindObjectsWithTag, so it gives the first entry of that list
    /// without building it.
    /// </summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in RunningScenes())
            foreach (var root in scene.RootObjects)
                foreach (var o in root.SelfAndDescendants())
                    if (o.ActiveInHierarchy && o.IsAlive && o.CompareTag(tag))
                        return o;
        return null;
    }

    /// <summary>A root object of a running scene by name, then a path below it ("Car/Body").</summary>
    public SceneObject? Find(string path)
    {
        // Splits at the first slash only: "Car/Body/Wheel" becomes "Car" and "Body/Wheel", and the
        // rest goes to Node.Find whole.
        var parts = path.Split('/', 2);
        // Inactive roots match too, as only IsAlive is tested.
        foreach (var scene in RunningScenes())
            foreach (var root in scene.RootObjects)
                if (root.Name == parts[0] && root.IsAlive)
                    return parts.Length == 1 ? root : root.Node.Find(parts[1])?.Object;
        return null;
    }
}
