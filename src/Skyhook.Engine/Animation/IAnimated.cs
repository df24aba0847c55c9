namespace Skyhook.Engine.Animation;

/// <summary>Something the animation system advances once per frame while it is enabled.</summary>
internal interface IAnimated
{
    /// <summary>Moves on by <paramref name="dt"/> seconds of scaled time.</summary>
    void Advance(float dt);
}
