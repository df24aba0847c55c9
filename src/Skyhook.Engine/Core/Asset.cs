namespace Skyhook.Engine.Core;

/// <summary>
/// Base of data assets authored in code and kept in the resources store (settings, AI
/// configurations). Assets are engine objects, so code can tell when one has been destroyed
/// and a cached reference has to be loaded again.
/// </summary>
public abstract class Asset : EngineObject
{
    protected Asset()
    {
        Name = GetType().Name;
    }
}
