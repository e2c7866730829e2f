using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>
/// A list of listeners called in the order they were added. A listener added or removed during
/// <see cref="Invoke"/> takes effect from the next call; each listener runs on its own (a throw is logged).
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Action[] next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added match, if any.</summary>
    public void RemoveListener(Action listener)
    {
        int index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
            return;
        Action[] next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        Action[] now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i]();
            }
            catch (Exception e)
            {
                Log.HookException(now[i].Method.DeclaringType?.Name ?? "UIEvent", now[i].Method.Name, e);
            }
        }
    }
}
