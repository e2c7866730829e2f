using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Ramps the alpha of a material's "_Color" again and again: a flowing light on a garage object. Each frame the alpha
/// grows by <see cref="flowAlphaSpeed"/> × frame time until it reaches <see cref="flowAplhaEnd"/>; the next frame it
/// restarts at <see cref="flowAplhaStart"/> without drawing. The first ramp starts from wherever the alpha was (0 at
/// first). Nothing in the game refers to it.
/// </summary>
public sealed class MergeFlowLight : Behaviour
{
    private static readonly int color = Shader.PropertyToID("_Color");

    internal Material? mergeLightMaterial = null;
    internal Color flowColor = Color.White;
    internal float flowAplhaStart = 0.5f;
    internal float flowAplhaEnd = 1f;
    internal float flowOnceTime = 0.5f;

    [NonSerialized]
    internal float flowAlpha;
    [NonSerialized]
    internal float flowAlphaSpeed;
    // Never made: the pause between two ramps is one frame.
    [NonSerialized]
    internal WaitForSeconds? waitForSeconds;
    [NonSerialized]
    private Routine? flowRoutine;

    protected override void OnEnable()
    {
        flowAlphaSpeed = (flowAplhaEnd - flowAplhaStart) / flowOnceTime;
        flowRoutine = StartCoroutine(Flow());
    }

    protected override void OnDisable()
    {
        StopCoroutine(flowRoutine);
        flowRoutine = null;
    }

    private IEnumerator Flow()
    {
        while (true)
        {
            if (flowAlpha >= flowAplhaEnd)
            {
                flowAlpha = flowAplhaStart;
                yield return waitForSeconds;
                continue;
            }
            flowAlpha += Time.DeltaTime * flowAlphaSpeed;
            flowColor = flowColor.WithAlpha(flowAlpha);
            if (mergeLightMaterial is not null)
                mergeLightMaterial.SetColor(color, flowColor);
            yield return null;
        }
    }
}
