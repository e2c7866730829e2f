using System.Collections;
using CrashCourse.Engine.Routines;

namespace CrashCourse.Engine.Core;

/// <summary>
/// A component with an enabled flag and engine hooks. Awake runs once, when the object is first active;
/// OnEnable/OnDisable when the behaviour becomes enabled-and-active or stops being so; Start once before its first
/// FixedUpdate or Update; OnDestroy once when destroyed (only if Awake ran). A hook that throws is logged with the
/// object's path and ends only that call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (IsDestroyed || !Awoken)
                return;
            if (value && GameObject.ActiveInHierarchy)
                Enable();
            else if (!value)
                Disable();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy (OnEnable ran, OnDisable did not).</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool QueuedForStart { get; set; }

    /// <summary>Position in activation order, renewed on every OnEnable.</summary>
    internal long ActivationSequence { get; set; }

    internal BehaviourHooks Hooks => BehaviourHooks.For(GetType());

    /// <summary>
    /// Starts a routine on this behaviour: its first step runs inside this call. Routines end when the object
    /// stops being active in the hierarchy or is destroyed, not when the behaviour is disabled. Refused (logged,
    /// none returned) on an inactive object.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator? routine)
    {
        if (routine is null)
            return null;
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine {routine.GetType().Name} not started: '{GameObject.Path}' is not active.");
            return null;
        }
        return Routines.Routines.Start(routine, this);
    }

    public void StopCoroutine(Routine? routine) => Routines.Routines.Stop(routine);

    public void StopCoroutine(IEnumerator? routine) => Routines.Routines.Stop(routine, this);

    public void StopAllCoroutines() => Routines.Routines.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Focus of the application window changed (also raised by scripted headless input).</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    internal void InvokeStart() => Guard(HookKind.Start);

    internal void InvokeUpdate() => Guard(HookKind.Update);

    internal void InvokeLateUpdate() => Guard(HookKind.LateUpdate);

    internal void InvokeFixedUpdate() => Guard(HookKind.FixedUpdate);

    internal void InvokeApplicationFocus(bool hasFocus)
    {
        try
        {
            OnApplicationFocus(hasFocus);
        }
        catch (Exception e)
        {
            Log.HookException(GameObject.Path, nameof(OnApplicationFocus), e);
        }
    }

    /// <summary>The object became active in the hierarchy (or the behaviour was added to an active one).</summary>
    internal void Activate()
    {
        if (!Awoken)
        {
            Awoken = true;
            Guard(HookKind.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (enabled)
            Enable();
    }

    /// <summary>The object stopped being active in the hierarchy, or this behaviour is being destroyed.</summary>
    internal void Deactivate(bool destroying)
    {
        Disable();
        Routines.Routines.StopAll(this);
        if (destroying && Awoken && !IsDestroyed)
        {
            Awoken = false;
            Guard(HookKind.OnDestroy);
        }
    }

    private void Enable()
    {
        if (IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = true;
        BehaviourRunner.OnEnabled(this);
        Guard(HookKind.OnEnable);
    }

    private void Disable()
    {
        if (!IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = false;
        BehaviourRunner.OnDisabled(this);
        Guard(HookKind.OnDisable);
    }

    private void Guard(HookKind hook)
    {
        try
        {
            switch (hook)
            {
                case HookKind.Awake:
                    Awake();
                    break;
                case HookKind.OnEnable:
                    OnEnable();
                    break;
                case HookKind.Start:
                    Start();
                    break;
                case HookKind.Update:
                    Update();
                    break;
                case HookKind.LateUpdate:
                    LateUpdate();
                    break;
                case HookKind.FixedUpdate:
                    FixedUpdate();
                    break;
                case HookKind.OnDisable:
                    OnDisable();
                    break;
                case HookKind.OnDestroy:
                    OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.HookException(PathForLog(), HookName(hook), e);
        }
    }

    private string PathForLog() => GameObject.Path + " (" + GetType().Name + ")";

    private static string HookName(HookKind hook) => hook switch
    {
        HookKind.Awake => nameof(Awake),
        HookKind.OnEnable => nameof(OnEnable),
        HookKind.Start => nameof(Start),
        HookKind.Update => nameof(Update),
        HookKind.LateUpdate => nameof(LateUpdate),
        HookKind.FixedUpdate => nameof(FixedUpdate),
        HookKind.OnDisable => nameof(OnDisable),
        _ => nameof(OnDestroy),
    };

    private enum HookKind
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }
}
