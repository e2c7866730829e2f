using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>One vertex of a UI mesh: a position in the graphic's local space (canvas units), a colour and two UV channels.</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector2 Uv0, Vector2 Uv1);
