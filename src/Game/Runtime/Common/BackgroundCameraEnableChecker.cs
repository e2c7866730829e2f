namespace CrashCourse.Game;

/// <summary>At its first activation, stays enabled only on a screen wider than 9:16.</summary>
public sealed class BackgroundCameraEnableChecker : Behaviour
{
    protected override void Awake()
    {
        Enabled = CommonUtility.IsWidthLayout;
    }
}
