using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Tweening;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>
/// The coin-gain announcements of a run, a sub-panel of the in-run form. Stunts and distances enter a top lane,
/// stay <c>textShowDuration</c> seconds and leave (the same event again counts up "X2", "X3" on the entry shown; a
/// different one sends it out at once); drifts hold one entry in a bottom lane for as long as updates keep coming;
/// coin-giving collisions float a number up from their screen point. Moves run on scaled time; entries move in
/// their parent's local space towards the lane points. Closing the form takes every entry back and empties both lanes.
/// </summary>
public sealed partial class GainCoinInfoShowController : StaticUIElement
{
    /// <summary>The sound of an entry coming in.</summary>
    public const int TextEnterSoundId = 4;

    /// <summary>The sound of an entry leaving.</summary>
    public const int TextExitSoundId = 5;

    private List<GainCoinEvenInfos> gainCoinEvenInfos = new();
    private RectTransform? topEnterPoint = null;
    private RectTransform? topCenterPoint = null;
    private RectTransform? topExitPoint = null;
    private RectTransform? bottomEnterPoint = null;
    private RectTransform? bottomCenterPoint = null;
    private RectTransform? bottomExitPoint = null;
    private float textEnterDuration = 0.4f;
    private Ease textEnterEase = Ease.OutCubic;
    private float textShowDuration = 1.5f;
    private float textExitDuration = 0.4f;
    private Ease textExitEase = Ease.InCubic;
    private GainCoinText? gainCoinTextTemplate = null;
    private FloatGainCoinText? floatTextTemplate = null;

    [NonSerialized]
    private SimpleObjectPool<GainCoinText>? gainCoinEntryPool;
    [NonSerialized]
    private GainCoinText? currentNormalGainCoinText;
    [NonSerialized]
    private GainCoinText? currentDriftGainCoinText;
    [NonSerialized]
    private RectTransform? floatTextParent;
    [NonSerialized]
    private SimpleObjectPool<FloatGainCoinText>? floatTextPool;
    [NonSerialized]
    private float driftTextShowTimer;
    [NonSerialized]
    private Routine? driftRoutine;

    /// <summary>The titles of the events (set on the asset).</summary>
    public List<GainCoinEvenInfos> GainCoinEvenInfoList => gainCoinEvenInfos;

    /// <summary>The top-lane entry shown now; none between announcements.</summary>
    public GainCoinText? CurrentNormalGainCoinText => currentNormalGainCoinText;

    /// <summary>The drift entry shown now; none once it started leaving.</summary>
    public GainCoinText? CurrentDriftGainCoinText => currentDriftGainCoinText;

    /// <summary>Entries on screen, leaving ones included.</summary>
    public int EntriesOut => gainCoinEntryPool?.ObtainedCount ?? 0;

    /// <summary>Floating numbers on screen.</summary>
    public int FloatTextsOut => floatTextPool?.ObtainedCount ?? 0;

    public float TextShowDuration => textShowDuration;

    /// <summary>The title of <paramref name="gainCoinEvent"/>; throws when the asset gives it none.</summary>
    public string GetEventName(GainCoinEvent gainCoinEvent)
    {
        for (int i = 0; i < gainCoinEvenInfos.Count; i++)
        {
            if (gainCoinEvenInfos[i].gainCoinEvent == gainCoinEvent)
                return gainCoinEvenInfos[i].eventName;
        }
        throw new GameLogicException("没有设置事件 " + gainCoinEvent + " 的显示名称");
    }

