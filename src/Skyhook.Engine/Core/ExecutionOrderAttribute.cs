namespace Skyhook.Engine.Core;

/// <summary>
/// Components with a lower order are created (Awake, OnEnable) before the others of the same
/// activation batch. Registries and singletons use a negative order so that a scene whose
/// registry object comes after the objects that use it still registers the authored one.
/// Inherited, so every subclass of a singleton base is early too.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
