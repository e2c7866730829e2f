namespace CrashCourse.Framework.Procedure;

/// <summary>
/// One state of the game's top-level flow. The <see cref="ProcedureManager"/> owns the instance and calls its hooks;
/// an exception thrown by a hook is logged by the manager and ends only that hook.
/// </summary>
public abstract class ProcedureBase
{
    /// <summary>Called once, when the manager is built.</summary>
    protected virtual void OnInit(ProcedureManager owner)
    {
    }

    /// <summary>Called when this procedure becomes the current one.</summary>
    protected virtual void OnEnter(ProcedureManager owner)
    {
    }

    /// <summary>Called each framework update while current, with the frame's scaled and unscaled seconds.</summary>
    protected virtual void OnUpdate(ProcedureManager owner, float elapseSeconds, float realElapseSeconds)
    {
    }

    /// <summary>Called when another procedure takes over, or with <paramref name="isShutdown"/> true when the manager shuts down.</summary>
    protected virtual void OnLeave(ProcedureManager owner, bool isShutdown)
    {
    }

    /// <summary>Called once, when the manager shuts down, after the current procedure has left.</summary>
    protected virtual void OnDestroy(ProcedureManager owner)
    {
    }

    /// <summary>Leaves this procedure and enters <typeparamref name="TProcedure"/> now, inside this call.</summary>
    protected void ChangeState<TProcedure>(ProcedureManager owner) where TProcedure : ProcedureBase =>
        ChangeState(owner, typeof(TProcedure));

    /// <summary>Leaves this procedure and enters the one of <paramref name="procedureType"/> now, inside this call.</summary>
    protected void ChangeState(ProcedureManager owner, Type procedureType)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.ChangeProcedure(procedureType);
    }

    internal void InternalInit(ProcedureManager owner) => OnInit(owner);

    internal void InternalEnter(ProcedureManager owner) => OnEnter(owner);

    internal void InternalUpdate(ProcedureManager owner, float elapseSeconds, float realElapseSeconds) =>
        OnUpdate(owner, elapseSeconds, realElapseSeconds);

    internal void InternalLeave(ProcedureManager owner, bool isShutdown) => OnLeave(owner, isShutdown);

    internal void InternalDestroy(ProcedureManager owner) => OnDestroy(owner);
}
