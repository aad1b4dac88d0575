using System.Collections;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>Base of the UI components: quick access to the element and its opacity group, and small attention effects.</summary>
public class UIElementBehaviour : Component
{
    [NotCopied] private OpacityGroup? cg;
    [NotCopied] protected Routine? shakeRoutine, pulseRoutine, twistRoutine;

    /// <summary>The component's own element.</summary>
    public RectElement RectT => Rect;

    /// <summary>The element's opacity group, added when it has none.</summary>
    public OpacityGroup CG
    {
        get
        {
            if (cg == null || !cg.IsAlive) cg = GetComponent<OpacityGroup>() ?? AddComponent<OpacityGroup>();
            return cg;
        }
    }

    /// <summary>Shakes sideways around <paramref name="origX"/>, then settles back on it.</summary>
    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        StopRoutine(shakeRoutine);
        shakeRoutine = StartRoutine(ShakeRun(origX, shakeAmount, shakeForce, shakeAnimDuration));
    }

    private IEnumerator ShakeRun(float origX, int amount, float force, float d)
    {
        for (var i = 0; i < amount; i++)
        {
            UIAnimation.PositionX(RectT, i % 2 == 0 ? origX - force : origX + force, d).Play();
            yield return new WaitSeconds(d);
        }
        UIAnimation.PositionX(RectT, origX, d).Play();
    }

    /// <summary>Swells to <paramref name="origScale"/> × <paramref name="pulseForce"/> and back, <paramref name="pulseAmount"/> times.</summary>
    public void Pulse(float origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopRoutine(pulseRoutine);
        pulseRoutine = StartRoutine(PulseRun(origScale, pulseAmount, pulseForce, pulseAnimDuration));
    }

    private IEnumerator PulseRun(float origScale, int amount, float force, float d)
    {
        var half = d * 0.5f;
        for (var i = 0; i < amount; i++)
        {
            UIAnimation.ScaleX(RectT, origScale * force, half).Play();
            UIAnimation.ScaleY(RectT, origScale * force, half).Play();
            yield return new WaitSeconds(half);
            UIAnimation.ScaleX(RectT, origScale, half).Play();
            UIAnimation.ScaleY(RectT, origScale, half).Play();
            yield return new WaitSeconds(half);
        }
    }

    /// <summary>Rocks about z between −<paramref name="twistForce"/> and +<paramref name="twistForce"/> degrees, then back to 0.</summary>
    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopRoutine(twistRoutine);
        twistRoutine = StartRoutine(TwistRun(twistAmount, twistForce, twistAnimDuration));
    }

    private IEnumerator TwistRun(int amount, float force, float d)
    {
        UIAnimation.RotationZ(RectT, 0f, -force, d).Play();
        yield return new WaitSeconds(d);
        for (var i = 0; i < amount; i++)
        {
            UIAnimation.RotationZ(RectT, i % 2 == 0 ? force : -force, d).Play();
            yield return new WaitSeconds(d);
        }
        UIAnimation.RotationZ(RectT, 0f, d).Play();
    }
}
