using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Procedure;

/// <summary>
/// Runs the game's procedures: exactly one is current after <see cref="StartProcedure{T}"/>. Changes happen at
/// once, inside the call that asks for them. A hook that throws is logged and the change still completes: after
/// a throwing <c>OnLeave</c> the new procedure is entered all the same, and after a throwing <c>OnEnter</c> the new
/// procedure stays current. Main thread only.
/// </summary>
public sealed class ProcedureManager
{
    private readonly Dictionary<Type, ProcedureBase> procedures = new();
    private readonly List<ProcedureBase> order = new();
    private ProcedureBase? leaving;
    private bool isShutdown;

    /// <summary>Takes ownership of <paramref name="procedures"/> and calls each one's <c>OnInit</c>, in the order given.</summary>
    public ProcedureManager(params ProcedureBase[] procedures)
    {
        ArgumentNullException.ThrowIfNull(procedures);
        if (procedures.Length == 0)
            throw new ArgumentException("A procedure manager needs at least one procedure.", nameof(procedures));
        for (int i = 0; i < procedures.Length; i++)
        {
            var procedure = procedures[i] ?? throw new ArgumentException($"Procedure {i} of the list is missing.", nameof(procedures));
            var type = procedure.GetType();
            if (!this.procedures.TryAdd(type, procedure))
                throw new ArgumentException($"Procedure {type.FullName} was given twice.", nameof(procedures));
            order.Add(procedure);
        }

        for (int i = 0; i < order.Count; i++)
        {
            var procedure = order[i];
            try
            {
                procedure.InternalInit(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnInit of procedure {procedure.GetType().Name} threw");
            }
        }
    }

    /// <summary>The running procedure; none before <see cref="StartProcedure{T}"/> and after <see cref="Shutdown"/>.</summary>
    public ProcedureBase? CurrentProcedure { get; private set; }

    /// <summary>Scaled seconds the current procedure has been running (sum of the update times since it was entered).</summary>
    public float CurrentProcedureTime { get; private set; }

    public int ProcedureCount => order.Count;

    public bool HasProcedure<T>() where T : ProcedureBase => procedures.ContainsKey(typeof(T));

    public bool HasProcedure(Type procedureType) => procedureType is not null && procedures.ContainsKey(procedureType);

    /// <summary>The procedure of exactly <typeparamref name="T"/>, or none.</summary>
    public T? GetProcedure<T>() where T : ProcedureBase => procedures.TryGetValue(typeof(T), out var p) ? (T)p : null;

    public ProcedureBase? GetProcedure(Type procedureType) =>
        procedureType is not null && procedures.TryGetValue(procedureType, out var p) ? p : null;

    /// <summary>Enters the entry procedure. Throws when already started, shut down, or the type is not one of this manager's.</summary>
    public void StartProcedure<T>() where T : ProcedureBase => StartProcedure(typeof(T));

    /// <inheritdoc cref="StartProcedure{T}"/>
    public void StartProcedure(Type procedureType)
    {
        var next = Find(procedureType);
        if (CurrentProcedure is not null)
            throw new InvalidOperationException($"Procedures were already started (current {CurrentProcedure.GetType().Name}); cannot start {procedureType.Name}.");
        Enter(next);
    }

    /// <summary>Updates the current procedure with the frame's scaled and unscaled seconds; nothing before start.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        var current = CurrentProcedure;
        if (current is null)
            return;
        CurrentProcedureTime += elapseSeconds;
        try
        {
            current.InternalUpdate(this, elapseSeconds, realElapseSeconds);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"OnUpdate of procedure {current.GetType().Name} threw");
        }
    }

    /// <summary>Leaves the current procedure (with isShutdown true), then destroys every procedure. Later calls do nothing.</summary>
    public void Shutdown()
    {
        if (isShutdown)
            return;
        isShutdown = true;

        var current = CurrentProcedure;
        if (current is not null)
        {
            leaving = current;
            try
            {
                current.InternalLeave(this, true);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnLeave of procedure {current.GetType().Name} threw");
            }
            leaving = null;
            CurrentProcedure = null;
            CurrentProcedureTime = 0f;
        }

        for (int i = 0; i < order.Count; i++)
        {
            var procedure = order[i];
            try
            {
                procedure.InternalDestroy(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnDestroy of procedure {procedure.GetType().Name} threw");
            }
        }
    }

    internal void ChangeProcedure(Type procedureType)
    {
        var next = Find(procedureType);
        if (leaving is not null)
            throw new InvalidOperationException($"Cannot change to procedure {procedureType.Name} while {leaving.GetType().Name} is leaving.");
        var current = CurrentProcedure ?? throw new InvalidOperationException(
            $"Cannot change to procedure {procedureType.Name}: procedures were not started.");

        leaving = current;
        try
        {
            current.InternalLeave(this, false);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"OnLeave of procedure {current.GetType().Name} threw");
        }
        finally
        {
            leaving = null;
        }
        Enter(next);
    }

    private void Enter(ProcedureBase next)
    {
        CurrentProcedure = next;
        CurrentProcedureTime = 0f;
        try
        {
            next.InternalEnter(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"OnEnter of procedure {next.GetType().Name} threw");
        }
    }

    private ProcedureBase Find(Type procedureType)
    {
        ArgumentNullException.ThrowIfNull(procedureType);
        if (isShutdown)
            throw new InvalidOperationException($"Cannot enter procedure {procedureType.Name}: the procedure manager was shut down.");
        return procedures.TryGetValue(procedureType, out var procedure)
            ? procedure
            : throw new InvalidOperationException($"Procedure {procedureType.FullName} is not one of the game's procedures.");
    }
}
