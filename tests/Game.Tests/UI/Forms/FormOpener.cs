namespace CrashCourse.Game.Tests.UI.Forms;

internal static class FormOpener
{
    /// <summary>Opens <paramref name="formType"/> from its shipped asset and runs frames until it is open.</summary>
    public static T Open<T>(this UIHost host, int formType)
        where T : UIFormLogic
    {
        Task<T?> open = UIUtility.OpenFormAsync<T>(formType);
        host.RunUntil(() => open.IsCompleted, maxFrames: 10);
        return open.Result ?? throw new Xunit.Sdk.XunitException($"Form type {formType} did not open as a {typeof(T).Name}.");
    }

    /// <summary>Seconds of 60 frames a second, as whole frames.</summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * 60.0);
}
