using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Animation;

/// <summary>
/// Plays clips on its object and the objects below it through a small state machine: named states, a default state
/// entered whenever the animator becomes enabled, and transitions fired by triggers or by a clip's end. A
/// non-looping state whose clip ends lands on the clip's last pose, then follows its end transition or, without
/// one, returns to the default state (the default state itself holds its last pose). A trigger stays set
/// until a transition from the current state uses it (or <see cref="ResetTrigger(string)"/>). Evaluated in
/// Update on scaled time, late in the pass so triggers set earlier in the same frame are seen; allocation-free
/// once its states are resolved. Scene files set <c>states</c>, <c>defaultState</c> and <c>transitions</c>.
/// </summary>
[UpdateOrder(100)]
public sealed class Animator : Behaviour
{
    private AnimatorState[] states = [];
    private string defaultState = "";
    private AnimatorTransition[] transitions = [];

    [NonSerialized]
    private Compiled? compiled;
    [NonSerialized]
    private int current = -1;
    [NonSerialized]
    private float stateTime;
    [NonSerialized]
    private int[] setTriggers = new int[4];
    [NonSerialized]
    private int setTriggerCount;
    [NonSerialized]
    private float speed = 1f;

    /// <summary>A stable id for a trigger or state name (the same for the whole process and across runs).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261u;
            foreach (char c in name)
            {
                hash ^= c;
                hash *= 16777619u;
            }
            return (int)hash;
        }
    }

    /// <summary>The state entered on enable; "" means the first state.</summary>
    public string DefaultState
    {
        get => defaultState ?? "";
        set
        {
            defaultState = value;
            compiled = null;
        }
    }

    /// <summary>Multiplier of every state's speed.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>The name of the state playing, or "" before the first update of an animator without states.</summary>
    public string CurrentState
    {
        get
        {
            Compiled c = Compile();
            return current >= 0 && current < c.States.Length ? c.States[current].Name : "";
        }
    }

    /// <summary>Seconds into the current state (state speed applied; wraps for looping clips).</summary>
    public float StateTime => stateTime;

    public void AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        states = [.. states ?? [], new AnimatorState(name, clip, speed)];
        compiled = null;
    }

    /// <summary>From <paramref name="from"/> ("" = any) to <paramref name="to"/> on <paramref name="trigger"/> ("" = at the clip's end).</summary>
    public void AddTransition(string from, string to, string trigger)
    {
        transitions = [.. transitions ?? [], new AnimatorTransition(from, to, trigger)];
        compiled = null;
    }

    /// <summary>Sets a trigger; it fires the first matching transition at the next evaluation.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        for (int i = 0; i < setTriggerCount; i++)
        {
            if (setTriggers[i] == id)
                return;
        }
        Compiled c = Compile();
        if (!c.KnownTriggers.Contains(id))
        {
            if (c.WarnedTriggers.Add(id))
                Log.Warning($"Animator on '{GameObject.Path}' has no transition for trigger {id}; it is kept but nothing uses it.");
        }
        if (setTriggerCount == setTriggers.Length)
            Array.Resize(ref setTriggers, setTriggers.Length * 2);
        setTriggers[setTriggerCount++] = id;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        for (int i = 0; i < setTriggerCount; i++)
        {
            if (setTriggers[i] == id)
            {
                setTriggers[i] = setTriggers[--setTriggerCount];
                return;
            }
        }
    }

    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name)
    {
        int id = StringToHash(name);
        for (int i = 0; i < setTriggerCount; i++)
        {
            if (setTriggers[i] == id)
                return true;
        }
        return false;
    }

    /// <summary>Switches to <paramref name="state"/> from its start now and poses it. An unknown name throws.</summary>
    public void Play(string state)
    {
        Compiled c = Compile();
        int index = c.IndexOf(state);
        if (index < 0)
            throw new ArgumentException($"Animator on '{GameObject.Path}' has no state '{state}'.", nameof(state));
        Enter(index);
        Sample();
    }

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds now (what Update does each frame).</summary>
    public void Evaluate(float deltaTime)
    {
        Compiled c = Compile();
        if (c.States.Length == 0)
            return;
        if (current < 0)
            Enter(c.DefaultIndex);

        int fired = FireTrigger(c);
        if (fired >= 0)
            Enter(fired);
        else
        {
            CompiledState state = c.States[current];
            stateTime += deltaTime * state.Speed * speed;
            AnimationClip? clip = state.Clip;
            if (clip is not null && !clip.Loop && stateTime >= clip.Length)
            {
                int next = state.EndTransition >= 0 ? state.EndTransition : current != c.DefaultIndex ? c.DefaultIndex : -1;
                stateTime = clip.Length;
                if (next >= 0)
                {
                    // Land on the clip's last pose before the next state takes over.
                    Sample();
                    Enter(next);
                }
            }
        }
        Sample();
    }

    protected override void OnEnable()
    {
        current = -1;
        Compiled c = Compile();
        if (c.States.Length > 0)
        {
            Enter(c.DefaultIndex);
            Sample();
        }
    }

    protected override void Update() => Evaluate(Time.DeltaTime);

    private int FireTrigger(Compiled c)
    {
        if (setTriggerCount == 0)
            return -1;
        CompiledTransition[] list = c.Transitions;
        for (int t = 0; t < list.Length; t++)
        {
            CompiledTransition transition = list[t];
            if (transition.Trigger == 0 || (transition.From >= 0 && transition.From != current))
                continue;
            for (int i = 0; i < setTriggerCount; i++)
            {
                if (setTriggers[i] == transition.Trigger)
                {
                    setTriggers[i] = setTriggers[--setTriggerCount];
                    return transition.To;
                }
            }
        }
        return -1;
    }

    private void Enter(int index)
    {
        current = index;
        stateTime = 0f;
    }

    private void Sample()
    {
        Compiled c = Compile();
        if (current < 0 || current >= c.States.Length)
            return;
        CompiledState state = c.States[current];
        AnimationClip? clip = state.Clip;
        if (clip is null)
            return;
        float t = stateTime;
        if (clip.Loop && clip.Length > 0f)
        {
            t %= clip.Length;
            if (t < 0f)
                t += clip.Length;
        }
        Binding[] bindings = state.Bindings;
        for (int i = 0; i < bindings.Length; i++)
        {
            Binding b = bindings[i];
            if (b.Target is not null && !b.Target.IsDestroyed)
                AnimationClip.Apply(b.Target, b.Property, b.Curve.Evaluate(t));
        }
    }

    private Compiled Compile()
    {
        if (compiled is not null)
            return compiled;
        var result = new Compiled();
        AnimatorState[] source = states ?? [];
        var list = new List<CompiledState>();
        foreach (AnimatorState s in source)
        {
            if (s is null)
                continue;
            var bindings = new List<Binding>();
            if (s.Clip is not null)
            {
                foreach (AnimationClipCurve curve in s.Clip.Curves)
                {
                    Transform? target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
                    if (target is null)
                        Log.Warning($"Animator on '{GameObject.Path}': clip '{s.Clip.Name}' animates '{curve.Path}', which is not below it.");
                    bindings.Add(new Binding(target, curve.Property, curve.Curve));
                }
            }
            list.Add(new CompiledState(s.Name, s.Clip, s.Speed, [.. bindings]) { EndTransition = -1 });
        }
        result.States = [.. list];
        result.DefaultIndex = 0;
        if (DefaultState.Length > 0)
        {
            int index = result.IndexOf(DefaultState);
            if (index < 0 && result.States.Length > 0)
                Log.Warning($"Animator on '{GameObject.Path}' has no state '{DefaultState}' to start in; it starts in '{result.States[0].Name}'.");
            result.DefaultIndex = Math.Max(index, 0);
        }

        var compiledTransitions = new List<CompiledTransition>();
        foreach (AnimatorTransition t in transitions ?? [])
        {
            if (t is null)
                continue;
            int from = t.From.Length == 0 ? -1 : result.IndexOf(t.From);
            int to = result.IndexOf(t.To);
            if ((t.From.Length > 0 && from < 0) || to < 0)
            {
                Log.Warning($"Animator on '{GameObject.Path}': transition '{t.From}' → '{t.To}' names a missing state; it is ignored.");
                continue;
            }
            if (t.Trigger.Length == 0)
            {
                if (from >= 0 && result.States[from].EndTransition < 0)
                    result.States[from].EndTransition = to;
                continue;
            }
            int id = StringToHash(t.Trigger);
            result.KnownTriggers.Add(id);
            compiledTransitions.Add(new CompiledTransition(from, to, id));
        }
        result.Transitions = [.. compiledTransitions];
        compiled = result;
        if (current >= result.States.Length)
            current = -1;
        return result;
    }

    private readonly record struct Binding(Transform? Target, AnimatedProperty Property, AnimationCurve Curve);

    private readonly record struct CompiledTransition(int From, int To, int Trigger);

    private sealed class CompiledState(string name, AnimationClip? clip, float speed, Binding[] bindings)
    {
        public string Name { get; } = name;

        public AnimationClip? Clip { get; } = clip;

        public float Speed { get; } = speed;

        public Binding[] Bindings { get; } = bindings;

        public int EndTransition { get; set; }
    }

    private sealed class Compiled
    {
        public CompiledState[] States { get; set; } = [];

        public CompiledTransition[] Transitions { get; set; } = [];

        public int DefaultIndex { get; set; }

        public HashSet<int> KnownTriggers { get; } = [];

        public HashSet<int> WarnedTriggers { get; } = [];

        public int IndexOf(string name)
        {
            for (int i = 0; i < States.Length; i++)
            {
                if (States[i].Name == name)
                    return i;
            }
            return -1;
        }
    }
}
