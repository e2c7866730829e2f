using System.Numerics;

namespace CrashCourse.Engine.Rendering;

/// <summary>One named value of a material or property block: floats and ints in X, colours and vectors as XYZW.</summary>
internal readonly record struct MaterialProperty(int Id, MaterialPropertyType Type, Vector4 Value, Texture2D? Texture);
