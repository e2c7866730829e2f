namespace CrashCourse.Services;

/// <summary>What the ad-mediation SDK says about a loaded or shown ad.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName);
