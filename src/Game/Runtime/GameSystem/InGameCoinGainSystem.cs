using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Turns the run's stunts, drifts, jump-out, landing, coin obstacles and final distance into the run's coin total
/// and announces them on the in-run form. Every rule but the coin obstacle one pays only while the in-run form is
/// open with its announcer. Subscribes on add and unsubscribes on remove; a new run makes a new instance, so the
/// total, the landing flag and the paid obstacles start fresh. Registered at the launch, removed by the restart.
/// </summary>
public sealed class InGameCoinGainSystem : SystemBase
{
    private const float MetresPerSecondToKilometresPerHour = 3.6f;

    private readonly HashSet<GameObject> gainCoinFlagGameObjectSet = new();
    private readonly EventHandler<GameEventArgs> onCarRoll;
    private readonly EventHandler<GameEventArgs> onCarDriftDistanceChanged;
    private readonly EventHandler<GameEventArgs> onCarJumpOut;
    private readonly EventHandler<GameEventArgs> onCarStopped;
    private readonly EventHandler<GameEventArgs> onCarCollision;

    private int currentInGameCoinGain;
    private bool isFirstLandCoinGained;

    public InGameCoinGainSystem()
    {
        available = true;
        onCarRoll = OnCarRoll;
        onCarDriftDistanceChanged = OnCarDriftDistanceChanged;
        onCarJumpOut = OnCarJumpOut;
        onCarStopped = OnCarStopped;
        onCarCollision = OnCarCollision;
    }

    public override int ID => SystemID.InGameCoinGainSystem;

    /// <summary>The coins this run has gained so far (read by the evaluation).</summary>
    public int CurrentInGameCoinGain => currentInGameCoinGain;

    /// <summary>The landing reward has been tried (at the first collision after the launch).</summary>
    public bool IsFirstLandCoinGained => isFirstLandCoinGained;

    /// <summary>Where the car comes from: the game procedure's car unless a test puts its own here.</summary>
    internal Func<CarEntity?> CarSource { get; set; } = CommonUtility.GetCarEntity;

    /// <summary>The registered system, also while it is still waiting to be added; none otherwise.</summary>
    public static InGameCoinGainSystem? Get() => SystemEntry.GetSystem<InGameCoinGainSystem>(SystemID.InGameCoinGainSystem);

    public override void OnAdd()
    {
        gainCoinFlagGameObjectSet.Clear();
        if (FrameworkEntry.Event is not { } hub)
        {
            Log.Error("InGameCoinGainSystem: there is no event hub, so the run pays no coins.");
            return;
        }
        hub.Subscribe(GameEventID.OnCarFrontFlip, onCarRoll);
        hub.Subscribe(GameEventID.OnCarBackFlip, onCarRoll);
        hub.Subscribe(GameEventID.OnCarBarrelRoll, onCarRoll);
        hub.Subscribe(GameEventID.OnCarDriftDistanceChanged, onCarDriftDistanceChanged);
        hub.Subscribe(GameEventID.OnCarJumpOut, onCarJumpOut);
        hub.Subscribe(GameEventID.OnCarStopped, onCarStopped);
        hub.Subscribe(GameEventID.OnCarCollisionEnter, onCarCollision);
    }

    public override void OnRemove()
    {
        available = false;
        if (FrameworkEntry.Event is not { } hub)
            return;
        hub.TryUnsubscribe(GameEventID.OnCarFrontFlip, onCarRoll);
        hub.TryUnsubscribe(GameEventID.OnCarBackFlip, onCarRoll);
        hub.TryUnsubscribe(GameEventID.OnCarBarrelRoll, onCarRoll);
        hub.TryUnsubscribe(GameEventID.OnCarDriftDistanceChanged, onCarDriftDistanceChanged);
        hub.TryUnsubscribe(GameEventID.OnCarJumpOut, onCarJumpOut);
        hub.TryUnsubscribe(GameEventID.OnCarStopped, onCarStopped);
        hub.TryUnsubscribe(GameEventID.OnCarCollisionEnter, onCarCollision);
    }

