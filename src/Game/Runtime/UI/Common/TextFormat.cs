using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>Numbers written into labels in the current culture without making a string (labels that count every frame).</summary>
public static class TextFormat
{
    /// <summary>"{0:0.0}m" of <paramref name="metres"/>.</summary>
    public static void WriteDistance(Text text, float metres)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<char> buffer = stackalloc char[32];
        if (!metres.TryFormat(buffer, out int written, "0.0", CultureInfo.CurrentCulture) || written >= buffer.Length)
        {
            text.Content = string.Format(CultureInfo.CurrentCulture, "{0:0.0}m", metres);
            return;
        }
        buffer[written++] = 'm';
        text.SetContent(buffer[..written]);
    }

    /// <summary>The whole coins of <paramref name="value"/> (halves to even) as "{0}".</summary>
    public static void WriteCoinCount(Text text, float value)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<char> buffer = stackalloc char[16];
        int coins = (int)MathF.Round(value, MidpointRounding.ToEven);
        coins.TryFormat(buffer, out int written, default, CultureInfo.CurrentCulture);
        text.SetContent(buffer[..written]);
    }
}
