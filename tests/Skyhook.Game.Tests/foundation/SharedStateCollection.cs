namespace Skyhook.Game.Tests.Foundation;

/// <summary>Tests that touch class-wide state (the settings registry, singleton instances) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "Class-wide game state";
}
