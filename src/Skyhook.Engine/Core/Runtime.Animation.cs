using Skyhook.Engine.Animation;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    private AnimationSystem? _animation;

    /// <summary>Timelines, animators, path followers and tweens, advanced once per frame in scaled time.</summary>
    public AnimationSystem Animation => _animation ??= AddSystem(new AnimationSystem());
}
