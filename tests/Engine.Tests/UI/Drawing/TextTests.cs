/*
 * Checks text layout through its results: preferred sizes, alignment, best fit, line truncation
 * and content set from a span. Label puts a text on a new overlay canvas, and Bounds fills the
 * shared mesh builder from it and returns the box around the glyph vertices, which the tests
 * compare with the text's rectangle. Y grows upwards in that rectangle. The constructor resets
 * static state and fixes the screen at 1000 by 1000, so sizes do not depend on earlier tests.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;
using Xunit;
using static CrashCourse.Engine.Tests.UI.UiBuilder;

namespace CrashCourse.Engine.Tests.UI.Drawing;

[Collection(HostCollection.Name)]
public sealed class TextTests
{
    private readonly UIMeshBuilder builder = new();

    public TextTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        Screen.Set(1000, 1000);
    }

    [Fact]
    public void Preferred_sizes_come_from_the_font_and_height_follows_wrapping_at_the_rectangle_width()
    {
        Text text = Label("Crash Course", new(2000, 100), 40);
        float width = text.PreferredWidth;
        Assert.Equal(Font.Default.MeasureText("Crash Course", 40f).X, width, 2);
        // A loose sanity range for twelve characters: 200 to 480 units at size 40.
        Assert.True(width > 40f * 5f && width < 40f * 12f, $"width {width}");

        text.FontSize = 80;
        Assert.Equal(width * 2f, text.PreferredWidth, 1);
        float oneLine = text.PreferredHeight;

        // At 70 percent of its own width the text no longer fits on one line, but either word
        // does, so it wraps into exactly two.
        text.RectTransform.SizeDelta = new(text.PreferredWidth * 0.7f, 100);
        Assert.Equal(oneLine * 2f, text.PreferredHeight, 1);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(oneLine, text.PreferredHeight, 1);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Glyph_quads_sit_in_the_rectangle_by_the_alignment(TextAnchor anchor, float column, float row)
    {
        Text text = Label("Go!", new(400, 200), 40);
        text.Alignment = anchor;

        (Vector2 min, Vector2 max) = Bounds(text);

        Rect r = text.RectTransform.Rect;
        // Glyph shapes do not fill their line box, so the ink may sit up to 0.3 of the font size,
        // 12 units, away from the ideal place.
        float slack = 40f * 0.3f;
        // The space left over is shared out by the alignment: none of it lies left of the ink at
        // column 0, half at 0.5, all at 1. Row does the same from the bottom, so the upper row is
        // 1.
        float freeX = r.Width - (max.X - min.X);
        float freeY = r.Height - (max.Y - min.Y);
        Assert.InRange(min.X - r.X, freeX * column - slack, freeX * column + slack);
        Assert.InRange(min.Y - r.Y, freeY * row - slack, freeY * row + slack);
        Assert.Equal(Color.White, builder.GetVertex(0).Color);
    }

    [Fact]
    public void Best_fit_shrinks_a_long_text_into_its_rectangle_without_breaking_words_and_keeps_a_short_one_at_the_maximum()
    {
        Text text = Label("Short", new(600, 120), 40);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 60;
        text.PopulateMesh(builder);
        // Best fit goes by its own limits and not by FontSize, so the short text grows from 40 to
        // 60.
        Assert.Equal(60, text.FontSizeUsed);

        text.Content = "Watch a short video to double every coin of this run";
        (Vector2 min, Vector2 max) = Bounds(text);
        // Both limits are excluded, so the size must have been fitted and not merely clamped to 10
        // or 60.
        Assert.InRange(text.FontSizeUsed, 11, 59);
        Rect r = text.RectTransform.Rect;
        Assert.True(min.X >= r.X - 1f && max.X <= r.XMax + 1f && min.Y >= r.Y - 1f && max.Y <= r.YMax + 1f, $"{min}..{max} outside {r}");
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 2)]
    [InlineData(VerticalWrapMode.Overflow, 4)]
    public void Lines_past_the_rectangle_are_dropped_only_when_truncating(VerticalWrapMode mode, int lines)
    {
        Text text = Label("one\ntwo\nsix\nten", new(400, 100), 40);
        text.VerticalOverflow = mode;
        float lineHeight = text.PreferredHeight / 4f;

        (Vector2 min, Vector2 max) = Bounds(text);

        // The ink of n lines spans more than n - 1 line heights, but less than n, since the outer
        // lines do not fill theirs. Two lines thus give between 1 and 2 line heights.
        Assert.InRange(max.Y - min.Y, lineHeight * (lines - 1), lineHeight * lines);
    }

    [Fact]
    public void Characters_set_from_a_span_lay_out_like_the_string_and_change_nothing_when_repeated()
    {
        Text fromString = Label("12.5m", new(400, 100), 40);
        Text fromSpan = Label("", new(400, 100), 40);
        Span<char> chars = stackalloc char[8];
        "12.5m".AsSpan().CopyTo(chars);

        // Only the five characters written are passed; the buffer has eight.
        fromSpan.SetContent(chars[..5]);
        // Taken after the first call, so an unchanged version proves that setting equal characters
        // does not mark the vertices as changed.
        int version = fromSpan.VerticesVersion;
        fromSpan.SetContent("12.5m");

        Assert.Equal(version, fromSpan.VerticesVersion);
        Assert.Equal(Bounds(fromString), Bounds(fromSpan));
        Assert.Equal("12.5m", fromSpan.Content);
        fromSpan.Content = "7m";
        Assert.Equal("7m", fromSpan.Content);
        // Switching between the string property and the span call must not leave Content returning
        // an older text.
        fromSpan.SetContent("12.5m");
        Assert.Equal("12.5m", fromSpan.Content);
    }

    private static Text Label(string content, Vector2 size, int fontSize)
    {
        var obj = new GameObject("Label");
        obj.Transform.SetParent(OverlayCanvas("Canvas").Transform, worldPositionStays: false);
        obj.AddComponent<RectTransform>().SizeDelta = size;
        Text text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        return text;
    }

    private (Vector2 Min, Vector2 Max) Bounds(Text text)
    {
        text.PopulateMesh(builder);
        // Without vertices the loop would leave min and max at the float extremes, and the
        // comparisons would fail with a misleading message.
        Assert.True(builder.VertexCount > 0, "no glyphs");
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < builder.VertexCount; i++)
        {
            Vector3 p = builder.GetVertex(i).Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }
}
