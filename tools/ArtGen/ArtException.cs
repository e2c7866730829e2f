namespace CrashCourse.Tools.Art;

/// <summary>A sprite that cannot be drawn on this machine (a missing font), with the reason.</summary>
public sealed class ArtException(string message) : Exception(message);
