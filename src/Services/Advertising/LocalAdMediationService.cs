/*
 * Plays out ad loads and shows locally, so that callers of the interface get complete event
 * sequences. Public calls funnel into a few private methods that log the call and, where an answer
 * is owed, pass it to Schedule. Schedule keeps the pending list sorted and has one PumpAsync loop
 * running; on each frame RaiseDue takes due entries off the head, and Raise logs each, updates the
 * unit's state and invokes the matching event. A load can succeed only after InitializeSdk's ready
 * event has been raised, and a show only after such a load has been answered.
 */
using System.Text.Json;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Tasks;

namespace CrashCourse.Services;

/// <summary>
/// A stand-in for the ad-mediation SDK that shows nothing and sends nothing. Loads and shows play out from a
/// script on the unscaled frame clock (<see cref="Time.UnscaledTime"/>): every answer is queued with its due time
/// and raised from the frame-task pump of the first frame that reaches it, never inside the call. Each accepted
/// load gets exactly one answer; a load of a unit whose load is still in flight is ignored (its answer stands). Every call and every raised event
/// is appended to "analytics/ads.jsonl" in the data folder (the SDK key only as "set" or "empty"). Main thread only.
/// </summary>
public sealed class LocalAdMediationService : IAdMediationService
{
    public const string FileName = "ads.jsonl";

    /// <summary>
    /// Marks the failure of a load that had moved its unit to Loading. Raise tests for this code to
    /// decide whether to put the unit back to Empty, so it must stay distinct from the other load
    /// failure codes.
    /// </summary>
    public const int ScriptedLoadFailureCode = -1;
    public const int NoAdUnitCode = -2;
    public const int NotInitializedCode = -3;
    /// <summary>
    /// Answers a show with a null or empty id as well as one whose unit has no loaded ad.
    /// </summary>
    public const int NotReadyCode = -4;
    public const int ScriptedDisplayFailureCode = -5;

    private const string networkName = "Local";

    // Frame times are sums of float steps; the same slack as the frame-task delays.
    private const double dueSlack = 1e-6;

    private readonly JsonLineFile file = new(FileName);
    /// <summary>
    /// Sorted by due time, and by sequence among equal due times, so the next answer to raise is at
    /// index 0.
    /// </summary>
    private readonly List<PendingEvent> pending = new();
    /// <summary>
    /// Keyed by format and id together, so one id used for two formats has two independent states.
    /// A missing key counts as Empty.
    /// </summary>
    private readonly Dictionary<(AdFormat Format, string AdUnitId), UnitState> units = new();
    /// <summary>
    /// One queue per format, indexed by the enum's integer value: Banner 0, Interstitial 1,
    /// Rewarded 2. A new format needs another queue here and in showScripts.
    /// </summary>
    private readonly Queue<AdLoadResult>[] loadScripts = { new(), new(), new() };
    private readonly Queue<AdShowResult>[] showScripts = { new(), new(), new() };
    /// <summary>
    /// Grows by one per scheduled answer. RaiseDue also reads it as a watermark that separates
    /// older answers from those queued while it runs.
    /// </summary>
    private long nextSequence;
    /// <summary>
    /// The scheduler whose pump loop currently owns the queue, or null when no loop is running. A
    /// loop that finds another scheduler here stops.
    /// </summary>
    private FrameTaskScheduler? pumpScheduler;
    /// <summary>
    /// Set by the first InitializeSdk call, while IsInitialized turns true only when the ready
    /// event is raised. Loads made between the two still fail with NotInitializedCode.
    /// </summary>
    private bool initializeRequested;
    /// <summary>
    /// Keeps the missing frame loop warning to one per instance.
    /// </summary>
    private bool noFrameLoopLogged;

    public event Action? SdkInitialized;

    public event Action<string, AdInfo>? BannerLoaded;

    public event Action<string, AdErrorInfo>? BannerLoadFailed;

    public event Action<string, AdInfo>? InterstitialLoaded;

    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;

    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialDisplayed;

