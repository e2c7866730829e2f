using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Game;

/// <summary>
/// The pooled player of the garage effects, by <see cref="FxType"/>. A copy of a kind's first template is made when
/// no free copy of the kind is pooled; copies are recycled under the controller, never destroyed while it lives.
/// Author the templates inactive: a copy takes its template's active flag until it is played.
/// </summary>
public sealed class MergeFXController : Behaviour
{
    /// <summary>What a play of a kind without a template throws.</summary>
    public const string NoTemplateMessage = "没有该类型的粒子";

    internal List<MergeFx> effectTemplateList = new();

    [NonSerialized]
    internal List<MergeFx> effectList = new();

    /// <summary>Every effect copy made so far.</summary>
    public List<MergeFx> EffectList => effectList;

    /// <summary>
    /// Plays an effect of <paramref name="type"/> 0.1 above <paramref name="position"/> (world); unless
    /// <paramref name="looping"/>, it is recycled after <paramref name="duration"/> seconds of game time.
    /// </summary>
    /// <exception cref="GameLogicException">No template of that kind ("没有该类型的粒子").</exception>
    public MergeFx PlayEffectWithPosition(FxType type, Vector3 position, bool looping, float duration)
    {
        MergeFx fx = Take(type);
        fx.Transform.Position = position + new Vector3(0f, 0.1f, 0f);
        Play(fx, looping, duration);
        return fx;
    }

    /// <summary>As <see cref="PlayEffectWithPosition"/>, attached under <paramref name="transform"/> at (0, 0.1, 0).</summary>
    /// <exception cref="GameLogicException">No template of that kind ("没有该类型的粒子").</exception>
    public MergeFx PlayEffectWithTransform(FxType type, Transform transform, bool looping, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        MergeFx fx = Take(type);
        fx.Transform.SetParent(transform, false);
        fx.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        Play(fx, looping, duration);
        return fx;
    }

    /// <summary>Stops the emission of every pooled effect of <paramref name="type"/>, in use or not, and recycles it at once.</summary>
    public void StopEffectWithType(FxType type)
    {
        for (int i = 0; i < effectList.Count; i++)
        {
            MergeFx fx = effectList[i];
            if (!fx.Exists() || fx.type != type)
                continue;
            if (fx.effect.Exists())
                fx.effect!.Stop(true, ParticleSystemStopBehavior.StopEmitting);
            RecycleEffect(fx);
        }
    }

    /// <summary>The first free pooled effect of <paramref name="type"/>, else a new (free) copy of its first template; none without a template.</summary>
    public MergeFx? GetAEffectObj(FxType type)
    {
        for (int i = 0; i < effectList.Count; i++)
        {
            MergeFx pooled = effectList[i];
            if (pooled.Exists() && !pooled.isUsing && pooled.type == type)
                return pooled;
        }
        for (int i = 0; i < effectTemplateList.Count; i++)
        {
            MergeFx template = effectTemplateList[i];
            if (!template.Exists() || template.type != type)
                continue;
            MergeFx copy = EngineObject.Instantiate(template, Transform);
            copy.isUsing = false;
            effectList.Add(copy);
            return copy;
        }
        return null;
    }

    /// <summary>Deactivates the effect, frees it and puts it back under the controller at its own scale.</summary>
    public void RecycleEffect(MergeFx effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.GameObject.SetActive(false);
        effect.isUsing = false;
        effect.Transform.SetParent(Transform, false);
        effect.SetDefaultLocalScale();
    }

    /// <summary>
    /// Waits <paramref name="duration"/> seconds of game time (whole milliseconds) on the frame loop, then recycles
    /// <paramref name="effect"/>. Never cancelled: an effect stopped and handed out again in the meantime is recycled
    /// all the same; one destroyed in the meantime (its scene unloaded) is left alone.
    /// </summary>
    public async Task TimerRecycleEffectTask(float duration, MergeFx effect)
    {
        int milliseconds = (int)(duration * 1000f);
        await FrameTask.Delay(milliseconds / 1000f);
        if (!effect.Exists() || !this.Exists())
            return;
        RecycleEffect(effect);
    }

    /// <summary>Starts the pool empty.</summary>
    public void InitEffectList() => effectList = new List<MergeFx>();

    protected override void Awake() => InitEffectList();

    protected override void OnDestroy()
    {
        for (int i = 0; i < effectList.Count; i++)
        {
            if (effectList[i].Exists())
                EngineObject.Destroy(effectList[i].GameObject);
        }
    }

    private MergeFx Take(FxType type) => GetAEffectObj(type)
        ?? throw new GameLogicException($"{NoTemplateMessage} ({type}: '{GameObject.Path}' has no effect template of that kind)");

    private void Play(MergeFx fx, bool looping, float duration)
    {
        fx.isUsing = true;
        fx.GameObject.SetActive(true);
        if (fx.effect.Exists())
            fx.effect!.Play(true);
        if (!looping)
            _ = TimerRecycleEffectTask(duration, fx);
    }
}
