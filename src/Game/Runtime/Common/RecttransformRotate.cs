namespace CrashCourse.Game;

/// <summary>
/// Spins its object about its own z axis at <c>rotateSpeed</c> degrees per second of scaled time; with
/// <c>randomInitialRotation</c>, each enable starts it at a random world angle about z. <c>rotateAxis</c> is kept for
/// the asset and not read.
/// </summary>
public sealed class RecttransformRotate : Behaviour
{
    private Vector3 rotateAxis;
    private float rotateSpeed = 180f;
    private bool randomInitialRotation;

    /// <summary>Set on the asset; the spin is always about z.</summary>
    public Vector3 RotateAxis
    {
        get => rotateAxis;
        set => rotateAxis = value;
    }

    /// <summary>Degrees per second of scaled time.</summary>
    public float RotateSpeed
    {
        get => rotateSpeed;
        set => rotateSpeed = value;
    }

    /// <summary>Takes effect at the next enable.</summary>
    public bool RandomInitialRotation
    {
        get => randomInitialRotation;
        set => randomInitialRotation = value;
    }

    protected override void OnEnable()
    {
        if (randomInitialRotation)
            Transform.EulerAngles = new Vector3(0f, 0f, UniformRandom.Range(0f, 360f));
    }

    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, rotateSpeed * Time.DeltaTime), Space.Self);
}
