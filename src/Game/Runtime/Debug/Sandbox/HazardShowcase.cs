using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Input;
using CrashCourse.Engine.Physics;
using CrashCourse.Framework;

namespace CrashCourse.Game;

/// <summary>
/// Developer scene driver for the hazards: every <see cref="stationSeconds"/> seconds of game time it resets the
/// course, fires the run events a run fires (<see cref="GameStatus.Ready"/>, then the jump-out) so every hazard
/// starts, puts the camera at the next station's viewpoint and throws that station's balls, standing in for the car,
/// at what they should hit. Station k begins at k × <see cref="stationSeconds"/> and the cycle repeats; the keys 1 to 9
/// jump to a station.
/// </summary>
public sealed class HazardShowcase : Behaviour
{
    public Map? map;
    public Transform? showCamera;
    public List<Transform> cameraPoints = new();
    public float stationSeconds = 6f;
    public float jumpOutDelay = 0.1f;
    public List<Rigidbody> balls = new();
    public List<int> ballStations = new();
    public List<float> ballDelays = new();
    public List<Vector3> ballVelocities = new();

    private readonly List<(Vector3 Position, Quaternion Rotation)> ballStarts = new();
    private static readonly Key[] StationKeys =
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
    ];

    private float clock;
    private int shown = -1;
    private bool jumpedOut;

    /// <summary>The station on show (none before the first frame).</summary>
    public int Station => shown < 0 ? -1 : shown % StationCount;

    /// <summary>Game seconds since the station on show began.</summary>
    public float StationTime => shown < 0 ? 0f : clock - (shown * stationSeconds);

    private int StationCount => Math.Max(1, cameraPoints.Count);

    /// <summary>Begins station <paramref name="index"/> in the next update.</summary>
    public void ShowStation(int index)
    {
        clock = Math.Clamp(index, 0, StationCount - 1) * stationSeconds;
        shown = -1;
    }

    protected override void Awake()
    {
        try
        {
            _ = SettingUtility.GameSetting;
        }
        catch (GameLogicException)
        {
            SettingUtility.GameSetting = AssetDatabase.Load<GameSetting>(SettingUtility.GameSettingPath);
        }
        foreach (Rigidbody ball in balls)
            ballStarts.Add((ball.Transform.Position, ball.Transform.Rotation));
    }

    protected override void Update()
    {
        for (int i = 0; i < StationKeys.Length && i < StationCount; i++)
        {
            if (Input.GetKeyDown(StationKeys[i]))
                ShowStation(i);
        }
        int now = (int)(clock / stationSeconds);
        if (now != shown)
            Begin(now);
        float sinceStart = StationTime;
        if (!jumpedOut && sinceStart >= jumpOutDelay)
        {
            jumpedOut = true;
            FrameworkEntry.Event?.Fire(this, OnCarJumpOutEventArgs.Create(Vector3.UnitZ * 20f));
        }
        for (int i = 0; i < balls.Count; i++)
        {
            Rigidbody ball = balls[i];
            if (!ball.IsKinematic || i >= ballStations.Count || ballStations[i] != Station)
                continue;
            if (sinceStart >= (i < ballDelays.Count ? ballDelays[i] : 0f))
            {
                ball.IsKinematic = false;
                ball.Velocity = i < ballVelocities.Count ? ballVelocities[i] : Vector3.Zero;
            }
        }
        clock += Time.DeltaTime;
    }

    private void Begin(int count)
    {
        shown = count;
        jumpedOut = false;
        if (map.Exists())
            map!.ResetMapObjects();
        for (int i = 0; i < balls.Count; i++)
        {
            Rigidbody ball = balls[i];
            ball.IsKinematic = true;
            ball.Transform.SetPositionAndRotation(ballStarts[i].Position, ballStarts[i].Rotation);
            ball.Teleport();
        }
        int index = Station;
        Transform? view = index < cameraPoints.Count ? cameraPoints[index] : null;
        if (showCamera.Exists() && view.Exists())
            showCamera!.SetPositionAndRotation(view!.Position, view.Rotation);
        FrameworkEntry.Event?.Fire(this, OnGameStatusChangedEventArgs.Create(GameStatus.Ready));
        Log.Info($"Hazard showcase: station {index} ({(view.Exists() ? view!.GameObject.Name : "no view")}).");
    }
}
