/*
 * Each frame LateUpdate calls Step, which ages and moves the live particles and then lets EmitOver
 * add births by rate, distance and bursts, with Spawn filling in each new particle. Render turns
 * the same array into quads in a QuadBatch and submits them as one mesh. The shared state is the
 * particles array with its live count, plus the emission clock and fractional remainders that
 * PlaySelf resets. Spawn writes only into storage that EnsureStorage has already sized, so a path
 * that can create particles calls EnsureStorage first. Play, Stop, Clear and Simulate act on this
 * system, then ForEachChild repeats the call on descendant systems.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Physics;

namespace CrashCourse.Engine.Rendering;

/// <summary>
/// A CPU particle emitter drawn as quads. It simulates in LateUpdate on scaled time (after the frame's movement, so
/// particles are born where the emitter ended up). "With children" calls reach the particle systems on every
/// descendant object, active or not. Randomness comes from the system's own generator, seeded from
/// <c>randomSeed</c> or, when that is 0, from the object's path, so effects never touch <see cref="UniformRandom"/>.
/// Deactivating the object (or disabling the system) stops and clears it; becoming enabled again plays it when
/// <see cref="ParticleMainModule.PlayOnAwake"/> is set. Scene files set <c>main</c>, <c>emission</c>, <c>shape</c>,
/// <c>colorOverLifetime</c>, <c>sizeOverLifetime</c>, <c>renderer</c> and <c>randomSeed</c>.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// Longest slice Simulate passes to Step; 0.05 s becomes one step of about 0.033 s and one of
    /// about 0.017 s, so gravity and births are worked out in frame-sized pieces.
    /// </summary>
    private const float MaxSimulateStep = 1f / 30f;

    private ParticleMainModule main = new();
    private ParticleEmissionModule emission = new();
    private ParticleShapeModule shape = new();
    private ParticleColorOverLifetimeModule colorOverLifetime = new();
    private ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    private ParticleRendererModule renderer = new();
    private uint randomSeed;

    /// <summary>
    /// Live particles fill slots 0 to count - 1 without gaps; slots beyond that hold leftovers and
    /// must not be read. Removal swaps slots, so an index does not identify a particle from one
    /// step to the next.
    /// </summary>
    [NonSerialized]
    private Particle[] particles = [];
    [NonSerialized]
    private int count;
    [NonSerialized]
    private bool emitting;
    [NonSerialized]
    private float cycleTime;
    /// <summary>
    /// Fraction of a birth still owed by the rate. At 10 per second and steps of 0.25 s, the first
    /// step adds 2.5, births 2 and keeps 0.5; the second reaches 3.0 and births 3.
    /// </summary>
    [NonSerialized]
    private float rateRemainder;
    [NonSerialized]
    private float distanceRemainder;
    [NonSerialized]
    private Vector3 lastEmitterPosition;
    /// <summary>
    /// False until a Step has recorded a position since the last enable or play, so that a jump
    /// made in between does not count as distance travelled.
    /// </summary>
    [NonSerialized]
    private bool hasLastEmitterPosition;
    [NonSerialized]
    private ParticleRandom random;
    /// <summary>
    /// Cleared to make the next Spawn rebuild the generator. Seeding waits for a birth because the
    /// path seed reads the transform's parents and names.
    /// </summary>
    [NonSerialized]
    private bool seeded;
    [NonSerialized]
    private QuadBatch? batch;

    public ParticleSystem()
    {
        // Effects are light and thin: no blob shadow unless a scene asks for one.
        CastShadows = false;
    }

    /// <summary>
    /// The module getters recreate a module whose field is null, so code here goes through the
    /// properties rather than the fields.
    /// </summary>
    public ParticleMainModule Main => main ??= new ParticleMainModule();

    public ParticleEmissionModule Emission => emission ??= new ParticleEmissionModule();

    public ParticleShapeModule Shape => shape ??= new ParticleShapeModule();

    public ParticleColorOverLifetimeModule ColorOverLifetime => colorOverLifetime ??= new ParticleColorOverLifetimeModule();

    public ParticleSizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime ??= new ParticleSizeOverLifetimeModule();

    public ParticleRendererModule RendererModule => renderer ??= new ParticleRendererModule();

    /// <summary>Seed of this system's random sequence (0 = from the object's path); a change restarts the sequence.</summary>
    public uint RandomSeed
    {
        get => randomSeed;
        // Live particles keep their values; the new sequence begins at the next birth. Assigning
        // the same seed again also restarts it.
        set
        {
            randomSeed = value;
            seeded = false;
        }
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    /// <summary>New particles are being born (by rate, distance or bursts).</summary>
    public bool IsEmitting => emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles (tests and tools).</summary>
    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current emission cycle (scaled time).</summary>
    public float CycleTime => cycleTime;

    public override Bounds Bounds
    {
        get
        {
            Vector3 origin = Transform.Position;
            if (count == 0)
                return new Bounds(origin, Vector3.Zero);
            // Local particles are stored in the emitter's space and need its matrix to reach the
            // world; World particles are there already.
            bool local = Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
            Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
            Vector3 first = local ? Vector3.Transform(particles[0].Position, toWorld) : particles[0].Position;
            Vector3 min = first, max = first;
            float half = 0f;
            for (int i = 0; i < count; i++)
            {
                Vector3 p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                // Takes the whole start size, not half: a turned square quad reaches about 0.71 of
                // its edge from the centre, so a half-edge pad would cut off its corners.
                half = MathF.Max(half, particles[i].StartSize);
            }
            var pad = new Vector3(half);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    /// <summary>
    /// Starts emitting from the beginning of a cycle. A system already emitting carries on unchanged; one that was
    /// stopped keeps its live particles.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
            ForEachChild(Transform, ChildCall.Play, ParticleSystemStopBehavior.StopEmitting);
    }

    /// <summary>Stops emitting; <see cref="ParticleSystemStopBehavior.StopEmitting"/> lets live particles finish.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren)
            ForEachChild(Transform, ChildCall.Stop, stopBehavior);
    }

    /// <summary>Removes every live particle now; emission carries on if it was running.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
            ForEachChild(Transform, ChildCall.Clear, ParticleSystemStopBehavior.StopEmitting);
    }

    /// <summary>Births <paramref name="count"/> particles now with the current start values, playing or not.</summary>
    public void Emit(int count)
    {
        // The parameter hides the field of the same name here, so this tests the number requested,
        // not the number alive.
        if (count <= 0)
            return;
        EnsureStorage();
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++)
            Spawn(toWorld, 0f);
    }

    /// <summary>
    /// Advances the simulation by <paramref name="seconds"/> now (in steps of at most 1/30 s), as if that much
    /// time had passed. <paramref name="restart"/> clears and plays from the start of a cycle first.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        // The emitting flag is cleared first because PlaySelf returns early on a system that is
        // already emitting. The random sequence is not restarted, so a second restart continues
        // with new values unless RandomSeed is set again.
        if (restart)
        {
            count = 0;
            emitting = false;
            PlaySelf();
        }
        // Zero or negative seconds run no step, though a requested restart has already happened.
        // Without a restart, a stopped and empty system stays as it is, since Step returns at
        // once.
        for (float left = seconds; left > 0f; left -= MaxSimulateStep)
            Step(MathF.Min(left, MaxSimulateStep));
        if (withChildren)
            ForEachChild(Transform, ChildCall.None, ParticleSystemStopBehavior.StopEmitting, seconds, restart);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The storage is made when the system appears, so that its first burst allocates nothing.
        EnsureStorage();
        // Movement made while the system was disabled must not turn into distance births on the
        // first step.
        hasLastEmitterPosition = false;
        if (Main.PlayOnAwake)
            PlaySelf();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Clearing the flag also lets PlaySelf start a fresh cycle on the next enable.
        emitting = false;
        count = 0;
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    protected override void OnDestroy()
    {
        // The batch owns its mesh and exists only once Render has had something to draw, hence the
        // null check.
        batch?.Dispose();
        batch = null;
    }

    internal override void Render(RenderContext context)
    {
        if (count == 0)
            return;
        // A missing or destroyed shared material falls back to the common particle material.
        Material material = SharedMaterial is { IsDestroyed: false } shared ? shared : EffectMaterials.Particle;
        batch ??= new QuadBatch(GameObject.Name + " (Particles)");
        batch.Begin();

        EffectView.Axes(context, out Vector3 cameraRight, out Vector3 cameraUp, out Vector3 cameraPosition, out _);
        bool local = Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        // Corners are transformed here on the CPU, which is why the finished mesh is drawn with
        // the identity matrix.
        Matrix4x4 toWorld = local ? context.DrawMatrix(Transform) : Matrix4x4.Identity;
        ParticleRendererModule mode = RendererModule;
        bool colorOver = ColorOverLifetime.Enabled;
        bool sizeOver = SizeOverLifetime.Enabled;
        var uvMin = Vector2.Zero;
        var uvMax = Vector2.One;

        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            // Share of life used up, as the curves expect it: age 1 s of a 4 s lifetime gives
            // 0.25.
            float life = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
            float size = p.StartSize * (sizeOver ? SizeOverLifetime.Size.Evaluate(life) : 1f);
            Color color = colorOver ? p.StartColor * ColorOverLifetime.Color.Evaluate(life) : p.StartColor;
            color = new Color(Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f), Math.Clamp(color.A, 0f, 1f));
            // Invisible particles take no quad but stay alive, as a curve may make them visible
            // again later.
            if (size <= 0f || color.A <= 0f)
                continue;
            Vector3 position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = size * 0.5f;

            switch (mode.RenderMode)
            {
                case ParticleRenderMode.HorizontalBillboard:
                    {
                        Rotated(Vector3.UnitX, Vector3.UnitZ, p.Rotation, out Vector3 right, out Vector3 up);
                        AddQuad(batch, position, right * half, up * half, uvMin, uvMax, color);
                        break;
                    }
                case ParticleRenderMode.Stretch:
                    {
                        // The velocity is brought into the same space as the position, so that the
                        // streak follows the motion as seen when the emitter is turned or scaled.
                        Vector3 velocity = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                        float speed = velocity.Length();
                        // A particle almost at rest has no direction to normalise, so the camera's
                        // up axis stands in.
                        Vector3 axis = speed > 1e-5f ? velocity / speed : cameraUp;
                        // The cross product is perpendicular to both the motion and the line to
                        // the camera, which turns the quad's flat side to the viewer. It vanishes
                        // when the particle moves straight at or away from the camera, and
                        // cameraRight is used then.
                        Vector3 side = Vector3.Cross(axis, cameraPosition - position);
                        float sideLength = side.Length();
                        side = sideLength > 1e-6f ? side / sideLength : cameraRight;
                        // With size 0.1, length scale 2, speed 5 and velocity scale 0.1, the
                        // length is 0.2 + 0.5 = 0.7 m.
                        float length = size * mode.LengthScale + speed * mode.VelocityScale;
                        // The particle's position is the leading end and the quad trails behind
                        // it. Start rotation plays no part in this mode.
                        Vector3 tail = position - axis * length;
                        batch.Add(tail - side * half, tail + side * half, position + side * half, position - side * half, uvMin, uvMax, color);
                        break;
                    }
                default:
                    {
                        Rotated(cameraRight, cameraUp, p.Rotation, out Vector3 right, out Vector3 up);
                        AddQuad(batch, position, right * half, up * half, uvMin, uvMax, color);
                        break;
                    }
            }
        }

        // End returns false when every particle was skipped, and then no draw is issued.
        if (batch.End())
            context.DrawMesh(batch.Mesh, Matrix4x4.Identity, material, 0, PropertyBlock, SortingOrder);
    }

    /// <summary>One frame of simulation: age and move live particles, then births.</summary>
    internal void Step(float deltaTime)
    {
        // A paused clock or an idle system costs nothing. The emitter position is not recorded on
        // this path.
        if (deltaTime <= 0f || (!emitting && count == 0))
            return;
        // Applies a changed MaxParticles before the loop below, so count already fits the array.
        EnsureStorage();
        ParticleMainModule m = Main;
        bool local = m.SimulationSpace == ParticleSystemSimulationSpace.Local;
        Vector3 gravity = PhysicsWorld.Gravity * m.GravityModifier;
        // Gravity is a world direction, while Local velocities are kept in the emitter's axes, so
        // it is turned into them to keep pulling down in the world.
        if (local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);

        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap. With 5 alive and slot 1 expiring, slot 4
                // moves to slot 1 and count becomes 4; stepping i back makes the moved particle
                // get its own update this frame.
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            // Velocity changes before position, so the new speed already counts in this step: from
            // rest at -10 m/s² over 0.1 s, it becomes -1 m/s and the particle moves -0.1 m.
            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
        }

        Vector3 emitterPosition = Transform.Position;
        // Births come after the ageing loop because Spawn gives newborns their age within this
        // step; the other order would age them twice.
        if (emitting)
            EmitOver(deltaTime, emitterPosition);
        lastEmitterPosition = emitterPosition;
        hasLastEmitterPosition = true;
    }

    private void EmitOver(float deltaTime, Vector3 emitterPosition)
    {
        ParticleEmissionModule e = Emission;
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        float duration = Main.Duration;
        float start = cycleTime;
        float end = start + deltaTime;

        if (e.Enabled)
        {
            // A negative rate counts as zero, so it cannot eat into births already owed.
            rateRemainder += MathF.Max(e.RateOverTime, 0f) * deltaTime;
            if (e.RateOverDistance > 0f && hasLastEmitterPosition)
                distanceRemainder += Vector3.Distance(emitterPosition, lastEmitterPosition) * e.RateOverDistance;
            // Only whole births are taken; the next two lines keep each fraction for later steps,
            // so slow rates still emit.
            int births = (int)rateRemainder + (int)distanceRemainder;
            rateRemainder -= (int)rateRemainder;
            distanceRemainder -= (int)distanceRemainder;
            for (int i = 0; i < births; i++)
                Spawn(toWorld, deltaTime * (i + 1f) / births);
            // The window stops at the end of the cycle; time past it is handled after the wrap.
            // With duration 1, a step from 0.9 to 1.05 covers 0.9 to 1.0 here and 0 to 0.05 below.
            EmitBursts(start, MathF.Min(end, duration), toWorld);
        }

        if (end < duration)
        {
            cycleTime = end;
            return;
        }
        if (!Main.Looping)
        {
            // The clock rests at the end of the cycle. Particles already alive keep being
            // simulated because Step runs while count is above zero.
            cycleTime = duration;
            emitting = false;
            return;
        }
        cycleTime = end - duration;
        // A step can outlast a whole cycle: duration 0.05 and a step of 0.12 from 0 leave 0.07,
        // which the remainder brings to 0.02.
        if (cycleTime >= duration)
            cycleTime %= duration;
        if (e.Enabled)
            EmitBursts(0f, cycleTime, toWorld);
    }

    // Bursts whose time falls in [from, to); a burst at 0 fires on the first frame of each cycle.
    private void EmitBursts(float from, float to, in Matrix4x4 toWorld)
    {
        ParticleBurst[] bursts = Emission.Bursts;
        for (int b = 0; b < bursts.Length; b++)
        {
            float t = bursts[b].Time;
            // The end is excluded so that neighbouring windows do not both claim a burst: at 0.2
            // it belongs to 0.2 to 0.3, not to 0.1 to 0.2. A burst timed at or after the duration
            // falls in no window.
            if (t >= from && (t < to || (t == from && t == 0f)))
            {
                for (int i = 0; i < bursts[b].Count; i++)
                    Spawn(toWorld, 0f);
            }
        }
    }

    private void Spawn(in Matrix4x4 toWorld, float age)
    {
        // A full array drops the birth before any random value is drawn.
        if (count >= particles.Length)
            return;
        if (!seeded)
        {
            // The path is read at this moment, so renaming or reparenting the object afterwards
            // does not alter a running sequence.
            random = new ParticleRandom(randomSeed != 0 ? randomSeed : ParticleRandom.SeedFrom(Transform));
            seeded = true;
        }
        ParticleMainModule m = Main;
        // Random values are drawn in a fixed order: shape, speed, lifetime, size, rotation.
        // Reordering these calls changes how every effect with a given seed looks.
        ShapePoint(out Vector3 position, out Vector3 direction);
        float speed = Sample(m.StartSpeed);
        Vector3 velocity = direction * speed;
        // World particles are converted once, at birth, and no longer follow the emitter. The
        // matrix also applies the emitter's scale to their velocity.
        if (m.SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }
        float lifetime = Sample(m.StartLifetime);
        // A particle without a positive lifetime is not stored, which keeps the division by
        // Lifetime in Render meaningful.
        if (lifetime <= 0f)
            return;
        // The position is moved ahead by the particle's age, so births within one step are spaced
        // along their path; gravity is not applied to that stretch. Rotation is stored in radians.
        particles[count++] = new Particle
        {
            Position = position + velocity * age,
            Velocity = velocity,
            StartColor = m.StartColor,
            StartSize = Sample(m.StartSize),
            Rotation = Sample(m.StartRotation) * (MathF.PI / 180f),
            Age = age,
            Lifetime = lifetime,
        };
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        ParticleShapeModule s = Shape;
        switch (s.ShapeType)
        {
            case ParticleShapeType.Cone:
                {
                    float angle = Math.Clamp(s.Angle, 0f, 90f) * (MathF.PI / 180f);
                    float turn = random.Value() * MathF.Tau;
                    // The square root spreads points evenly over the disc: half the radius
                    // encloses a quarter of the area, and a draw of 0.25 gives exactly 0.5.
                    float fraction = MathF.Sqrt(random.Value());
                    var radial = new Vector3(MathF.Cos(turn), MathF.Sin(turn), 0f);
                    position = radial * (fraction * MathF.Max(s.Radius, 0f));
                    // With a base the spread follows the point's distance from the axis; a point cone spreads at random.
                    float tilt = s.Radius > 0f ? angle * fraction : angle * MathF.Sqrt(random.Value());
                    // The two axes are perpendicular unit vectors, so the result has length 1 and
                    // speed alone sets how fast the particle goes.
                    direction = Vector3.UnitZ * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                    break;
                }
            case ParticleShapeType.Sphere:
                {
                    direction = RandomUnit();
                    // The cube root does for the volume what the square root does for the disc:
                    // half the radius holds an eighth of the sphere, and a draw of 0.125 gives
                    // 0.5.
                    position = direction * (MathF.Cbrt(random.Value()) * MathF.Max(s.Radius, 0f));
                    break;
                }
            case ParticleShapeType.Box:
                {
                    Vector3 size = s.BoxSize;
                    // Subtracting 0.5 centres the box: an edge of 2 yields offsets from -1 to 1.
                    position = new Vector3((random.Value() - 0.5f) * size.X, (random.Value() - 0.5f) * size.Y, (random.Value() - 0.5f) * size.Z);
                    direction = Vector3.UnitZ;
                    break;
                }
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
        float randomize = Math.Clamp(s.RandomizeDirection, 0f, 1f);
        // At zero no random direction is drawn, so switching the option on shifts the sequence for
        // later values.
        if (randomize > 0f)
        {
            Vector3 blended = Vector3.Lerp(direction, RandomUnit(), randomize);
            float length = blended.Length();
            // Blending shortens the vector, so it is normalised again; if two opposite directions
            // cancel out, the shape's own direction is kept.
            direction = length > 1e-5f ? blended / length : direction;
        }
    }

    /// <summary>
    /// Picking z evenly and then an angle around it covers the sphere evenly, without crowding at
    /// the poles. For z = 0.6 the circle's radius is 0.8.
    /// </summary>
    private Vector3 RandomUnit()
    {
        float z = random.Value() * 2f - 1f;
        float turn = random.Value() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(turn), r * MathF.Sin(turn), z);
    }

    /// <summary>
    /// A range with equal ends takes no random value, so turning a constant into a real range
    /// shifts the values drawn after it.
    /// </summary>
    private float Sample(FloatRange range) => range.Min == range.Max ? range.Min : range.Lerp(random.Value());

    private void EnsureStorage()
    {
        // Capped at what one mesh can hold, so the batch has room for each live particle.
        int max = Math.Min(Main.MaxParticles, QuadBatch.MaxQuads);
        if (particles.Length == max)
            return;
        // Allocates only when the limit has changed. Shrinking discards the particles in the
        // higher slots, and count is lowered to match.
        Array.Resize(ref particles, max);
        count = Math.Min(count, max);
    }

    private void PlaySelf()
    {
        // Makes repeated Play calls harmless: the running cycle and its owed births are left
        // alone.
        if (emitting)
            return;
        emitting = true;
        cycleTime = 0f;
        rateRemainder = 0f;
        distanceRemainder = 0f;
        hasLastEmitterPosition = false;
    }

    private void StopSelf(ParticleSystemStopBehavior stopBehavior)
    {
        emitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            count = 0;
    }

    private static void Rotated(Vector3 right, Vector3 up, float radians, out Vector3 rotatedRight, out Vector3 rotatedUp)
    {
        if (radians == 0f)
        {
            rotatedRight = right;
            rotatedUp = up;
            return;
        }
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        // Turns both axes within their plane; at 90 degrees right becomes the old up and up
        // becomes the old right reversed, so the corner order is preserved.
        rotatedRight = right * c + up * s;
        rotatedUp = up * c - right * s;
    }

    /// <summary>
    /// Expects half-edge vectors, and passes corners in the counter-clockwise order that
    /// QuadBatch.Add requires.
    /// </summary>
    private static void AddQuad(QuadBatch batch, Vector3 center, Vector3 right, Vector3 up, Vector2 uvMin, Vector2 uvMax, Color color) =>
        batch.Add(center - right - up, center + right - up, center + right + up, center - right + up, uvMin, uvMax, color);

    private enum ChildCall
    {
        /// <summary>
        /// Selects the default branch of ForEachChild, which runs Simulate.
        /// </summary>
        None,
        Play,
        Stop,
        Clear,
    }

    // Walks every descendant object (active or not) without allocating and applies the call to its systems.
    private static void ForEachChild(Transform parent, ChildCall call, ParticleSystemStopBehavior stopBehavior, float seconds = 0f, bool restart = false)
    {
        for (int c = 0; c < parent.ChildCount; c++)
        {
            Transform child = parent.GetChild(c);
            GameObject gameObject = child.GameObject;
            for (int k = 0; k < gameObject.ComponentCount; k++)
            {
                // The loop continues after a match because one object may carry several systems.
                if (gameObject.GetComponentAt(k) is not ParticleSystem system || system.IsDestroyed)
                    continue;
                switch (call)
                {
                    case ChildCall.Play:
                        system.PlaySelf();
                        break;
                    case ChildCall.Stop:
                        system.StopSelf(stopBehavior);
                        break;
                    case ChildCall.Clear:
                        system.count = 0;
                        break;
                    default:
                        // Children are left out because this walk reaches deeper objects itself;
                        // including them would advance a grandchild more than once.
                        system.Simulate(seconds, withChildren: false, restart);
                        break;
                }
            }
            // Recurses for each child, with or without a particle system, so a plain grouping
            // object does not cut off the systems below it.
            ForEachChild(child, call, stopBehavior, seconds, restart);
        }
    }
}
