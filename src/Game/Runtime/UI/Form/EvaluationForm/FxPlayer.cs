using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// The evaluation form's celebration: while the run reached the course's end, plays its particle systems one at a
/// time, every <see cref="FxMinIntervalTime"/> to <see cref="FxMaxIntervalTime"/> seconds of scaled time, each once
/// per cycle in a shuffled order. The particles draw just above the form's canvas.
/// </summary>
public sealed class FxPlayer : StaticUIElement
{
    private List<ParticleSystem> fxs = new();
    private float fxMinIntervalTime = 0.3f;
    private float fxMaxIntervalTime = 0.6f;

    [NonSerialized]
    private readonly List<ParticleSystem> shuffledFxs = new();
    [NonSerialized]
    private readonly List<ParticleSystem> rendererCache = new();
    [NonSerialized]
    private float nextFxPlayTimer;
    [NonSerialized]
    private EvaluationForm.OpenParameter? openParameter;

    /// <summary>The particle systems played (set on the asset); each is played, stopped and cleared with its children.</summary>
    public List<ParticleSystem> Fxs => fxs;

    public float FxMinIntervalTime => fxMinIntervalTime;

    public float FxMaxIntervalTime => fxMaxIntervalTime;

    /// <summary>Scaled seconds until the next system plays.</summary>
    public float NextFxPlayTimer => nextFxPlayTimer;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not EvaluationForm.OpenParameter parameter)
            return;
        openParameter = parameter;
        StopAndClearAll();
        shuffledFxs.Clear();
        nextFxPlayTimer = UniformRandom.Range(fxMinIntervalTime, fxMaxIntervalTime);
    }

    public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (openParameter is not { reachEnd: true } || nextFxPlayTimer <= 0f || fxs.Count == 0)
            return;
        nextFxPlayTimer -= elapseSeconds;
        if (nextFxPlayTimer > 0f)
            return;
        nextFxPlayTimer = UniformRandom.Range(fxMinIntervalTime, fxMaxIntervalTime);
        if (shuffledFxs.Count == 0)
        {
            for (int i = 0; i < fxs.Count; i++)
                shuffledFxs.Add(fxs[i]);
            CommonUtility.ShuffleArray(shuffledFxs, 0);
        }
        int last = shuffledFxs.Count - 1;
        ParticleSystem fx = shuffledFxs[last];
        shuffledFxs.RemoveAt(last);
        if (fx.Exists())
            fx.Play(withChildren: true);
    }

    /// <summary>Stops and clears every system; a later open with another parameter starts idle.</summary>
    public override void OnClose()
    {
        base.OnClose();
        StopAndClearAll();
        openParameter = null;
    }

    /// <summary>Every particle system of the effects, children included, draws at the form's order + 1.</summary>
    public override void OnDepthChanged(int sortingOrder)
    {
        base.OnDepthChanged(sortingOrder);
        for (int i = 0; i < fxs.Count; i++)
        {
            if (!fxs[i].Exists())
                continue;
            rendererCache.Clear();
            fxs[i].GameObject.GetComponentsInChildren(rendererCache, includeInactive: true);
            for (int j = 0; j < rendererCache.Count; j++)
                rendererCache[j].SortingOrder = sortingOrder + 1;
        }
        rendererCache.Clear();
    }

    private void StopAndClearAll()
    {
        for (int i = 0; i < fxs.Count; i++)
        {
            ParticleSystem fx = fxs[i] ?? throw new GameLogicException($"'{GameObject.Path}' (FxPlayer): fxs[{i}] is not set on its asset.");
            fx.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
            fx.Clear(withChildren: true);
        }
    }
}
