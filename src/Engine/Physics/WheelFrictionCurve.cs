namespace CrashCourse.Engine.Physics;

/// <summary>
/// Tyre grip against slip: rises from 0 to <c>extremumValue</c> at <c>extremumSlip</c>, falls to
/// <c>asymptoteValue</c> at <c>asymptoteSlip</c> and stays there. Values are friction coefficients (force per
/// newton of wheel load), all scaled by <c>stiffness</c>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The grip coefficient at the given slip (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= 0f || !(extremumSlip > 0f))
        {
            value = s <= 0f ? 0f : extremumValue;
        }
        else if (s < extremumSlip)
        {
            // Steepest at zero slip, flat at the peak.
            float t = s / extremumSlip;
            value = extremumValue * t * (2f - t);
        }
        else if (s < asymptoteSlip)
        {
            float t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            t = t * t * (3f - (2f * t));
            value = extremumValue + ((asymptoteValue - extremumValue) * t);
        }
        else
        {
            value = asymptoteValue;
        }

        return value * stiffness;
    }

    /// <summary>The most grip the curve gives, stiffness included.</summary>
    public readonly float Peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}
