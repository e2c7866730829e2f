using System.Reflection;
using System.Runtime.CompilerServices;
using CrashCourse.Engine.Audio;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Game.Tests.Sound;

namespace CrashCourse.Game.Tests.Car;

/// <summary>Effect slots for cars built in code, made-up collision records and a sound table on the null audio backend.</summary>
internal static class CarEffectsKit
{
    public const int SkidSound = CarBrakePrintHandler.SkidSoundId;

    /// <summary>A stopped particle system under <paramref name="parent"/> that does not start by itself.</summary>
    public static ParticleSystem Particles(Transform parent, string name)
    {
        var fx = new GameObject(name);
        fx.Transform.SetParent(parent, false);
        ParticleSystem system = fx.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return system;
    }

    /// <summary>Gives the car every particle slot and a skid trail template, all under its root.</summary>
    public static void AddFx(CarEntity car)
    {
        Transform root = car.Transform;
        car.frictionFx = Particles(root, "FrictionFx");
        car.tailPipeFxs = [Particles(root, "TailPipe")];
        car.startEngineFx = Particles(root, "StartEngineFx");
        car.collideFx = Particles(root, "CollideFx");
        car.nitrogenConfigs =
        [
            new CarEntity.NitrogenConfig { maxNitrogenLevel = 3, fxs = [Particles(root, "Flame0")] },
            new CarEntity.NitrogenConfig { maxNitrogenLevel = 99, fxs = [Particles(root, "Flame1")] },
        ];
        var trail = new GameObject("BrakePrint");
        trail.Transform.SetParent(root, false);
        car.brakePrintFxTemplate = trail.AddComponent<TrailRenderer>();
        car.brakePrintFxTemplate.Emitting = false;
    }

    /// <summary>An engine collision record as the physics would hand it over (normals up).</summary>
    public static Collision Collision(Collider other, Vector3 relativeVelocity, params Vector3[] points)
    {
        var contacts = new ContactPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
            contacts[i] = new ContactPoint(points[i], Vector3.UnitY);
        return new Collision(other, relativeVelocity, Vector3.Zero, contacts);
    }

    /// <summary>A static box somewhere out of the way, to stand for the other collider of made-up collisions.</summary>
    public static BoxCollider Obstacle()
    {
        var box = new GameObject("Obstacle").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0f, -500f, 0f);
        return box;
    }

    /// <summary>Registers a sound system with the skid loop (2) and the impacts 9 to 13 (which may overlap) and returns it.</summary>
    public static SoundSystem AddSound()
    {
        var sound = new SoundSystem();
        SystemEntry.AddSystem(sound);
        var table = new SoundResourceSet();
        table.soundProperties.Add(new SoundProperty { index = SkidSound, clip = GameSystemsHost.Clip("skid", 1f), volume = 1f, isLoop = true });
        for (int id = 9; id <= 13; id++)
            table.soundProperties.Add(new SoundProperty { index = id, clip = GameSystemsHost.Clip("impact_" + id, 1f), volume = 1f, canDuplicate = true });
        table.BuildMap();
        SoundUtility.SoundResourceSet = table;
        return sound;
    }

    /// <summary>The engine audio sources under the sound system's root that are playing.</summary>
    public static List<AudioSource> Playing(SoundSystem sound)
    {
        var all = new List<AudioSource>();
        sound.Root?.GetComponents(all);
        all.RemoveAll(s => !s.IsPlaying);
        return all;
    }

    private static void Set(Collision collision, string field, object value) =>
        (typeof(Collision).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new MissingFieldException(nameof(Collision), field)).SetValue(collision, value);
}