    public event Action<string, AdInfo>? InterstitialClicked;

    public event Action<string, AdInfo>? InterstitialHidden;

    public event Action<string, AdInfo>? RewardedLoaded;

    public event Action<string, AdErrorInfo>? RewardedLoadFailed;

    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;

    public event Action<string, AdInfo>? RewardedDisplayed;

    public event Action<string, AdInfo>? RewardedClicked;

    public event Action<string, AdInfo>? RewardedHidden;

    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    /// <summary>
    /// An accepted load moves a unit to Loading, and its answer moves it to Ready or back to Empty.
    /// Showing an interstitial or rewarded ad moves Ready to Empty; showing a banner leaves it
    /// Ready.
    /// </summary>
    private enum UnitState
    {
        Empty,
        Loading,
        Ready,
    }

    /// <summary>
    /// Combined with the format, picks the event to raise and its name in the log. Initialized is
    /// the one kind for which the format is ignored.
    /// </summary>
    private enum EventKind
    {
        Initialized,
        Loaded,
        LoadFailed,
        Displayed,
        DisplayFailed,
        Clicked,
        Reward,
        Hidden,
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Unscaled seconds from <see cref="InitializeSdk"/> to the ready event; takes effect for the next call.</summary>
    public float InitializeSeconds { get; set; }

    /// <summary>Unscaled seconds from a load request to its answer; takes effect for the next load.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>Unscaled seconds an ad stays on screen, from displayed to hidden.</summary>
    public float DisplaySeconds { get; set; } = 5f;

    /// <summary>How a load ends when its format's script is empty.</summary>
    public AdLoadResult DefaultLoadResult { get; set; } = AdLoadResult.Loaded;

    /// <summary>How a show of a loaded ad goes when its format's script is empty.</summary>
    public AdShowResult DefaultShowResult { get; set; } = AdShowResult.Watched;

    public string FilePath => file.FilePath;

    /// <summary>Answers queued and not yet raised.</summary>
    public int PendingEventCount => pending.Count;

    /// <summary>The next loads of <paramref name="format"/> end so, one entry per load request, in order.</summary>
    public void EnqueueLoadResults(AdFormat format, params AdLoadResult[] results)
    {
        foreach (AdLoadResult result in results)
            loadScripts[(int)format].Enqueue(result);
    }

    /// <summary>The next shows of a loaded <paramref name="format"/> ad go so, one entry per show, in order.</summary>
    public void EnqueueShowResults(AdFormat format, params AdShowResult[] results)
    {
        foreach (AdShowResult result in results)
            showScripts[(int)format].Enqueue(result);
    }

    /// <summary>
    /// The key is not kept, and InitializeSdk does not check for one; the call only leaves a log
    /// line. The lambda is static, so it captures nothing and gets its values through the state
    /// tuple.
    /// </summary>
    public void SetSdkKey(string? sdkKey) =>
        file.Append((Now, sdkKey), static (line, call) =>
        {
            WriteHeader(line, call.Now, "call", "setSdkKey");
            line.WriteString("key", JsonLineFile.Presence(call.sdkKey));
        });

