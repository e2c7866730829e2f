using CrashCourse.Engine.Core;
using CrashCourse.Engine.Routines;
using CrashCourse.Engine.Tasks;
using CrashCourse.Engine.Tweening;

namespace CrashCourse.Engine.Hosting;

/// <summary>
/// One frame, in the house order: input and UI events; fixed steps (FixedUpdate hooks, then the simulation);
/// Update hooks, routines, frame tasks, tweens; LateUpdate hooks, then the camera brain; render; deferred destroys.
/// Both hosts run exactly this.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private double fixedAccumulator;

    /// <summary>Runs after the input poll: the UI event system turns pointer state into UI events.</summary>
    public IFrameStage? UiEvents { get; set; }

    /// <summary>Runs in every fixed step after the FixedUpdate hooks.</summary>
    public IFixedStepSimulation? Simulation { get; set; }

    /// <summary>Runs after the LateUpdate hooks: the camera brain.</summary>
    public IFrameStage? CameraBrain { get; set; }

    /// <summary>How many fixed steps the last frame ran.</summary>
    public int LastFixedSteps { get; private set; }

    internal void Run(GameHost host, float unscaledSeconds)
    {
        Time.BeginFrame(unscaledSeconds);

        host.PollInput();
        UiEvents?.Run();

        BehaviourRunner.RunStarts();
        RunFixedSteps();

        BehaviourRunner.RunStarts();
        BehaviourRunner.RunUpdate();
        Routines.Routines.Tick();
        FrameTaskScheduler.Current?.Pump();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        BehaviourRunner.RunLateUpdate();
        CameraBrain?.Run();

        host.Render();

        SceneManager.ProcessDestroys();
    }

    private void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        // The tolerance keeps a headless 1/60 s frame at exactly one step despite float rounding.
        while (fixedAccumulator >= Time.FixedStep - 1e-6 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= Time.FixedStep;
            steps++;
            Time.InFixedStep = true;
            try
            {
                BehaviourRunner.RunFixedUpdate();
                RunSimulation();
            }
            finally
            {
                Time.InFixedStep = false;
            }
            Time.AdvanceFixed();
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= Time.FixedStep)
            fixedAccumulator = 0;
        if (fixedAccumulator < 0)
            fixedAccumulator = 0;
        LastFixedSteps = steps;
    }

    private void RunSimulation()
    {
        if (Simulation is null)
            return;
        try
        {
            Simulation.Simulate(Time.FixedStep);
        }
        catch (Exception e)
        {
            Log.HookException("physics", "Simulate", e);
        }
    }
}
