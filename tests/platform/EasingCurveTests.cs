/*
 * Checks the values an easing curve gives between, at and outside its keys. The table of cases
 * names a curve, a time and the expected value, and Make builds the named curve afresh for each
 * case. The remaining tests cover adding keys, curves with no key or a single key, and a time that
 * is not a number.
 */
using Quadrelle.Platform;
using Xunit;

namespace Quadrelle.Tests.Platform;

public class EasingCurveTests
{
    /// <summary>
    /// For example, easeInOut at 0.25 is 3 × 0.0625 − 2 × 0.015625 = 0.15625. In bump, 0.75 lies
    /// halfway from 1.5 to 1 and gives 1.25.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // straight line from (0, 0) to (1, 2)
        { "linear", 0f, 0f },
        { "linear", 0.25f, 0.5f },
        { "linear", 0.5f, 1f },
        { "linear", 1f, 2f },
        // flat tangents: smoothstep 3u² − 2u³
        { "easeInOut", 0.25f, 0.15625f },
        { "easeInOut", 0.5f, 0.5f },
        { "easeInOut", 0.75f, 0.84375f },
        // clamped outside the keys
        { "linear", -3f, 0f },
        { "linear", 7f, 2f },
        { "easeInOut", -0.1f, 0f },
        { "easeInOut", 1.5f, 1f },
        // three keys: (0,0) slope 0, (0.5, 1.5) slope 0, (1, 1) slope 0; overshoot is kept
        { "bump", 0.5f, 1.5f },
        { "bump", 0.25f, 0.75f },
        { "bump", 0.75f, 1.25f },
        // an outgoing tangent of 4 on (0,0)->(1,0): h10 at 0.5 is 0.125, times 4
        { "tangent", 0.5f, 0.5f },
    };

    /// <summary>
    /// The bump keys are passed out of order, so the constructor has to sort them by time. In
    /// tangent, the fourth Keyframe argument is the outgoing slope.
    /// </summary>
    private static EasingCurve Make(string name) => name switch
    {
        "linear" => EasingCurve.Linear(0f, 0f, 1f, 2f),
        "easeInOut" => EasingCurve.EaseInOut(0f, 0f, 1f, 1f),
        "bump" => new EasingCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f)),
        "tangent" => new EasingCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hermite_between_keys_and_clamps_outside(string curve, float time, float expected)
    {
        Assert.Equal(expected, Make(curve).Evaluate(time), 5);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_a_taken_time_replaces_it()
    {
        var c = EasingCurve.EaseInOut(0f, 0f, 2f, 1f);
        c.AddKey(new Keyframe(1f, 5f));
        // The curve already ends with a key at time 2, whose value 1 is replaced by 3; the late
        // time 9 then clamps to 3.
        c.AddKey(new Keyframe(2f, 3f));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(1f), 5);
        Assert.Equal(3f, c.Evaluate(9f), 5);
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new EasingCurve().Evaluate(0.3f));
        Assert.Equal(0.7f, new EasingCurve(new Keyframe(0.5f, 0.7f)).Evaluate(0.1f));
        Assert.Equal(0.7f, new EasingCurve(new Keyframe(0.5f, 0.7f)).Evaluate(0.9f));
        // NaN compares false with every number, so simple range checks do not catch it, yet the
        // result must be 0.
        Assert.Equal(0f, EasingCurve.Linear(0f, 0f, 1f, 1f).Evaluate(float.NaN));
    }
}