    /// <summary>Coins for a jump-out at <paramref name="jumpVelocity"/> m/s: its km/h, to the nearest whole (halves to even).</summary>
    public static int GetJumpSpeedCoins(Vector3 jumpVelocity) => (int)MathF.Round(jumpVelocity.Length() * MetresPerSecondToKilometresPerHour);

    /// <summary>
    /// Pays the landing reward: the jump distance to the nearest whole metre. Tried once per run: the flag is set
    /// before the checks, so a check that fails uses it up too.
    /// </summary>
    public void LandDistanceCalculate()
    {
        if (isFirstLandCoinGained)
            return;
        isFirstLandCoinGained = true;
        if (GetAnnouncer() is not { } announcer || GetJumpDistanceMeter() is not { } meter)
            return;
        int coins = (int)MathF.Round(meter.JumpDistance);
        currentInGameCoinGain += coins;
        announcer.ShowNormalGainCoinEvent(GainCoinEvent.LandingDistance, coins);
    }

    private void OnCarRoll(object? sender, GameEventArgs e)
    {
        if (GetAnnouncer() is not { } announcer)
            return;
        GameSetting setting = SettingUtility.GameSetting;
        switch (e)
        {
            case OnCarFrontFlipEventArgs:
                Pay(announcer, GainCoinEvent.FrontFlip, setting.FrontFlipGainCoinCount);
                break;
            case OnCarBackFlipEventArgs:
                Pay(announcer, GainCoinEvent.BackFlip, setting.BackFlipGainCoinCount);
                break;
            case OnCarBarrelRollEventArgs:
                Pay(announcer, GainCoinEvent.BarrelRoll, setting.BarrelRollGainCoinCount);
                break;
        }
    }

    // Each event pays its own whole metres, so slivers under a metre never add up to a coin.
    private void OnCarDriftDistanceChanged(object? sender, GameEventArgs e)
    {
        if (e is not OnCarDriftDistanceChangedEventArgs drift || GetAnnouncer() is not { } announcer)
            return;
        currentInGameCoinGain += (int)MathF.Floor(drift.driftDeltaDistance);
        if (drift.driftDistance >= 1f)
            announcer.ShowDriftGainCoinEventText(drift.driftDistance);
    }

    private void OnCarJumpOut(object? sender, GameEventArgs e)
    {
        if (e is not OnCarJumpOutEventArgs jump || GetAnnouncer() is not { } announcer)
            return;
        Pay(announcer, GainCoinEvent.JumpSpeed, GetJumpSpeedCoins(jump.jumpVelocity));
    }

    private void OnCarStopped(object? sender, GameEventArgs e)
    {
        if (GetAnnouncer() is not { } announcer || GetJumpDistanceMeter() is not { } meter)
            return;
        Pay(announcer, GainCoinEvent.TotalDistance, (int)MathF.Round(meter.JumpDistance));
    }

    // Collision-enter only. The obstacle is marked paid before the draw, so a draw that throws never pays it later.
    private void OnCarCollision(object? sender, GameEventArgs e)
    {
        LandDistanceCalculate();
        if (e is not OnCarCollisionEnterEventArgs { collision: { } collision })
            return;
        GameObject other = collision.GameObject;
        if (!other.Exists() || other.Tag != GameTag.GainCoinObstacle || !gainCoinFlagGameObjectSet.Add(other))
            return;
        int coins = SettingUtility.GameSetting.GetRandomCollisionCoinReward();
        currentInGameCoinGain += coins;
        GetAnnouncer()?.ShowFloatGainCoinText(coins, other.Transform.Position);
    }

    private void Pay(GainCoinInfoShowController announcer, GainCoinEvent gainCoinEvent, int coins)
    {
        currentInGameCoinGain += coins;
        announcer.ShowNormalGainCoinEvent(gainCoinEvent, coins);
    }

    private static GainCoinInfoShowController? GetAnnouncer() =>
        UIUtility.GetForm<InGameForm>(FormType.InGameForm)?.GainCoinInfoShowController;

    private CarJumpDistanceMeter? GetJumpDistanceMeter()
    {
        CarEntity? car = CarSource();
        if (!car.Exists())
            return null;
        return car!.GetComponent(EntityComponentID.CarJumpDistanceMeter) as CarJumpDistanceMeter;
    }

}
