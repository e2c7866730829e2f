namespace CrashCourse.Tools.Sound;

/// <summary>One partial of a struck tone: frequency ratio to the base, gain, decay time constant (s).</summary>
public readonly record struct Partial(double Ratio, double Gain, double Tau);
