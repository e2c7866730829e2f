/*
 * Keeps the listeners in an array whose contents don't change once it is in the field: adding and
 * removing build a new array and swap it in, so a call in progress goes on with the array it
 * started from.
 */
using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.UI;

/// <summary>A <see cref="UIEvent"/> whose listeners take a value.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Action<T>[] next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added match, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        int index = Array.LastIndexOf(listeners, listener);
        // A listener that was not added leaves the list as it is.
        if (index < 0)
            return;
        Action<T>[] next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        // Closes the gap: removing index 1 of 4 moves 4 - 1 - 1 = 2 later items down one place.
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        Action<T>[] now = listeners;
        for (int i = 0; i < now.Length; i++)
        {
            try
            {
                now[i](value);
            }
            catch (Exception e)
            {
                Log.HookException(now[i].Method.DeclaringType?.Name ?? "UIEvent", now[i].Method.Name, e);
            }
        }
    }
}
