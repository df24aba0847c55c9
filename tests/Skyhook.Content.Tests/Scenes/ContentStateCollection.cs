namespace Skyhook.Content.Tests;

/// <summary>Tests that load scenes touch class-wide state (the settings registry, the ground registry, the player) and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentStateCollection
{
    public const string Name = "Class-wide content state";
}
