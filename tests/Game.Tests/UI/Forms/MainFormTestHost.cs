namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>The form test host with the shipped main form.</summary>
internal sealed class MainFormTestHost : FormTestHost
{
    public MainFormTestHost()
        : base("mainform")
    {
    }

    /// <summary>Opens the main form and runs until its slide-in ended.</summary>
    public MainForm OpenMainForm()
    {
        MainForm form = Open<MainForm>(FormType.MainForm);
        RunUntil(() => !form.IsSlidingIn);
        Run(2);
        return form;
    }

    public static T Panel<T>(MainForm form, Func<T, bool>? match = null)
        where T : StaticUIElement
    {
        foreach (StaticUIElement element in form.AllStaticElements)
        {
            if (element is T panel && (match is null || match(panel)))
                return panel;
        }
        throw new Xunit.Sdk.XunitException($"The main form has no {typeof(T).Name}.");
    }
}
