using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// Bursts copies of a template (coins) from a point and flies each along a random cubic Bezier curve to a target.
/// Positions and spreads are world units (the UI camera's); times are scaled seconds. Owned by the form that makes
/// it, which calls <see cref="Dispose"/> when done; the copies live under the template's parent. The animation runs
/// on the shared routine host, so it keeps going while its form is hidden.
/// </summary>
public sealed class BurstItemAnimator
{
    private const int PathResolution = 10;

    private readonly RectTransform itemTemplate;
    private readonly SimpleObjectPool<RectTransform> itemPool;
    private Routine? cor;
    private Action? onAnimationComplete;
    private bool isAnimationComplete = true;

    public BurstItemAnimator(RectTransform itemTemplate)
    {
        ArgumentNullException.ThrowIfNull(itemTemplate);
        this.itemTemplate = itemTemplate;
        itemPool = new SimpleObjectPool<RectTransform>(InstantiateItem, GetItem, ReleaseItem, DisposeItem);
        itemTemplate.GameObject.SetActive(false);
    }

    /// <summary>False from <see cref="PlayAnimation"/> until the last item has landed or <see cref="Complete"/>.</summary>
    public bool IsAnimationComplete => isAnimationComplete;

    /// <summary>Items in flight.</summary>
    internal int ItemsInFlight => itemPool.ObtainedCount;

    /// <summary>
    /// Bursts <paramref name="spawnCount"/> items, one every <paramref name="burstInterval"/> seconds. Each starts
    /// within <paramref name="randomStartRange"/> of <paramref name="startPosition"/>, lands within
    /// <paramref name="randomEndRange"/> of <paramref name="endPosition"/> after <paramref name="eachBurstAnimTime"/>
    /// seconds (eased in and out), calling <paramref name="onEachItemMoveComplete"/> as it lands;
    /// <paramref name="onComplete"/> runs one flight time after the last burst, once every item has landed. A running
    /// animation is ended first, without its completion callback.
    /// </summary>
    public void PlayAnimation(int spawnCount, Vector3 startPosition, float randomStartRange, float startControlPointRange,
        Vector3 endPosition, float randomEndRange, float endControlPointRange, float eachBurstAnimTime, float burstInterval,
        Action? onComplete, Action? onEachItemMoveComplete)
    {
        if (!isAnimationComplete)
            Complete(false);
        cor = CommonUtility.StartCoroutine(Animate(spawnCount, startPosition, randomStartRange, startControlPointRange,
            endPosition, randomEndRange, endControlPointRange, eachBurstAnimTime, burstInterval, onComplete, onEachItemMoveComplete));
    }

    /// <summary>
    /// Ends the animation now: the items in flight vanish without their landing callbacks; the completion callback
    /// runs when <paramref name="callCompleteCallback"/> is set and it has not run yet.
    /// </summary>
    public void Complete(bool callCompleteCallback)
    {
        isAnimationComplete = true;
        if (cor is not null)
        {
            CommonUtility.StopCoroutine(cor);
            cor = null;
        }
        itemPool.ReleaseAllObtainedObjects();
        Action? callback = onAnimationComplete;
        onAnimationComplete = null;
        if (callCompleteCallback)
            callback?.Invoke();
    }

    /// <summary>Ends the animation without its callback and destroys every copy (at the end of the frame).</summary>
    public void Dispose()
    {
        Complete(false);
        itemPool.Dispose();
    }

    private IEnumerator Animate(int spawnCount, Vector3 startPosition, float randomStartRange, float startControlPointRange,
        Vector3 endPosition, float randomEndRange, float endControlPointRange, float eachBurstAnimTime, float burstInterval,
        Action? onComplete, Action? onEachItemMoveComplete)
    {
        isAnimationComplete = false;
        onAnimationComplete = onComplete;
        var interval = new WaitForSeconds(burstInterval);
        for (int i = 0; i < spawnCount; i++)
        {
            Vector3 start = startPosition + InUnitDisc() * randomStartRange;
            Vector3 startControl = start + RandomDirection() * startControlPointRange;
            Vector3 end = endPosition + InUnitDisc() * randomEndRange;
            Vector3 endControl = end + RandomDirection() * endControlPointRange;
            RectTransform item = itemPool.Spawn();
            item.Transform.Position = start;
            Fly(item, new CubicBezierPath(start, startControl, endControl, end, PathResolution), eachBurstAnimTime, onEachItemMoveComplete);
            if (i < spawnCount - 1)
                yield return interval;
        }
        yield return new WaitForSeconds(eachBurstAnimTime);
        // A burst started after the frame's tweens ran lands its last item a frame after this wait ends.
        while (itemPool.ObtainedCount > 0)
            yield return null;
        isAnimationComplete = true;
        cor = null;
        // Taken before the call, so a later Complete(true) cannot run it a second time.
        Action? callback = onAnimationComplete;
        onAnimationComplete = null;
        callback?.Invoke();
    }

    private void Fly(RectTransform item, CubicBezierPath path, float duration, Action? onArrived)
    {
        Transform transform = item.Transform;
        float progress = 0f;
        Tween.To(() => progress, value =>
            {
                progress = value;
                if (transform.Exists())
                    transform.Position = path.Evaluate(value);
            }, 1f, duration)
            .SetTarget(transform)
            .SetEase(Ease.InOutCubic)
            .OnComplete(() =>
            {
                itemPool.Release(item);
                onArrived?.Invoke();
            });
    }

    /// <summary>A uniform random point in the unit disc of the view plane (z 0).</summary>
    private static Vector3 InUnitDisc()
    {
        float radius = MathF.Sqrt(UniformRandom.Value);
        float angle = UniformRandom.Range(0f, 2f * MathF.PI);
        return new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
    }

    /// <summary>The up direction turned about the view axis by a random angle.</summary>
    private static Vector3 RandomDirection()
    {
        float angle = UniformRandom.Range(0f, 360f) * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
    }

    private RectTransform InstantiateItem()
    {
        GameObject copy = EngineObject.Instantiate(itemTemplate.GameObject, itemTemplate.Transform.Parent);
        return copy.GetComponent<RectTransform>()
            ?? throw new GameLogicException($"BurstItemAnimator: the copy of '{itemTemplate.GameObject.Path}' has no RectTransform.");
    }

    private static void GetItem(RectTransform item) => item.GameObject.SetActive(true);

    private static void ReleaseItem(RectTransform item)
    {
        if (!item.Exists())
            return;
        item.Transform.DOKill();
        item.GameObject.SetActive(false);
    }

    private static void DisposeItem(RectTransform item) => EngineObject.Destroy(item.GameObject);
}
