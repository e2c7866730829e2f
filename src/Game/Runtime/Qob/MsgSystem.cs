namespace CrashCourse.Game.Qob;

/// <summary>
/// A string-keyed message bus placed in a scene; one is expected. Callbacks run synchronously, in registration
/// order, on the caller's thread. A callback registered for a name while that name is being dispatched is called in
/// the same dispatch; one removed during a dispatch leaves an empty slot, so no other callback is skipped, and the
/// slots are closed once the outermost dispatch returns. Main thread only.
/// </summary>
public sealed class MsgSystem : Behaviour
{
    // Lists that got an empty slot during the current dispatch; closed when it ends.
    private readonly List<List<Action<object?[]>?>> listsWithGaps = new();
    private int dispatchDepth;

    static MsgSystem()
    {
        StaticResets.Register(nameof(MsgSystem), static () => instance = null);
    }

    public MsgSystem()
    {
        msg_actions = new Dictionary<string, List<Action<object?[]>?>>(StringComparer.Ordinal);
    }

    /// <summary>The bus: set when its object is created, cleared when that same bus is destroyed.</summary>
    public static MsgSystem? instance { get; private set; }

    /// <summary>The callbacks of each message name, in registration order. A list stays when its last callback goes.</summary>
    public Dictionary<string, List<Action<object?[]>?>> msg_actions { get; }

    /// <summary>Read by nothing.</summary>
    public bool is_pause { get; set; }

    /// <summary>Adds <paramref name="msg_action"/> to the name's list (made on first use) unless it is there already.</summary>
    public void RegistMsgAction(string msg_name, Action<object?[]>? msg_action) =>
        AddItemToDictionaryWithListValue(msg_actions, msg_name, msg_action);

    /// <summary>Removes <paramref name="msg_action"/> from the name's list when it is there; during a dispatch its slot is emptied instead.</summary>
    public void RemoveMsgAction(string msg_name, Action<object?[]>? msg_action)
    {
        if (dispatchDepth == 0)
        {
            RemoveItemToDictionaryWithListValue(msg_actions, msg_name, msg_action);
            return;
        }
        if (msg_action is null || !msg_actions.TryGetValue(msg_name, out List<Action<object?[]>?>? list))
            return;
        int index = list.IndexOf(msg_action);
        if (index < 0)
            return;
        list[index] = null;
        if (!listsWithGaps.Contains(list))
            listsWithGaps.Add(list);
    }

    /// <summary>
    /// Calls every callback of <paramref name="msg_name"/> with <paramref name="msg_content"/>, in list order; a name
    /// without a list does nothing. The list's length is read at every step, so a callback added meanwhile runs too.
    /// A callback that throws ends the dispatch and the exception reaches the caller.
    /// </summary>
    public void SendMsg(string msg_name, object?[] msg_content)
    {
        if (!msg_actions.TryGetValue(msg_name, out List<Action<object?[]>?>? list))
            return;
        dispatchDepth++;
        try
        {
            for (int i = 0; i < list.Count; i++)
                list[i]?.Invoke(msg_content);
        }
        finally
        {
            if (--dispatchDepth == 0 && listsWithGaps.Count > 0)
                CloseGaps();
        }
    }

    /// <summary>Forgets every name and callback.</summary>
    public void ClearAllMsg() => msg_actions.Clear();

    /// <summary>Adds <paramref name="value_action"/> to the list of <paramref name="key_name"/>, making the list on first use, unless it is there.</summary>
    public static void AddItemToDictionaryWithListValue<TKey, TValue>(Dictionary<TKey, List<TValue>> dictionary, TKey key_name, TValue value_action)
        where TKey : notnull
    {
        if (!dictionary.TryGetValue(key_name, out List<TValue>? list))
            dictionary[key_name] = list = new List<TValue>();
        if (!list.Contains(value_action))
            list.Add(value_action);
    }

    /// <summary>Removes <paramref name="value_action"/> from the list of <paramref name="key_name"/> when both are there; the list stays.</summary>
    public static void RemoveItemToDictionaryWithListValue<TKey, TValue>(Dictionary<TKey, List<TValue>> dictionary, TKey key_name, TValue value_action)
        where TKey : notnull
    {
        if (dictionary.TryGetValue(key_name, out List<TValue>? list))
            list.Remove(value_action);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    private void CloseGaps()
    {
        foreach (List<Action<object?[]>?> list in listsWithGaps)
            list.RemoveAll(static action => action is null);
        listsWithGaps.Clear();
    }
}
