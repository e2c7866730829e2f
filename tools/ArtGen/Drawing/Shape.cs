namespace CrashCourse.Tools.Art;

/// <summary>A signed distance in pixels from (x, y) to a shape's edge: negative inside.</summary>
public delegate double Shape(double x, double y);

/// <summary>A colour at (x, y) in pixels.</summary>
public delegate Rgba Paint(double x, double y);
