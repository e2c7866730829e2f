using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Engine.UI.Drawing;

/// <summary>One entry of the UI draw order: a canvas's batches or a renderer on a canvas, and the camera it is seen through (none: screen pixels).</summary>
internal readonly record struct UiDrawItem(Canvas? Canvas, CanvasBatcher? Batcher, Renderer? Renderer, Camera? Camera);
