using CrashCourse.Engine.Core;
using CrashCourse.Framework.Event;
using CrashCourse.Framework.Procedure;
using CrashCourse.Framework.Resource;
using EntityManager = CrashCourse.Framework.Entity.EntityManager;
using SceneLoader = CrashCourse.Framework.Scene.SceneLoader;
using UIManager = CrashCourse.Framework.UI.UIManager;

namespace CrashCourse.Framework;

/// <summary>
/// The framework's root behaviour, placed once on an object of the launch scene. It owns the event hub, the
/// procedures, the resource manager, the scene loader, the entity manager and the UI manager, reached through the
/// static accessors while it exists. Each frame's Update runs, in this order: load completions (assets and the
/// form opens they complete, then scenes, then entity shows and pool releases, then refused form opens), queued
/// events, the current procedure, the entities' updates, the open forms' updates. LateUpdate runs the entities'
/// late-update queue and FixedUpdate their fixed-step queue.
/// </summary>
[UpdateOrder(-100)]
public sealed class FrameworkEntry : Behaviour
{
    private readonly List<IFrameworkModule> modules = new();
    private EventHub? eventHub;
    private ProcedureManager? procedureManager;
    private ResourceManager? resourceManager;
    private SceneLoader? sceneLoader;
    private EntityManager? entityManager;
    private UIManager? uiManager;

    static FrameworkEntry()
    {
        StaticResets.Register(nameof(FrameworkEntry), () => Instance = null);
    }

    /// <summary>The framework object; none before it was created and after it was destroyed.</summary>
    public static FrameworkEntry? Instance { get; private set; }

    /// <summary>The game's event hub; none while there is no framework object.</summary>
    public static EventHub? Event => Instance?.eventHub;

    /// <summary>The procedures; none until <see cref="SetProcedures"/> ran.</summary>
    public static ProcedureManager? Procedure => Instance?.procedureManager;

    /// <summary>The entity manager; none while there is no framework object.</summary>
    public static EntityManager? Entity => Instance?.entityManager;

    /// <summary>The UI form manager; none while there is no framework object.</summary>
    public static UIManager? UI => Instance?.uiManager;

    /// <summary>The resource manager; none while there is no framework object.</summary>
    public static ResourceManager? Resource => Instance?.resourceManager;

    /// <summary>The scene loader; none while there is no framework object.</summary>
    public static SceneLoader? Scene => Instance?.sceneLoader;

    /// <summary>
    /// Builds the procedure manager from <paramref name="procedures"/> (their <c>OnInit</c> runs now); the game then
    /// enters the first one with <c>Procedure.StartProcedure</c>. Allowed once per framework object.
    /// </summary>
    public static ProcedureManager SetProcedures(params ProcedureBase[] procedures)
    {
        var entry = Instance ?? throw new InvalidOperationException("Procedures cannot be set: there is no FrameworkEntry.");
        if (entry.procedureManager is not null)
            throw new InvalidOperationException("Procedures were already set on this FrameworkEntry.");
        entry.procedureManager = new ProcedureManager(procedures);
        return entry.procedureManager;
    }

    /// <summary>Adds a module updated before event delivery; modules run in the order added.</summary>
    internal void AddModule(IFrameworkModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        modules.Add(module);
    }

    protected override void Awake()
    {
        if (Instance.Exists() && Instance != this)
        {
            Log.Error($"A second FrameworkEntry on '{GameObject.Path}' was ignored and destroyed; the one on '{Instance.GameObject.Path}' stays.");
            Destroy(this);
            return;
        }
        eventHub = new EventHub();
        resourceManager = new ResourceManager();
        sceneLoader = new SceneLoader(resourceManager, eventHub);
        entityManager = new EntityManager(resourceManager, eventHub);
        uiManager = new UIManager(resourceManager, eventHub);
        modules.Add(resourceManager);
        modules.Add(sceneLoader);
        Instance = this;
    }

    protected override void Update()
    {
        if (Instance != this)
            return;
        float elapse = Time.DeltaTime;
        float realElapse = Time.UnscaledDeltaTime;
        for (int i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            try
            {
                module.Update(elapse, realElapse);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Framework module {module.GetType().Name} failed to update");
            }
        }
        try
        {
            entityManager!.UpdateLoads(realElapse);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The entity manager failed to update its loads");
        }
        try
        {
            uiManager!.UpdateLoads();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The UI manager failed to update its loads");
        }
        eventHub!.Update();
        procedureManager?.Update(elapse, realElapse);
        entityManager!.Update(elapse, realElapse);
        uiManager!.Update(elapse, realElapse);
    }

    protected override void LateUpdate()
    {
        if (Instance == this)
            entityManager!.LateUpdateQueue(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (Instance == this)
            entityManager!.FixedUpdateQueue(Time.FixedDeltaTime, Time.FixedUnscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        procedureManager?.Shutdown();
        entityManager!.Shutdown();
        uiManager!.Shutdown();
        for (int i = modules.Count - 1; i >= 0; i--)
        {
            var module = modules[i];
            try
            {
                module.Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Framework module {module.GetType().Name} failed to shut down");
            }
        }
        eventHub!.Shutdown();
        modules.Clear();
        procedureManager = null;
        entityManager = null;
        uiManager = null;
        sceneLoader = null;
        resourceManager = null;
        eventHub = null;
        Instance = null;
    }
}
