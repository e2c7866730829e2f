namespace CrashCourse.Game;

/// <summary>Tags the loaded car with its id in the car table.</summary>
public sealed class CarIdentifier : SpecificEntityComponentBase<CarEntity>
{
    private readonly int carId;

    public CarIdentifier(int carId)
    {
        this.carId = carId;
    }

    public override int ID => EntityComponentID.CarIdentifier;

    public int CarId => carId;
}