    /// <summary>Announces <paramref name="gainCoinCount"/> coins for a stunt or distance in the top lane (not for drifts).</summary>
    public void ShowNormalGainCoinEvent(GainCoinEvent gainCoinEvent, int gainCoinCount)
    {
        if (gainCoinEvent == GainCoinEvent.Drift)
            throw new GameLogicException("该方法不支持漂移金币获得显示");
        GainCoinText? current = currentNormalGainCoinText;
        if (current is not null)
        {
            current.RootRectTransform.Transform.DOKill();
            if (current.CurrentGainCoinEvent == gainCoinEvent)
            {
                current.IncreaseMultiple();
                PlayTopLaneShow(current);
                return;
            }
            currentNormalGainCoinText = null;
            MoveTo(current, RequirePoint(topExitPoint, nameof(topExitPoint)), textExitDuration, textExitEase)
                .OnComplete(() => ReleaseEntry(current));
        }
        string title = GetEventName(gainCoinEvent);
        GainCoinText entry = RequireEntryPool().Spawn();
        entry.SetContent(gainCoinEvent, title, gainCoinCount);
        PlaceAt(entry, RequirePoint(topEnterPoint, nameof(topEnterPoint)));
        currentNormalGainCoinText = entry;
        PlayTopLaneShow(entry);
    }

    /// <summary>
    /// Shows the drift's whole metres in the bottom lane, or updates the drift entry already there; the entry
    /// leaves <c>textShowDuration</c> seconds after the last update.
    /// </summary>
    public void ShowDriftGainCoinEventText(float driftDistance)
    {
        int distance = (int)MathF.Floor(driftDistance);
        driftTextShowTimer = textShowDuration;
        if (currentDriftGainCoinText is not null)
        {
            currentDriftGainCoinText.UpdateCoinCount(distance);
            return;
        }
        driftRoutine = StartCoroutine(ShowDriftText(distance));
    }

