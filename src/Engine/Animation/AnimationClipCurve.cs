using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Animation;

/// <summary>One curve of a clip: the object it drives by path below the animator ("" = the animator's own), and what.</summary>
public sealed record AnimationClipCurve(string Path, AnimatedProperty Property, AnimationCurve Curve);
