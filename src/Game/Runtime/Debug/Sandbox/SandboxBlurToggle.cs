using CrashCourse.Engine.Input;

namespace CrashCourse.Game;

/// <summary>Developer key: B fades the radial blur in, or out when it is on.</summary>
public sealed class SandboxBlurToggle : Behaviour
{
    public CameraBlurEffect? effect;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.B))
            return;
        if (!effect.Exists())
        {
            Log.Warning($"SandboxBlurToggle on '{GameObject.Path}' has no blur effect to toggle.");
            return;
        }
        if (effect!.Enabled)
            effect.BlurFadeOut();
        else
            effect.BlurFadeIn();
    }
}
