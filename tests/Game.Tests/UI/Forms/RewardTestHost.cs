using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;
using CrashCourse.Framework;
using CrashCourse.Framework.Resource;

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
        CarPictures = new CarPictureSource(FrameworkEntry.Resource!.AssetSource);
        FrameworkEntry.Resource.AssetSource = CarPictures;
    }

    /// <summary>The shipped assets, with the cars' pictures served by the test (the coin picture) unless switched off.</summary>
    public CarPictureSource CarPictures { get; }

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

    /// <summary>The shipped assets; a car picture ("UI/Sprites/Car/...") is the coin picture while <see cref="Exist"/> is set.</summary>
    internal sealed class CarPictureSource(IAssetSource shipped) : IAssetSource
    {
        private const string CarFolder = "UI/Sprites/Car/";
        private const string StandIn = "UI/Sprites/Common/coin.png";

        public bool Exist { get; set; } = true;

        /// <summary>Car pictures served so far.</summary>
        public int Served { get; private set; }

        public Type EntityTemplateType => shipped.EntityTemplateType;

        public Type SceneAssetType => shipped.SceneAssetType;

        public string NormalizePath(string assetPath) => shipped.NormalizePath(assetPath);

        public bool Exists(string normalizedPath) => IsCar(normalizedPath) ? Exist : shipped.Exists(normalizedPath);

        public object Load(string normalizedPath, Type assetType)
        {
            if (!IsCar(normalizedPath))
                return shipped.Load(normalizedPath, assetType);
            if (!Exist)
                throw new FileNotFoundException("there is no such file");
            Served++;
            return shipped.Load(StandIn, assetType);
        }

        public GameObject InstantiateTemplate(object template, Scene scene, Transform? parent) => shipped.InstantiateTemplate(template, scene, parent);

        public void InstantiateScene(object sceneAsset, Scene scene) => shipped.InstantiateScene(sceneAsset, scene);

        public string DescribeFailure(Exception exception) => shipped.DescribeFailure(exception);

        private static bool IsCar(string path) => path.StartsWith(CarFolder, StringComparison.Ordinal);
    }

    /// <summary>A rewarded-ad source that can or cannot show, and pays or not at once; it counts the ads shown.</summary>
    internal sealed class RewardAds(bool canShow, bool pays) : IRewardAdSource
    {
        public int Shown { get; private set; }

        public bool CanShow() => canShow;

        public void Show(Action<bool> onComplete)
        {
            Shown++;
            onComplete(pays);
        }
    }

    /// <summary>Registers the advertising system with <paramref name="source"/> as its rewarded ads.</summary>
    public static void UseRewardAds(IRewardAdSource? source)
    {
        if (AdvertisementSystem.Get() is not { } ads)
        {
            SettingUtility.AdvertisementSetting = new AdvertisementSetting();
            ads = new AdvertisementSystem();
            SystemEntry.AddSystem(ads);
        }
        ads.RewardSource = source;
    }
}
