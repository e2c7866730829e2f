namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Draw orders: opaque by queue, then shader and material (fewer state changes), then near to far; transparent by
/// queue, sorting order, then far to near. Comparisons, not comparers: sorting with those allocates nothing.
/// </summary>
internal static class DrawItemComparers
{
    public static readonly Comparison<DrawItem> Opaque = CompareOpaque;
    public static readonly Comparison<DrawItem> Transparent = CompareTransparent;

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        int c = a.RenderQueue.CompareTo(b.RenderQueue);
        if (c == 0)
            c = a.StateKey.CompareTo(b.StateKey);
        if (c == 0)
            c = a.MaterialKey.CompareTo(b.MaterialKey);
        if (c == 0)
            c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        int c = a.RenderQueue.CompareTo(b.RenderQueue);
        if (c == 0)
            c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c == 0)
            c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
