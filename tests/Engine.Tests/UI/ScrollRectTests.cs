/*
 * Checks how a ScrollRect drags, springs back, coasts and clamps when run by a real frame loop.
 * The constructor builds the list in a HeadlessHost that reads its input from a TestPointerSource.
 * Tests set the pointer's state and then run frames, since input reaches the list only when a
 * frame polls it. The content's AnchoredPosition.Y is the measure: 0 at the top, 600 at the
 * bottom, negative when pulled past the top.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.UI;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;

namespace CrashCourse.Engine.Tests.UI;

/// <summary>A 400×400 vertical list at the centre of a 1000×1000 screen, its 1000-tall content anchored at the top.</summary>
[Collection(HostCollection.Name)]
public sealed class ScrollRectTests : IDisposable
{
    private static readonly Vector2 Centre = new(500f, 500f);
    private readonly HeadlessHost host;
    private readonly TestPointerSource pointer = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        host = new HeadlessHost { InputSource = pointer };
        Screen.Set(1000, 1000);
        Canvas canvas = OverlayCanvas("Canvas");
        Image view = Panel(canvas, "View", Vector2.Zero, new(400, 400));
        view.GameObject.AddComponent<RectMask2D>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Stretched to the view's width and hung from its top edge. The scroll range is 1000 - 400
        // = 600 units.
        content = Rect(view, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.Content = content;
        pointer.Position = Centre;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_elastic_edge_resists_the_pull_and_springs_back_after_the_release()
    {
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        Press();
        for (int i = 1; i <= 10; i++)
            MoveTo(Centre - new Vector2(0, 30 * i));
        float pulled = content.AnchoredPosition.Y;
        // 300 px past the top edge shows as about 117 through the rubber band.
        Assert.InRange(pulled, -120f, -110f);

        Release();
        // The first of these frames delivers the release. After twelve the content must be at
        // least halfway back but not yet at the edge.
        Frames(12);
        Assert.InRange(content.AnchoredPosition.Y, pulled / 2f, -0.01f);
        for (int i = 0; i < 48; i++)
        {
            host.RunFrame();
            Assert.True(content.AnchoredPosition.Y <= 1e-3f, "the spring does not overshoot the edge");
        }
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // A normalized position of 1 is the top of the list, and the last reported value has to
        // agree with it.
        Assert.Equal(1f, reported[^1].Y, 3);
    }

    [Fact]
    public void After_a_flick_inertia_carries_the_content_on_slowing_to_a_stop()
    {
        Press();
        for (int i = 1; i <= 10; i++)
            MoveTo(Centre + new Vector2(0, 10 * i));
        // The content moves by the pointer's full 100 pixels, so the distance needed to start the
        // drag is not lost.
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        Release();

        float last = content.AnchoredPosition.Y;
        // Lets the first step pass whatever its size; after that no step may exceed the one before
        // by more than 0.001.
        float lastStep = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            host.RunFrame();
            float step = content.AnchoredPosition.Y - last;
            Assert.True(step >= 0f && step <= lastStep + 1e-3f, $"frame {i}: step {step} after {lastStep}");
            last = content.AnchoredPosition.Y;
            lastStep = step;
        }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Inertia has to add at least 100 to the 100 dragged, yet stop short of 600, so the bottom
        // edge plays no part in the slowing.
        Assert.InRange(last, 200f, 600f);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void A_clamped_list_stops_at_its_edges_and_the_wheel_scrolls_it()
    {
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 50f;
        Press();
        MoveTo(Centre - new Vector2(0, 100));
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Release();
        // Release only stores a request, so frames have to run for the drag to end before the
        // wheel is used.
        Frames(2);

        pointer.Scroll(new Vector2(0, -2));
        host.RunFrame();
        // Two notches at a sensitivity of 50 give 100. The next fifty ask for 2500 more and are
        // cut off at 600.
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
        pointer.Scroll(new Vector2(0, -50));
        host.RunFrame();
        Assert.Equal(600f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
    }

    private void Press()
    {
        // This frame brings the pointer to its position before the next one presses it.
        host.RunFrame();
        pointer.Press();
        host.RunFrame();
    }

    private void MoveTo(Vector2 position)
    {
        pointer.Position = position;
        host.RunFrame();
    }

    /// <summary>
    /// Runs no frame, so a caller can still read the state from before the release.
    /// </summary>
    private void Release()
    {
        pointer.Release();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            host.RunFrame();
    }
}
