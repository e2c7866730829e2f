using System.Numerics;

namespace CrashCourse.Engine.CameraRig;

/// <summary>A point a <see cref="SmoothPath"/> passes through, in the path's local space, with a roll in degrees about the path.</summary>
public readonly record struct PathWaypoint(Vector3 Position, float Roll = 0f);
