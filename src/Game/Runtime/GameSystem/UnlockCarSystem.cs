namespace CrashCourse.Game;

/// <summary>
/// Unlocks the next locked car a fixed interval after the last unlock: the first car table row that is neither a
/// lucky-box car nor unlocked waits, its remaining seconds taken from the save's last unlock time at registration and
/// counted down with the registry's frame time; once due, it unlocks in <see cref="GameStatus.Ready"/> and the new-car
/// banner opens at once. Nothing in the game registers it. Main thread only.
/// </summary>
public sealed class UnlockCarSystem : SystemBase
{
    private int nextUnlockCarId = -1;
    private float nextCarUnlockRemainedSeconds = -1f;

    public UnlockCarSystem()
    {
        available = true;
    }

    public override int ID => SystemID.UnlockCarSystem;

    /// <summary>The car that unlocks next; -1 while none waits.</summary>
    public int NextUnlockCarId => nextUnlockCarId;

    /// <summary>Seconds until <see cref="NextUnlockCarId"/> unlocks, never below 0.</summary>
    public float NextCarUnlockRemainedSeconds => MathF.Max(0f, nextCarUnlockRemainedSeconds);

    public bool ThereIsNextCarWaitingForUnlock => nextUnlockCarId > 0;

    /// <summary>The run state the unlock waits on: the game procedure's unless a test puts its own here.</summary>
    internal Func<GameStatus> GameStatusSource { get; set; } = CommonUtility.CurrentGameStatus;

    public static UnlockCarSystem? Get() => SystemEntry.GetSystem(SystemID.UnlockCarSystem) as UnlockCarSystem;

    public override void OnAdd() => UpdateNextUnlockCarInfos();

    /// <summary>Counts <paramref name="deltaTime"/> (scaled seconds) off the remaining time; once it is out, tries the unlock every frame.</summary>
    public override void OnUpdate(float deltaTime)
    {
        if (nextCarUnlockRemainedSeconds > 0f)
            nextCarUnlockRemainedSeconds -= deltaTime;
        else
            CheckUnlockNewCar();
    }

    /// <summary>Finds the car that waits and its remaining seconds from the save; both -1 when none waits.</summary>
    public void UpdateNextUnlockCarInfos()
    {
        nextUnlockCarId = -1;
        nextCarUnlockRemainedSeconds = -1f;
        GameDataSystem? data = GameDataSystem.Get();
        if (data is null)
        {
            Log.Warning("UnlockCarSystem: no GameDataSystem is registered; no car waits to unlock.");
            return;
        }
        foreach (CarTable.Value row in CarTable.valueList)
        {
            if (row.AvaliableInLuckyBox || data.IsCarUnlocked(row.Id))
                continue;
            nextUnlockCarId = row.Id;
            float sinceLastUnlock = (float)(CommonUtility.UtcNow - data.LastCarUnlockedUtcTime);
            nextCarUnlockRemainedSeconds = MathF.Max(0f, MathF.Floor(SettingUtility.GameSetting.UnlockNewCarIntervalSeconds - sinceLastUnlock));
            return;
        }
    }

    /// <summary>
    /// Unlocks the waiting car once its time is out and the run state is Ready, opens the banner and finds the next
    /// car. A car unlocked elsewhere in the meantime is not unlocked again: the next car is looked up instead.
    /// </summary>
    public void CheckUnlockNewCar()
    {
        if (nextCarUnlockRemainedSeconds > 0f || nextUnlockCarId <= 0 || GameStatusSource() != GameStatus.Ready)
            return;
        GameDataSystem? data = GameDataSystem.Get();
        if (data is null)
            return;
        int carId = nextUnlockCarId;
        if (data.IsCarUnlocked(carId))
        {
            UpdateNextUnlockCarInfos();
            return;
        }
        data.UnlockCar(carId);
        UIUtility.OpenForm(FormType.NewCarUnlockedForm, new NewCarUnlockForm.OpenParameter { unlockCarId = carId });
        UpdateNextUnlockCarInfos();
    }
}
