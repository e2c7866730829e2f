namespace CrashCourse.Tools.Sound;

/// <summary>One clip of the sound table: its id, file name, what it sounds like and how it is rendered.</summary>
/// <param name="Render">
/// Raw samples at <see cref="SoundSynthesizer.SampleRate"/>. For a loop: three periods of periodic sources, of which
/// the last is kept.
/// </param>
/// <param name="LoopSamples">Length of one loop period in samples; 0 for a one-shot.</param>
public sealed record ClipRecipe(int SoundId, string FileName, string Description, int LoopSamples, Func<double[]> Render)
{
    public bool IsLoop => LoopSamples > 0;
}
