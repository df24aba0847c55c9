namespace Skyhook.Engine.Animation;

/// <summary>A named state of an animator that plays a clip, once (holding its last pose) or looping.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";

    public TransformClip? Clip;

    public bool Loop;

    public AnimatorState()
    {
    }

    public AnimatorState(string name, TransformClip? clip, bool loop = false)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
    }
}
