using CrashCourse.Framework.UI;

namespace CrashCourse.Framework.Tests.UI;

/// <summary>A form that writes every hook as "Name.Hook(args)" into one journal shared by all forms of a test.</summary>
internal sealed class JournalForm : UIFormLogic
{
    /// <summary>The hooks of every form, in call order; tests clear it.</summary>
    public static List<string> Journal { get; } = new();

    /// <summary>"Name.Hook" entries that throw after being written.</summary>
    public static HashSet<string> ThrowIn { get; } = new();

    /// <summary>Runs after every hook with the form and "Name.Hook"; tests clear it.</summary>
    public static Action<JournalForm, string>? AfterHook { get; set; }

    /// <summary>Forms see the inner data of a <see cref="Wrapper"/> in their open hook.</summary>
    protected internal override object? GetOpenUserData(object? userData) => userData is Wrapper wrapper ? wrapper.Inner : userData;

    protected internal override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Write($"Init({userData})", "Init");
    }

    protected internal override void OnRecycle()
    {
        base.OnRecycle();
        Write("Recycle", "Recycle");
    }

    protected internal override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Write($"Open({userData})", "Open");
    }

    protected internal override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Write($"Close({isShutdown},{userData})", "Close");
    }

    protected internal override void OnPause()
    {
        base.OnPause();
        Write("Pause", "Pause");
    }

    protected internal override void OnResume()
    {
        base.OnResume();
        Write("Resume", "Resume");
    }

    protected internal override void OnCover()
    {
        base.OnCover();
        Write("Cover", "Cover");
    }

    protected internal override void OnReveal()
    {
        base.OnReveal();
        Write("Reveal", "Reveal");
    }

    protected internal override void OnRefocus(object? userData)
    {
        base.OnRefocus(userData);
        Write($"Refocus({userData})", "Refocus");
    }

    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Write($"Update({elapseSeconds},{realElapseSeconds})", "Update");
    }

    protected internal override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        Write($"Depth({uiGroupDepth},{depthInUIGroup})", "Depth");
    }

    private void Write(string entry, string hook)
    {
        Journal.Add(GameObject.Name + "." + entry);
        string key = GameObject.Name + "." + hook;
        if (ThrowIn.Contains(key))
            throw new InvalidOperationException($"{GameObject.Name} broke in {hook}");
        AfterHook?.Invoke(this, key);
    }
}

/// <summary>An open request object a game layer would unwrap for its forms.</summary>
internal sealed record Wrapper(string Inner)
{
    public override string ToString() => "wrapper";
}
