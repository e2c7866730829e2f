using CrashCourse.Engine.Physics;

namespace CrashCourse.Game;

/// <summary>Hears the car body's physics contacts on the car's root object and hands them to its <see cref="CarEntity"/>.</summary>
public sealed class CarContactListener : PhysicsBehaviour
{
    [NonSerialized]
    private CarEntity? car;

    protected override void Awake() => car = GetComponent<CarEntity>();

    protected override void OnTriggerEnter(Collider other) => Car?.HandleTriggerEnter(other);

    protected override void OnCollisionEnter(Collision collision) => Car?.HandleCollisionEnter(collision);

    protected override void OnCollisionStay(Collision collision) => Car?.HandleCollisionStay(collision);

    private CarEntity? Car => car ??= GetComponent<CarEntity>();
}