    /// <summary>Floats <paramref name="coinCount"/> up from the screen point of <paramref name="collisionPoint"/> (world, course camera).</summary>
    public void ShowFloatGainCoinText(int coinCount, Vector3 collisionPoint)
    {
        Camera camera = MapCamera.Current is { } map && map.MainCamera.Exists()
            ? map.MainCamera!
            : throw new GameLogicException("无法获取到当前场景摄像机");
        Vector2 screenPoint = RectTransformUtility.WorldToScreenPoint(camera, collisionPoint);
        RectTransform parent = floatTextParent ?? throw NotInitialised();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, UIUtility.UICamera, out Vector2 localPoint);
        SimpleObjectPool<FloatGainCoinText> pool = floatTextPool!;
        FloatGainCoinText text = pool.Spawn();
        text.Show(coinCount, localPoint, () => pool.Release(text));
    }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        GainCoinText entryTemplate = gainCoinTextTemplate ?? throw MissingField(nameof(gainCoinTextTemplate));
        FloatGainCoinText floatTemplate = floatTextTemplate ?? throw MissingField(nameof(floatTextTemplate));
        floatTextParent = floatTemplate.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? throw new GameLogicException(
            $"GainCoinInfoShowController '{GameObject.Path}': floatTextTemplate needs a parent rectangle.");
        gainCoinEntryPool = new SimpleObjectPool<GainCoinText>(
            () => Copy(entryTemplate), Activate, ReleaseEntryObject, entry => Destroy(entry.GameObject));
        floatTextPool = new SimpleObjectPool<FloatGainCoinText>(
            () => Copy(floatTemplate), Activate, text => text.Hide(), text => Destroy(text.GameObject));
        entryTemplate.GameObject.SetActive(false);
        floatTemplate.GameObject.SetActive(false);
    }

    /// <summary>Takes every entry and floating number back and empties both lanes, so the next run starts clean.</summary>
    public override void OnClose()
    {
        base.OnClose();
        if (driftRoutine is not null)
        {
            StopCoroutine(driftRoutine);
            driftRoutine = null;
        }
        currentNormalGainCoinText = null;
        currentDriftGainCoinText = null;
        driftTextShowTimer = 0f;
        gainCoinEntryPool?.ReleaseAllObtainedObjects();
        floatTextPool?.ReleaseAllObtainedObjects();
    }

    // Enter, hold, leave; the sequence is the entry's tween, so killing the entry's tweens ends it without completion.
    private void PlayTopLaneShow(GainCoinText entry)
    {
        SoundUtility.PlaySound(TextEnterSoundId);
        Sequence sequence = Tweens.Sequence();
        sequence.Append(MoveTo(entry, RequirePoint(topCenterPoint, nameof(topCenterPoint)), textEnterDuration, textEnterEase))
            .AppendInterval(textShowDuration)
            .AppendCallback(PlayExitSound)
            .Append(MoveTo(entry, RequirePoint(topExitPoint, nameof(topExitPoint)), textExitDuration, textExitEase))
            .SetTarget(entry.RootRectTransform.Transform)
            .OnComplete(() =>
            {
                if (currentNormalGainCoinText == entry)
                    currentNormalGainCoinText = null;
                ReleaseEntry(entry);
            });
    }

    private IEnumerator ShowDriftText(int distance)
    {
        string title = GetEventName(GainCoinEvent.Drift);
        GainCoinText entry = RequireEntryPool().Spawn();
        entry.SetContent(GainCoinEvent.Drift, title, distance);
        PlaceAt(entry, RequirePoint(bottomEnterPoint, nameof(bottomEnterPoint)));
        currentDriftGainCoinText = entry;
        SoundUtility.PlaySound(TextEnterSoundId);
        Tween enter = MoveTo(entry, RequirePoint(bottomCenterPoint, nameof(bottomCenterPoint)), textEnterDuration, textEnterEase);
        while (enter.IsActive && !enter.IsComplete)
            yield return null;
        while (driftTextShowTimer > 0f)
        {
            driftTextShowTimer -= Time.DeltaTime;
            yield return null;
        }
        PlayExitSound();
        currentDriftGainCoinText = null;
        Tween exit = MoveTo(entry, RequirePoint(bottomExitPoint, nameof(bottomExitPoint)), textExitDuration, textExitEase);
        while (exit.IsActive && !exit.IsComplete)
            yield return null;
        driftRoutine = null;
        ReleaseEntry(entry);
    }

    private static void PlayExitSound() => SoundUtility.PlaySound(TextExitSoundId);

    private static Tweener<Vector3> MoveTo(GainCoinText entry, RectTransform point, float duration, Ease ease)
    {
        Transform transform = entry.RootRectTransform.Transform;
        return transform.DOLocalMove(LocalPointOf(point, transform), duration).SetEase(ease);
    }

    private static void PlaceAt(GainCoinText entry, RectTransform point)
    {
        Transform transform = entry.RootRectTransform.Transform;
        transform.LocalPosition = LocalPointOf(point, transform);
    }

    // The point in the entry's parent space, at the entry's own depth.
    private static Vector3 LocalPointOf(RectTransform point, Transform entry)
    {
        point.ForceUpdateRectTransforms();
        Vector3 local = entry.Parent is { } parent ? parent.InverseTransformPoint(point.Transform.Position) : point.Transform.Position;
        return new Vector3(local.X, local.Y, entry.LocalPosition.Z);
    }

    private void ReleaseEntry(GainCoinText entry)
    {
        if (entry.GameObject.ActiveSelf)
            gainCoinEntryPool?.Release(entry);
    }

    private static void ReleaseEntryObject(GainCoinText entry)
    {
        if (!entry.Exists())
            return;
        entry.RootRectTransform.Transform.DOKill();
        entry.GameObject.SetActive(false);
    }

    private static void Activate<T>(T item)
        where T : Component => item.GameObject.SetActive(true);

    private static T Copy<T>(T template)
        where T : Component
    {
        GameObject copy = Instantiate(template.GameObject, template.Transform.Parent);
        return copy.GetComponent<T>() ?? throw new GameLogicException($"The copy of '{template.GameObject.Path}' has no {typeof(T).Name}.");
    }

    private SimpleObjectPool<GainCoinText> RequireEntryPool() => gainCoinEntryPool ?? throw NotInitialised();

    private RectTransform RequirePoint(RectTransform? point, string name) => point ?? throw MissingField(name);

    private GameLogicException MissingField(string name) => AssetFieldGuard.Missing(this, name);

    private GameLogicException NotInitialised() => new(
        $"GainCoinInfoShowController '{GameObject.Path}' is used before its form was initialised.");
}
