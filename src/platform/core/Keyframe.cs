namespace Quadrelle.Platform;

/// <summary>One key of an <see cref="EasingCurve"/>: a value at a time and the slopes arriving and leaving.</summary>
public readonly struct Keyframe
{
    public float Time { get; }
    public float Value { get; }
    public float InTangent { get; }
    public float OutTangent { get; }

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}
