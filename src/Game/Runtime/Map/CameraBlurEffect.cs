using CrashCourse.Engine.Routines;

namespace CrashCourse.Game;

/// <summary>
/// Holds the strength of the full-screen radial blur and fades it in and out. The blur pass draws while the
/// effect set as <see cref="Instance"/> is enabled, at <see cref="CurrentBlurWidth"/> (0 included). Fades run on
/// scaled time.
/// </summary>
public sealed class CameraBlurEffect : Behaviour
{
    private static CameraBlurEffect? instance;

    /// <summary>Full strength, the value a fade-in reaches.</summary>
    public float blurWidth = 1f;

    /// <summary>Seconds of the fade-in.</summary>
    public float blurFadeInDuration = 0.3f;

    /// <summary>Seconds of the fade-out.</summary>
    public float blurFadeOutDuration = 0.3f;

    private Routine? blurCoroutine;

    public float blurDirectionDivisor = 3f;

    private float currentBlurWidth;

    public Vector2 blurDirection;

    static CameraBlurEffect()
    {
        StaticResets.Register(nameof(CameraBlurEffect), static () => instance = null);
    }

    /// <summary>The effect the blur pass reads: the last one enabled. Never cleared, so check it still exists.</summary>
    public static CameraBlurEffect? Instance => instance;

    /// <summary>The strength the pass applies now.</summary>
    public float CurrentBlurWidth => currentBlurWidth;

    /// <summary>Switches the effect on and raises the strength from 0 to <see cref="blurWidth"/>; only while it is off.</summary>
    public void BlurFadeIn()
    {
        StopCoroutine(blurCoroutine);
        if (Enabled)
            return;
        Enabled = true;
        blurCoroutine = StartCoroutine(FadeIn());
    }

    /// <summary>Lowers the strength to 0, then switches the effect off; only while it is on.</summary>
    public void BlurFadeOut()
    {
        StopCoroutine(blurCoroutine);
        if (!Enabled)
            return;
        blurCoroutine = StartCoroutine(FadeOut());
    }

    protected override void OnEnable() => instance = this;

    private IEnumerator FadeIn()
    {
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            currentBlurWidth = blurWidth * Math.Clamp(timer / blurFadeInDuration, 0f, 1f);
            if (timer >= blurFadeInDuration)
            {
                blurCoroutine = null;
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator FadeOut()
    {
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            currentBlurWidth = blurWidth * (1f - Math.Clamp(timer / blurFadeOutDuration, 0f, 1f));
            if (timer >= blurFadeOutDuration)
            {
                blurCoroutine = null;
                Enabled = false;
                yield break;
            }
            yield return null;
        }
    }
}
