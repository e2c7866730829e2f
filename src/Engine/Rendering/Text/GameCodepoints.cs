namespace CrashCourse.Engine.Rendering;

/// <summary>
/// Every character the game's texts use, so the default font atlas holds them all: printable ASCII, Latin-1 (× £
/// ¥ and accents), the currency and typographic marks, and the Chinese characters and full-width punctuation of
/// the game's own texts. A test checks that every CJK character in the game's sources is listed here.
/// </summary>
internal static class GameCodepoints
{
    /// <summary>The Chinese characters of the game's texts.</summary>
    internal const string Chinese =
        "一不个为买事以件价传使像入全关击到制前卡参发取口只可名图在地场型复大头始子存学完" +
        "局已币度开强当得成手找抽持按摄撞播支放教数新方无星显景最有机查检次正比没法漂点用" +
        "的相确示称移程窗第等类粒级经置能获表被要解认设评该请购车转辆过送速重量金钮锁镜零" +
        "需高";

    /// <summary>Full-width and CJK punctuation.</summary>
    internal const string ChinesePunctuation = "，。！？：；、（）《》「」";

    /// <summary>Marks outside Latin-1: euro, won, dashes, quotes, bullet, ellipsis, trade mark, arrows.</summary>
    internal const string Marks = "€₩–—‘’“”•…™←↑→↓";

    /// <summary>All of the above plus printable ASCII and Latin-1, each once, in ascending order.</summary>
    internal static int[] All { get; } = Build();

    /// <summary>Whether <paramref name="codepoint"/> comes from a CJK font rather than the Latin one.</summary>
    internal static bool IsCjk(int codepoint) =>
        codepoint is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF);

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++)
            set.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            set.Add(c);
        foreach (string text in (string[])[Marks, Chinese, ChinesePunctuation])
        {
            foreach (char c in text)
                set.Add(c);
        }
        return [.. set];
    }
}
