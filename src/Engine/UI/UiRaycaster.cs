using System.Numerics;
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// Finds the graphics under a screen point: canvases from the top of <see cref="Canvas.DrawOrder"/> down, inside
/// each the hierarchy in reverse drawing order (later siblings and children first). Only active, enabled raycast
/// targets count; a canvas group that does not block raycasts hides its subtree (unless a group below ignores its
/// parents); a mask hides what lies outside its rectangle; a nested canvas that sorts on its own is tested in its
/// own turn. Reads layout as of the last <see cref="Canvas.UpdateCanvases"/>.
/// </summary>
internal static class UiRaycaster
{
    /// <summary>Adds the hits at <paramref name="screenPoint"/> to <paramref name="results"/>, topmost first; only the first when <paramref name="topOnly"/>.</summary>
    public static void Raycast(Vector2 screenPoint, List<RaycastResult>? results, bool topOnly, out RaycastResult top)
    {
        top = default;
        var walk = new Walk(screenPoint, results, topOnly);
        IReadOnlyList<Canvas> order = Canvas.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            Canvas canvas = order[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            walk.Begin(canvas);
            Transform root = canvas.Transform;
            // The walk starts at the canvas, so groups above a nested one would be missed; their
            // combined answer seeds it here.
            bool blocks = root.Parent is null || CanvasGroup.AllowsRaycasts(root.Parent);
            if (Visit(root, ref walk, blocks) && topOnly)
                break;
        }
        top = walk.Top;
    }

    /// <summary>
    /// Returns true for a hit on this node, or with TopOnly for one anywhere below it, which
    /// unwinds the recursion at once. Without TopOnly the children's results are ignored and the
    /// walk goes on.
    /// </summary>
    private static bool Visit(Transform node, ref Walk walk, bool blocks)
    {
        GameObject owner = node.GameObject;
        if (!owner.ActiveInHierarchy)
            return false;
        // The canvas being walked is exempt, or one with its own sorting would be skipped in its
        // own turn too.
        if (node != walk.Canvas.Transform && StartsOwnSorting(owner))
            return false;
        blocks = ApplyGroups(owner, blocks);
        RectTransform? mask = UiClipping.MaskRect(owner);
        if (mask is not null && !walk.Contains(mask, out _, out _))
            return false;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            if (Visit(node.GetChild(i), ref walk, blocks) && walk.TopOnly)
                return true;
        }
        // Checked only after the children, because a group below that ignores its parents can turn
        // blocking back on for its subtree.
        if (!blocks)
            return false;
        bool hit = false;
        // Goes from the last component to the first and stops at the first hit, so an object adds
        // at most one result.
        for (int i = owner.ComponentCount - 1; i >= 0; i--)
        {
            if (owner.GetComponentAt(i) is not Graphic graphic || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget)
                continue;
            RectTransform? rect = owner.GetComponent<RectTransform>();
            if (rect is null || !walk.Contains(rect, out Vector2 local, out Vector3 world))
                continue;
            if (!graphic.IsRaycastLocationValid(local))
                continue;
            walk.Add(graphic, world);
            hit = true;
            break;
        }
        return hit;
    }

    private static bool StartsOwnSorting(GameObject owner)
    {
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is Canvas canvas && canvas.IsActiveAndEnabled && canvas.OverrideSorting)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Combines the object's enabled groups with the inherited value. If the parents gave false, a
    /// blocking group still gives false, but one that also ignores its parents gives true.
    /// </summary>
    private static bool ApplyGroups(GameObject owner, bool blocks)
    {
        bool own = true;
        bool ignoreParents = false;
        bool any = false;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is not CanvasGroup group || !group.IsActiveAndEnabled)
                continue;
            any = true;
            own &= group.BlocksRaycasts;
            ignoreParents |= group.IgnoreParentGroups;
        }
        if (!any)
            return blocks;
        return ignoreParents ? own : blocks && own;
    }

    private struct Walk
    {
        private readonly Vector2 screenPoint;
        private readonly List<RaycastResult>? results;
        private Ray ray;
        private Camera? camera;
        private int count;

        public Walk(Vector2 screenPoint, List<RaycastResult>? results, bool topOnly)
        {
            this.screenPoint = screenPoint;
            this.results = results;
            TopOnly = topOnly;
            Canvas = null!;
        }

        public bool TopOnly { get; }

        public Canvas Canvas { get; private set; }

        public RaycastResult Top { get; private set; }

        public void Begin(Canvas canvas)
        {
            Canvas = canvas;
            camera = canvas.EventCamera;
            ray = UiCameraMath.ScreenPointToRay(camera, screenPoint);
        }

        /// <summary>
        /// Intersects the ray with the rectangle's own plane, so rotated rectangles work; an
        /// edge-on plane counts as a miss. With no camera the plane may lie behind the ray's
        /// origin, so elements at negative z can still be hit.
        /// </summary>
        public readonly bool Contains(RectTransform rect, out Vector2 local, out Vector3 world)
        {
            local = default;
            Transform t = rect.Transform;
            Vector3 normal = Vector3.Transform(Vector3.UnitZ, t.Rotation);
            if (!UiCameraMath.IntersectPlane(ray, t.Position, normal, camera is null, out world))
                return false;
            Vector3 inside = t.InverseTransformPoint(world);
            local = new Vector2(inside.X, inside.Y);
            return rect.Rect.Contains(local.X, local.Y);
        }

        public void Add(Graphic graphic, Vector3 world)
        {
            float distance = camera is null ? 0f : camera.WorldToViewportPoint(world).Z;
            var result = new RaycastResult(graphic.GameObject, graphic, Canvas, world, screenPoint, distance, Canvas.EffectiveSortingOrder, count++);
            if (count == 1)
                Top = result;
            results?.Add(result);
        }
    }
}