    public void InitializeSdk()
    {
        // Read before the flag is set, so the log line can say that a repeated call was ignored. A
        // repeat schedules nothing, which keeps the ready event to one per instance.
        bool repeated = initializeRequested;
        RecordCall("initializeSdk", null, repeated ? "already initialising" : null);
        if (repeated)
            return;
        initializeRequested = true;
        // With the default delay of 0 the event is due at once but still waits for the next frame.
        // The banner format and the empty id are fillers: Raise matches this kind under any
        // format.
        Schedule(InitializeSeconds, EventKind.Initialized, AdFormat.Banner, string.Empty);
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId, "loadInterstitial");

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId, "isInterstitialReady");

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Interstitial, adUnitId, placement, customData, "showInterstitial");

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId, "loadRewardedAd");

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId, "isRewardedAdReady");

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Rewarded, adUnitId, placement, customData, "showRewardedAd");

    /// <summary>
    /// Shares the load path, so creating a banner again while its load is in flight is ignored, and
    /// creating one that is Ready loads it anew.
    /// </summary>
    public void CreateBanner(string adUnitId) => Load(AdFormat.Banner, adUnitId, "createBanner");

    /// <summary>
    /// Only logs: no event follows and the state is unchanged, so one loaded banner can be shown
    /// repeatedly.
    /// </summary>
    public void ShowBanner(string adUnitId) =>
        RecordCall("showBanner", adUnitId, StateOf(AdFormat.Banner, adUnitId) == UnitState.Ready ? null : "no banner loaded");

    public void ShowMediationDebugger()
    {
        RecordCall("showMediationDebugger", null, null);
        Log.Info("The ad mediation debugger was asked for; the local ad stand-in has none.");
    }

    private static double Now => Time.UnscaledTime;

    /// <summary>
    /// Covers the pairs that Load, Show and InitializeSdk schedule. A new pair needs an arm here
    /// and a case in Raise; without the arm, Raise throws before its try block and the exception
    /// leaves the pump loop.
    /// </summary>
    private static string EventName(EventKind kind, AdFormat format) => (kind, format) switch
    {
        (EventKind.Initialized, _) => "sdkInitialized",
        (EventKind.Loaded, AdFormat.Banner) => "bannerLoaded",
        (EventKind.LoadFailed, AdFormat.Banner) => "bannerLoadFailed",
        (EventKind.Loaded, AdFormat.Interstitial) => "interstitialLoaded",
        (EventKind.LoadFailed, AdFormat.Interstitial) => "interstitialLoadFailed",
        (EventKind.Displayed, AdFormat.Interstitial) => "interstitialDisplayed",
        (EventKind.DisplayFailed, AdFormat.Interstitial) => "interstitialDisplayFailed",
        (EventKind.Clicked, AdFormat.Interstitial) => "interstitialClicked",
        (EventKind.Hidden, AdFormat.Interstitial) => "interstitialHidden",
        (EventKind.Loaded, AdFormat.Rewarded) => "rewardedLoaded",
        (EventKind.LoadFailed, AdFormat.Rewarded) => "rewardedLoadFailed",
        (EventKind.Displayed, AdFormat.Rewarded) => "rewardedDisplayed",
        (EventKind.DisplayFailed, AdFormat.Rewarded) => "rewardedDisplayFailed",
        (EventKind.Clicked, AdFormat.Rewarded) => "rewardedClicked",
        (EventKind.Reward, AdFormat.Rewarded) => "rewardedReceivedReward",
        (EventKind.Hidden, AdFormat.Rewarded) => "rewardedHidden",
        _ => throw new InvalidOperationException($"No {format} event of kind {kind}."),
    };

    private static void WriteHeader(Utf8JsonWriter line, double now, string what, string name)
    {
        // Rounded to milliseconds for the log only; due times keep the full value.
        line.WriteNumber("time", Math.Round(now, 3));
        line.WriteString(what, name);
    }

    private void Load(AdFormat format, string adUnitId, string call)
    {
        // This failure and the uninitialised one below neither change the unit's state nor use up
        // a script entry, so scripted results stay lined up with the loads that really start.
        if (string.IsNullOrEmpty(adUnitId))
        {
            RecordCall(call, adUnitId, null);
            Schedule(LoadSeconds, EventKind.LoadFailed, format, adUnitId ?? string.Empty, NoAdUnitCode, "No ad unit id was given.");
            return;
        }
        // Tested before anything is scheduled: a second answer for the same unit would break the
        // rule of one answer per accepted load.
        if (StateOf(format, adUnitId) == UnitState.Loading)
        {
            RecordCall(call, adUnitId, "a load is in flight");
            return;
        }
        RecordCall(call, adUnitId, null);
        if (!IsInitialized)
        {
            Schedule(LoadSeconds, EventKind.LoadFailed, format, adUnitId, NotInitializedCode, "The SDK is not initialised.");
            return;
        }
        // Also overwrites Ready, so reloading a loaded unit makes it unavailable until the new
        // answer arrives.
        units[(format, adUnitId)] = UnitState.Loading;
        // The result is fixed at request time; changing DefaultLoadResult later does not affect a
        // load already in flight.
        AdLoadResult result = loadScripts[(int)format].TryDequeue(out AdLoadResult scripted) ? scripted : DefaultLoadResult;
        if (result == AdLoadResult.Loaded)
            Schedule(LoadSeconds, EventKind.Loaded, format, adUnitId);
        else
            Schedule(LoadSeconds, EventKind.LoadFailed, format, adUnitId, ScriptedLoadFailureCode, "Scripted load failure.");
    }

    private bool IsReady(AdFormat format, string adUnitId, string call)
    {
        // Readiness changes when the loaded answer is raised, not when it is scheduled. Each query
        // is logged too, so polling every frame adds a line per frame.
        bool ready = !string.IsNullOrEmpty(adUnitId) && StateOf(format, adUnitId) == UnitState.Ready;
        file.Append((Now, call, adUnitId, ready), static (line, query) =>
        {
            WriteHeader(line, query.Now, "call", query.call);
            line.WriteString("adUnitId", query.adUnitId);
            line.WriteBoolean("ready", query.ready);
        });
        return ready;
    }

    private void Show(AdFormat format, string adUnitId, string? placement, string? customData, string call)
    {
        file.Append((Now, call, adUnitId, placement, customData), static (line, show) =>
        {
            WriteHeader(line, show.Now, "call", show.call);
            line.WriteString("adUnitId", show.adUnitId);
            line.WriteString("placement", show.placement);
            line.WriteString("customData", show.customData);
        });
        // A show refused here takes no script entry. The failure has no delay but is still raised
        // from a later frame.
        if (string.IsNullOrEmpty(adUnitId) || StateOf(format, adUnitId) != UnitState.Ready)
        {
            Schedule(0f, EventKind.DisplayFailed, format, adUnitId ?? string.Empty, NotReadyCode, "No loaded ad for this unit.");
            return;
        }
        // The ad is used up at the call, before the outcome is known. A second show in the same
        // frame therefore fails with NotReadyCode, and even a scripted display failure needs a new
        // load afterwards.
        units[(format, adUnitId)] = UnitState.Empty;
        AdShowResult result = showScripts[(int)format].TryDequeue(out AdShowResult scripted) ? scripted : DefaultShowResult;
        if (result == AdShowResult.DisplayFailed)
        {
            Schedule(0f, EventKind.DisplayFailed, format, adUnitId, ScriptedDisplayFailureCode, "Scripted display failure.");
            return;
        }
        // With DisplaySeconds at 5 and a rewarded show at time 10, displayed is due at 10, a click
        // at 12.5, and reward and hidden both at 15. DisplaySeconds is read now, so a later change
        // affects later shows only.
        Schedule(0f, EventKind.Displayed, format, adUnitId);
        if (result == AdShowResult.Clicked)
            Schedule(DisplaySeconds * 0.5f, EventKind.Clicked, format, adUnitId);
        // Must be scheduled before the hidden event: both have the same due time, and ties are
        // raised in scheduling order, so the reward arrives first. A skipped ad lacks only this
        // event; its hidden event comes after the same delay.
        if (format == AdFormat.Rewarded && result != AdShowResult.Skipped)
            Schedule(DisplaySeconds, EventKind.Reward, format, adUnitId);
        Schedule(DisplaySeconds, EventKind.Hidden, format, adUnitId);
    }

    /// <summary>
    /// A null id counts as Empty, so callers such as ShowBanner need no check of their own.
    /// </summary>
    private UnitState StateOf(AdFormat format, string adUnitId) =>
        adUnitId is not null && units.TryGetValue((format, adUnitId), out UnitState state) ? state : UnitState.Empty;

    /// <summary>
    /// The ignored text gives the reason a call had no effect. A null id or reason is left out of
    /// the line, whereas IsReady and Show write a null id as a JSON null.
    /// </summary>
    private void RecordCall(string call, string? adUnitId, string? ignored) =>
        file.Append((Now, call, adUnitId, ignored), static (line, record) =>
        {
            WriteHeader(line, record.Now, "call", record.call);
            if (record.adUnitId is not null)
                line.WriteString("adUnitId", record.adUnitId);
            if (record.ignored is not null)
                line.WriteString("ignored", record.ignored);
        });

    private void Schedule(float delaySeconds, EventKind kind, AdFormat format, string adUnitId, int errorCode = 0, string? errorMessage = null)
    {
        // A negative delay counts as 0, so no answer is due before the moment of its request.
        var item = new PendingEvent(Now + Math.Max(delaySeconds, 0f), nextSequence++, kind, format, adUnitId, errorCode, errorMessage);
        int index = pending.Count;
        // Walks back only past entries due strictly later, so equal due times keep their
        // scheduling order. With entries due at 1 and 5, a new one due at 1 goes to index 1,
        // between them.
        while (index > 0 && pending[index - 1].Due > item.Due)
            index--;
        pending.Insert(index, item);
        // Called after the insert, because PumpAsync runs synchronously up to its first await and
        // would end at once on an empty queue.
        EnsurePumping();
    }

    private void EnsurePumping()
    {
        FrameTaskScheduler? scheduler = FrameTaskScheduler.Current;
        // The answer stays in the queue. The next Schedule call made while a scheduler is current
        // starts the pump, which then raises the older entries as well.
        if (scheduler is null)
        {
            if (!noFrameLoopLogged)
            {
                noFrameLoopLogged = true;
                Log.Warning("The local ad stand-in has no frame loop to run on; its answers wait until a host runs.");
            }
            return;
        }
        // A loop for this scheduler is already running and will see the new entry, because it
        // checks the count again after every frame. This also covers handlers that schedule while
        // the pump is raising.
        if (pumpScheduler == scheduler)
            return;
        // Set before the loop starts. If a loop of another scheduler still exists, it sees the
        // change when it next resumes and leaves the queue to this one.
        pumpScheduler = scheduler;
        PumpAsync(scheduler).Forget();
    }

    private async Task PumpAsync(FrameTaskScheduler scheduler)
    {
        while (pending.Count > 0)
        {
            // Waiting before the first raise is what keeps an answer from being raised inside the
            // call that asked for it.
            await FrameTask.NextFrame();
            // Returns without clearing pumpScheduler, which by now belongs to another loop or has
            // been cleared by it.
            if (pumpScheduler != scheduler)
                return;
            RaiseDue();
        }
        // Reached when the queue has run dry; clearing the field lets the next Schedule call start
        // a fresh loop.
        pumpScheduler = null;
    }

    /// <summary>Raises, in order, every queued answer that is due and was queued before this pump began.</summary>
    private void RaiseDue()
    {
        // Answers queued by handlers during this pass get this number or a higher one and wait for
        // the next frame. Without the limit, a handler that reloads on failure with LoadSeconds at
        // 0 could keep this loop from ending.
        long queuedBefore = nextSequence;
        double now = Now;
        while (pending.Count > 0 && pending[0].Sequence < queuedBefore && pending[0].Due <= now + dueSlack)
        {
            PendingEvent item = pending[0];
            // Removed before raising, because a handler may schedule new answers and so shift the
            // list.
            pending.RemoveAt(0);
            Raise(item);
        }
    }

    private void Raise(PendingEvent item)
    {
        string name = EventName(item.Kind, item.Format);
        // Logged before the handlers run, so the event's line comes ahead of the lines for calls
        // they make.
        file.Append((Now, name, item), static (line, raised) =>
        {
            WriteHeader(line, raised.Now, "event", raised.name);
            if (raised.item.Kind == EventKind.Initialized)
                return;
            line.WriteString("adUnitId", raised.item.AdUnitId);
            if (raised.item.ErrorMessage is not null)
            {
                line.WriteNumber("errorCode", raised.item.ErrorCode);
                line.WriteString("errorMessage", raised.item.ErrorMessage);
            }
        });

        string unit = item.AdUnitId;
        // The state changes before the event is invoked, so a handler of a loaded event can
        // already query or show the ad.
        if (item.Kind == EventKind.Loaded)
            units[(item.Format, unit)] = UnitState.Ready;
        else if (item.Kind == EventKind.LoadFailed && item.ErrorCode == ScriptedLoadFailureCode)
            units[(item.Format, unit)] = UnitState.Empty;

        var info = new AdInfo(unit, item.Format, networkName);
        // The message, not the code, tells whether there is an error. Every failure is scheduled
        // with a message, which is why the failure cases below may use error without a null check.
        AdErrorInfo? error = item.ErrorMessage is null ? null : new AdErrorInfo(item.ErrorCode, item.ErrorMessage);
        try
        {
            switch (item.Kind, item.Format)
            {
                case (EventKind.Initialized, _):
                    // Set before the event, so a handler may start loading at once.
                    IsInitialized = true;
                    SdkInitialized?.Invoke();
                    break;
                case (EventKind.Loaded, AdFormat.Banner):
                    BannerLoaded?.Invoke(unit, info);
                    break;
                case (EventKind.LoadFailed, AdFormat.Banner):
                    BannerLoadFailed?.Invoke(unit, error!);
                    break;
                case (EventKind.Loaded, AdFormat.Interstitial):
                    InterstitialLoaded?.Invoke(unit, info);
                    break;
                case (EventKind.LoadFailed, AdFormat.Interstitial):
                    InterstitialLoadFailed?.Invoke(unit, error!);
                    break;
                case (EventKind.Displayed, AdFormat.Interstitial):
                    InterstitialDisplayed?.Invoke(unit, info);
                    break;
                case (EventKind.DisplayFailed, AdFormat.Interstitial):
                    InterstitialDisplayFailed?.Invoke(unit, error!, info);
                    break;
                case (EventKind.Clicked, AdFormat.Interstitial):
                    InterstitialClicked?.Invoke(unit, info);
                    break;
                case (EventKind.Hidden, AdFormat.Interstitial):
                    InterstitialHidden?.Invoke(unit, info);
                    break;
                case (EventKind.Loaded, AdFormat.Rewarded):
                    RewardedLoaded?.Invoke(unit, info);
                    break;
                case (EventKind.LoadFailed, AdFormat.Rewarded):
                    RewardedLoadFailed?.Invoke(unit, error!);
                    break;
                case (EventKind.Displayed, AdFormat.Rewarded):
                    RewardedDisplayed?.Invoke(unit, info);
                    break;
                case (EventKind.DisplayFailed, AdFormat.Rewarded):
                    RewardedDisplayFailed?.Invoke(unit, error!, info);
                    break;
                case (EventKind.Clicked, AdFormat.Rewarded):
                    RewardedClicked?.Invoke(unit, info);
                    break;
                case (EventKind.Reward, AdFormat.Rewarded):
                    // The reward is the same for every unit: 1 of "coins".
                    RewardedReceivedReward?.Invoke(unit, new AdReward("coins", 1), info);
                    break;
                case (EventKind.Hidden, AdFormat.Rewarded):
                    RewardedHidden?.Invoke(unit, info);
                    break;
            }
        }
        catch (Exception e)
        {
            // A throwing handler ends neither the pump nor the answers behind it, though
            // subscribers after it in the same event are not called for this answer.
            Log.Exception(e, $"A handler of the ad event '{name}' for '{unit}' threw");
        }
    }

    /// <summary>
    /// An error code of 0 with a null message, the defaults of Schedule, stands for an answer
    /// without an error.
    /// </summary>
    private readonly record struct PendingEvent(
        double Due,
        long Sequence,
        EventKind Kind,
        AdFormat Format,
        string AdUnitId,
        int ErrorCode,
        string? ErrorMessage);
}
