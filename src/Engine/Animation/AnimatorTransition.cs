namespace CrashCourse.Engine.Animation;

/// <summary>
/// A move between states: from <see cref="From"/> ("" = any state) to <see cref="To"/> when <see cref="Trigger"/>
/// is set, or, with no trigger, when the from-state's clip ends. In files: <c>{ "from", "to", "trigger" }</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private string from = "";
    private string to = "";
    private string trigger = "";

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string from, string to, string trigger)
    {
        this.from = from;
        this.to = to;
        this.trigger = trigger;
    }

    public string From
    {
        get => from ?? "";
        set => from = value;
    }

    public string To
    {
        get => to ?? "";
        set => to = value;
    }

    public string Trigger
    {
        get => trigger ?? "";
        set => trigger = value;
    }
}
