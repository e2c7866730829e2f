namespace CrashCourse.Game;

/// <summary>Shows the car model's variants of the equipped part levels and, when a part is equipped, swaps and highlights them.</summary>
public sealed partial class CarPartChange : SpecificEntityComponentBase<CarEntity>
{
    internal CarEntity? localCar;
    internal int wheelLevel;
    internal int turboLevel;
    internal int engineLevel;

    public override int ID => EntityComponentID.CarPartChange;
}
