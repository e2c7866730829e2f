using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game.Tests.UI.Forms;

/// <summary>
/// The form test host for the timed rewards and their forms: the shipped car table (or a fixture), default game
/// settings, sprites loaded as sprites, and a wall clock the test sets (<see cref="Now"/>, whole seconds since 1970).
/// </summary>
internal sealed class RewardTestHost : FormTestHost
{
    /// <summary>The wall clock at the start: 2026-01-01 00:00 UTC.</summary>
    public const double StartTime = 1767225600;

    private double now = StartTime;

    public RewardTestHost(string name)
        : base(name)
    {
        CommonUtility.UtcClock = () => DateTime.UnixEpoch.AddSeconds(now);
        SettingUtility.GameSetting = new GameSetting();
        ResourceUtility.SpriteType = typeof(Sprite);
        CarTable.Parse(File.ReadAllBytes(AssetDatabase.GetFullPath("Table/Car.bytes")));
    }

    /// <summary>The wall clock, in whole seconds since 1970-01-01 UTC.</summary>
    public double Now
    {
        get => now;
        set => now = value;
    }

    /// <summary>Replaces the car table with rows of (id, lucky box, order in the lucky box), named "car_{id}".</summary>
    public static void UseCars(params (int Id, bool LuckyBox, int Order)[] rows)
    {
        CarTable.valueList.Clear();
        CarTable.valueDic.Clear();
        foreach ((int id, bool luckyBox, int order) in rows)
        {
            var value = new CarTable.Value { Id = id, Name = "Car " + id, Entity = "Car_1", Icon = "car_" + id, Speed = 150f, Weight = 1200f, AvaliableInLuckyBox = luckyBox, OrderInLuckyBox = order };
            CarTable.valueList.Add(value);
            CarTable.valueDic.Add(id, value);
        }
    }

    /// <summary>The form of <paramref name="formType"/> while it is open; none otherwise.</summary>
    public static T? OpenForm<T>(int formType)
        where T : UIFormLogic => UIUtility.IsFormOpened(formType) ? UIUtility.GetForm<T>(formType) : null;
}
