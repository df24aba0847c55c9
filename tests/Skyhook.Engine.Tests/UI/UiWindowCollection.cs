namespace Skyhook.Engine.Tests.UI;

/// <summary>
/// The UI window tests open a shown window of their own (to resize it and to send it input), so
/// they run apart from the shared hidden test window; raylib has one window per process and
/// collections like this one run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiWindowCollection
{
    public const string Name = "UI window";
}
