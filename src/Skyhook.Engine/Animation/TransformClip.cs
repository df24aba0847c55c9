namespace Skyhook.Engine.Animation;

/// <summary>Authored poses of several nodes over the same stretch of time.</summary>
[Serializable]
public sealed class TransformClip
{
    public List<TransformCurve> Curves = new();

    public TransformClip()
    {
    }

    public TransformClip(params TransformCurve[] curves) => Curves.AddRange(curves);

    /// <summary>Time of the last key of any curve, s.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (var c in Curves)
                length = MathF.Max(length, c.Length);
            return length;
        }
    }

    public void Apply(float time)
    {
        foreach (var c in Curves)
            c.Apply(time);
    }
}
