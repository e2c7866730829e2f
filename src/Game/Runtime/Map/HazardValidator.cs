/*
 * Checks a course's moving hazards, breakable bodies, item groups and lasers, and appends one text
 * line per problem to a list the caller owns; the scene itself is left unchanged. Validate first
 * derives two inputs from the roots, the corridor box and the objects hidden with the garage
 * board, then passes them with the components it collects to a check for their type. Those checks
 * rest on small helpers that add the line themselves and partly return a bool, so that geometry
 * needing a missing value is skipped. CheckEndGround is a second entry point, which Validate does
 * not call. No state is kept between calls, but the meteorite check casts a physics ray, so the
 * course's colliders must be in the physics world first.
 */
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using VantorPlane = CrashCourse.Game.Vantor.Plane;

namespace CrashCourse.Game;

/// <summary>
/// The course checks for moving hazards, breakable bodies and item groups (part of <see cref="CourseValidator"/>).
/// <list type="bullet">
/// <item>References set and lists without empty entries; sound ranges: waits 0 or more, speeds above 0, each minimum
/// at most its maximum, no rotator whose speed range holds 0, non-zero axes, start weights 0 or more summing above 0,
/// a rocket's launch probability within 0..1, a train's end more than 0.2 units from its start.</item>
/// <item>Placement: a breakable body sits on its kinematic body's object and its parts are direct children of it with
/// colliders and no body of their own; an item group's trigger sits on the group's object and encloses every item by
/// 0.5 m, its items and bodies are paired one to one, its item colliders are listed and authored off, and no item is a
/// coin obstacle; each rocket is listed by its own body among the behaviours it switches (or it never flies again).</item>
/// <item>Motion: every solid collider moving with a hazard belongs to a kinematic body (one that turns with a spinning
/// root, a body at or under that root, so no shapes are rebuilt each frame), and nothing moving with a hazard
/// or belonging to a breakable body lies on <c>Default</c> (the meteorites' and the end flag's rays see it); no trigger of
/// the course is on <c>Default</c>; a balloon's root stands unrotated and a plane points along its root (they report
/// those axes); a laser's beam is a trigger on <c>CarDestroyer</c> at most 80 m long; a meteorite's spinning root is a
/// descendant of it, <c>Default</c> ground lies along its fall line, and its landing marker (the object named after it
/// with "Marker") within 1 m of where it lands; no hazard hides with the garage board.</item>
/// <item>Reach: each hazard comes into the flight corridor, from the launch trigger to the End ground's far edge,
/// 20 m either side of the launch and up to 40 m above it: a train along its line, the movers over their first 8 s of
/// motion at both speed bounds, a meteorite along its fall line, a rotator or laser within the reach of its colliders.</item>
/// <item>A course above level 1 has its garage board.</item>
/// </list>
/// Each problem is one line naming the object and the field.
/// </summary>
public static class HazardValidator
{
    /// <summary>Metres either side of the launch the flight corridor spans.</summary>
    public const float CorridorHalfWidth = 20f;

    /// <summary>Metres above the launch the flight corridor reaches.</summary>
    public const float CorridorHeight = 40f;

    /// <summary>Seconds of motion a mover is followed for.</summary>
    public const float MoverSeconds = 8f;

    /// <summary>Metres an item group's trigger extends past each item.</summary>
    public const float ItemMargin = 0.5f;

    /// <summary>The longest laser beam, metres.</summary>
    public const float MaxBeamLength = 80f;

    /// <summary>The farthest a meteorite's landing marker may be from where it lands, metres.</summary>
    public const float MarkerDistance = 1f;

    /// <summary>The shortest and longest End ground, metres, and how far its far edge may be from the course's MapLength.</summary>
    public const float EndGroundMinLength = 90f;

    /// <summary>
    /// CheckEndGround allows 0.01 m of slack on both length limits, so a ground measured as 120.004
    /// m still passes.
    /// </summary>
    public const float EndGroundMaxLength = 120f;

    /// <summary>
    /// Applies in both directions: with a MapLength of 500 the far edge may lie 490 to 510 m from
    /// the launch along z.
    /// </summary>
    public const float EndGroundTolerance = 10f;

    // Degrees a balloon root may be turned, or a plane off its root, before its reported velocity is wrong.
    private const float AlignmentDegrees = 0.5f;

    // How far a meteorite's fall line is followed when nothing stops it, metres.
    private const float FallLength = 1000f;

    /// <summary>Adds the problems of the hazards, breakables and item groups of the course built from <paramref name="roots"/>.</summary>
    public static void Validate(Scene scene, List<GameObject> roots, List<string> problems)
    {
        // Null when the course has no launch trigger or no End ground. The checks that need the
        // corridor are then skipped without a line, while the others still run.
        Corridor? corridor = FindCorridor(roots);
        List<GameObject> hidden = HiddenInMerge(roots);
        // Collected by the base type, with inactive objects included, so a hazard that is switched
        // off in the scene is checked like the others.
        foreach (DynamicObject hazard in All<DynamicObject>(roots))
        {
            CheckHazard(hazard, roots, corridor, problems);
            CheckNotHidden(hazard, hidden, problems);
        }
        foreach (LaserStation laser in All<LaserStation>(roots))
        {
            CheckLaser(laser, corridor, problems);
            CheckNotHidden(laser, hidden, problems);
        }
        foreach (DynamicBreakableObjectRoot body in All<DynamicBreakableObjectRoot>(roots))
        {
            CheckBody(body, problems);
            CheckNotHidden(body, hidden, problems);
        }
        foreach (BreakableItemGroup group in All<BreakableItemGroup>(roots))
        {
            CheckGroup(group, problems);
            CheckNotHidden(group, hidden, problems);
        }
        // Looks at the colliders of the whole course, not just those of hazards, because a ray
        // along a fall line can meet a trigger of any object.
        CheckDefaultTriggers(All<Collider>(roots), problems);
        CheckGarageBoard(scene, roots, problems);
    }

    /// <summary>
    /// The End-ground rule: the End ground (its solid colliders together, along z) is 90 to 120 m long and its far
    /// edge lies the course's <c>MapLength</c> ± 10 m from the launch trigger. Needs the level table row of the scene.
    /// </summary>
    public static void CheckEndGround(Scene scene, List<GameObject> roots, List<string> problems)
    {
        // Found again here rather than shared with Validate, so the two entry points can be called
        // in either order or alone.
        Corridor? corridor = FindCorridor(roots);
        LevelTable.Value? row = LevelRow(scene);
        // Returns without a line when the launch, the End ground or the level row is absent, since
        // there is then nothing to measure or compare with.
        if (corridor is not { } course || row is null)
            return;
        float length = course.EndFarZ - course.EndNearZ;
        if (length < EndGroundMinLength - 0.01f || length > EndGroundMaxLength + 0.01f)
            problems.Add($"scene '{scene.Name}': the End ground is {length:0.#} m long; it must be {EndGroundMinLength:0}-{EndGroundMaxLength:0} m");
        // Measured along z only. With the launch at z 20 and the far edge at z 520 the reach is
        // 500, whatever the sideways or vertical offset.
        float reach = course.EndFarZ - course.Launch.Z;
        if (MathF.Abs(reach - row.MapLength) > EndGroundTolerance + 0.01f)
            problems.Add($"scene '{scene.Name}': the End ground ends {reach:0.#} m from the launch, not at MapLength {row.MapLength:0.#} ± {EndGroundTolerance:0} m");
    }

    /// <summary>
    /// Picks the checks by the hazard's concrete type. The two rotator types are exempt from the
    /// start weight check; a type without a case below gets that check and nothing more. A missing
    /// root reference ends only the steps that need it, so the hazard's other problems are still
    /// listed in the same run.
    /// </summary>
    private static void CheckHazard(DynamicObject hazard, List<GameObject> roots, Corridor? corridor, List<string> problems)
    {
        string at = $"{hazard.GetType().Name} '{hazard.GameObject.Path}'";
        if (hazard is not RotateObject and not RandomRotateObject)
            CheckStartWeights(hazard, at, problems);
        switch (hazard)
        {
            case AirPlane plane:
                Waits(at, nameof(plane.waitingMinTime), plane.waitingMinTime, nameof(plane.waitingMaxTime), plane.waitingMaxTime, problems);
                Speeds(at, nameof(plane.minSpeed), plane.minSpeed, nameof(plane.maxSpeed), plane.maxSpeed, problems);
                CheckMoved(hazard, plane.Transform, problems);
                // This plane has no separate move root: its own transform gives both the start and
                // the direction of travel.
                CheckMover(at, plane.Transform.Position, plane.Transform.Forward, plane.minSpeed, plane.maxSpeed, corridor, problems);
                break;
            case Balloon balloon:
                Waits(at, nameof(balloon.waitingMinTime), balloon.waitingMinTime, nameof(balloon.waitingMaxTime), balloon.waitingMaxTime, problems);
                Speeds(at, nameof(balloon.minSpeed), balloon.minSpeed, nameof(balloon.maxSpeed), balloon.maxSpeed, problems);
                if (Required(at, nameof(balloon.moveRoot), balloon.moveRoot, problems))
                {
                    Transform root = balloon.moveRoot!;
                    // Compares the whole rotation with identity, so a turn about any axis counts,
                    // even one about x that would leave the direction of travel as it is.
                    if (AngleDegrees(root.Rotation, Quaternion.Identity) > AlignmentDegrees)
                        problems.Add($"{at}: moveRoot '{root.GameObject.Path}' is rotated; a balloon reports its velocity along world x, so its root stands unrotated");
                    CheckMoved(hazard, root, problems);
                    // Taken from the root's own right axis, so the path check still follows the
                    // real motion when the root is turned and has just been reported.
                    Vector3 side = balloon.moveDirection == Balloon.Direction.Left ? -root.Right : root.Right;
                    CheckMover(at, root.Position, side, balloon.minSpeed, balloon.maxSpeed, corridor, problems);
                }
                break;
            case Meteorite meteorite:
                CheckMeteorite(meteorite, at, roots, corridor, problems);
                break;
            case Rocket rocket:
                CheckRocket(rocket, at, corridor, problems);
                break;
            case Train train:
                CheckTrain(train, at, corridor, problems);
                break;
            case VantorPlane plane:
                Waits(at, nameof(plane.waitingMinTime), plane.waitingMinTime, nameof(plane.waitingMaxTime), plane.waitingMaxTime, problems);
                Speeds(at, nameof(plane.minSpeed), plane.minSpeed, nameof(plane.maxSpeed), plane.maxSpeed, problems);
                CheckSmoke(at, plane.nitrogenFxs, plane.smokeFx, plane.smokeFxIntervalTime, problems);
                if (Required(at, nameof(plane.moveRoot), plane.moveRoot, problems))
                {
                    Transform root = plane.moveRoot!;
                    // FromToRotation is the shortest turn from one forward to the other, so a roll
                    // about the forward axis does not count. Forwards 10° apart give 10 and are
                    // reported; the limit is 0.5.
                    float off = AngleDegrees(Quaternion.Identity, MathUtility.FromToRotation(plane.Transform.Forward, root.Forward));
                    if (off > AlignmentDegrees)
                        problems.Add($"{at}: its forward and its moveRoot's differ by {off:0.#}°; it reports its own forward, so it points along its root");
                    CheckMoved(hazard, root, problems);
                    CheckMover(at, root.Position, root.Forward, plane.minSpeed, plane.maxSpeed, corridor, problems);
                }
                break;
            case RotateObject rotator:
                // The range may lie wholly above or wholly below 0: 30..60 and -60..-30 pass,
                // while -10..10 and 0..5 are reported. An inverted range gets only the first line.
                // The negated comparison also catches NaN, which makes every ordered comparison
                // false.
                if (!(rotator.minRotateSpeed <= rotator.maxRotateSpeed))
                    problems.Add($"{at}: minRotateSpeed {rotator.minRotateSpeed} is above maxRotateSpeed {rotator.maxRotateSpeed}");
                else if (!(rotator.minRotateSpeed > 0f || rotator.maxRotateSpeed < 0f))
                    problems.Add($"{at}: its speed range {rotator.minRotateSpeed}..{rotator.maxRotateSpeed} °/s holds 0; a rotator always turns");
                CheckRotator(hazard, at, rotator.rotateRoot, rotator.rotateAxis, corridor, problems);
                break;
            case RandomRotateObject rotator:
                // Both bounds must be above 0 here, unlike RotateObject, whose range may be
                // negative throughout.
                Speeds(at, nameof(rotator.rotateMinSpeed), rotator.rotateMinSpeed, nameof(rotator.rotateMaxSpeed), rotator.rotateMaxSpeed, problems);
                Waits(at, nameof(rotator.rotateDirectionChangeMinDuration), rotator.rotateDirectionChangeMinDuration,
                    nameof(rotator.rotateDirectionChangeMaxDuration), rotator.rotateDirectionChangeMaxDuration, problems);
                CheckRotator(hazard, at, rotator.rotateRoot, rotator.rotateAxis, corridor, problems);
                break;
        }
    }

    /// <summary>
    /// Adds up the weights that are 0 or more and requires a sum above 0; they need not add up to
    /// 1. Weights 0, 0, 3 pass and 0, 0 fail. An empty list sums to 0 and is reported too.
    /// </summary>
    private static void CheckStartWeights(DynamicObject hazard, string at, List<string> problems)
    {
        List<DynamicObject.StartMovementEventProbabilityConfig> configs = hazard.startMovementEventProbabilityConfigs;
        float sum = 0f;
        for (int i = 0; i < configs.Count; i++)
        {
            if (configs[i] is null)
            {
                problems.Add($"{at}: startMovementEventProbabilityConfigs[{i}] is null");
                // A null entry has no weight to read, so the loop moves on to the next one.
                continue;
            }
            float weight = configs[i].probability;
            // A negative or NaN weight is reported and left out of the sum, so it cannot cancel a
            // sound one: -1 and 2 give one line and a sum of 2.
            if (!(weight >= 0f))
                problems.Add($"{at}: startMovementEventProbabilityConfigs[{i}] has the weight {weight}, below 0");
            else
                sum += weight;
        }
        if (!(sum > 0f))
            problems.Add($"{at}: its start weights sum to {sum}; at least one must be above 0");
    }

    /// <summary>
    /// Checks the fields first, then follows the fall line from the meteorite's position to the
    /// ground. The second half needs a direction, so a zero vector ends the method early.
    /// </summary>
    private static void CheckMeteorite(Meteorite meteorite, string at, List<GameObject> roots, Corridor? corridor, List<string> problems)
    {
        Waits(at, nameof(meteorite.waitingMinTime), meteorite.waitingMinTime, nameof(meteorite.waitingMaxTime), meteorite.waitingMaxTime, problems);
        Speeds(at, nameof(meteorite.minSpeed), meteorite.minSpeed, nameof(meteorite.maxSpeed), meteorite.maxSpeed, problems);
        // Only the order of the bounds matters here. Unlike RotateObject's range, this one may be
        // negative or hold 0.
        if (!(meteorite.minRotateSpeed <= meteorite.maxRotateSpeed))
            problems.Add($"{at}: minRotateSpeed {meteorite.minRotateSpeed} is above maxRotateSpeed {meteorite.maxRotateSpeed}");
        NoNulls(at, nameof(meteorite.explosinFxs), meteorite.explosinFxs, problems);
        NonZero(at, nameof(meteorite.rotateLocalAxis), meteorite.rotateLocalAxis, problems);
        // Required must stand first: the rest of the condition dereferences rotateRoot, which only
        // its true result permits. Equality is tested separately, so the outcome does not depend
        // on whether IsChildOf counts a transform as its own child.
        if (Required(at, nameof(meteorite.rotateRoot), meteorite.rotateRoot, problems)
            && (meteorite.rotateRoot == meteorite.Transform || !meteorite.rotateRoot!.IsChildOf(meteorite.Transform)))
            problems.Add($"{at}: rotateRoot '{meteorite.rotateRoot!.GameObject.Path}' must be a descendant of the meteorite, not the meteorite or another object");
        // Starts from the meteorite itself, not from rotateRoot, because the whole object falls;
        // colliders beside the spinning root are covered as well.
        CheckMoved(meteorite, meteorite.Transform, problems);
        if (meteorite.rotateRoot.Exists())
            CheckTurnedOnOwnBody(meteorite, meteorite.rotateRoot!, problems);
        if (!NonZero(at, nameof(meteorite.moveLocalDirection), meteorite.moveLocalDirection, problems))
            return;

        Vector3 start = meteorite.Transform.Position;
        Vector3 direction = meteorite.FallDirection;
        // Stands in as the end of the path when no ground is found, so the corridor test below
        // still has a segment to work with.
        Vector3 end = start + (direction * FallLength);
        // Only layer Default stops the ray; colliders on other layers are passed through. This is
        // why moving parts and triggers must stay off Default: they would be taken for the ground.
        if (!Physics.Raycast(start, direction, out RaycastHit hit, FallLength, GameLayerMask.Default))
        {
            problems.Add($"{at}: no Default ground along its fall line; it would fall without end");
        }
        else
        {
            // Cuts the path off at the landing point, so a line that would enter the corridor only
            // beyond the ground does not count.
            end = hit.Point;
            // A meteorite named Rock needs an object named RockMarker. The search covers the whole
            // course and takes the first match, so meteorites that share a name are measured
            // against the same marker.
            string markerName = meteorite.GameObject.Name + "Marker";
            Transform? marker = Named(roots, markerName);
            if (marker is null)
                problems.Add($"{at}: no landing marker '{markerName}'");
            else if (Vector3.Distance(marker.Position, hit.Point) > MarkerDistance)
                problems.Add($"{at}: its landing marker '{marker.GameObject.Path}' is {Vector3.Distance(marker.Position, hit.Point):0.##} m from where it lands; at most {MarkerDistance:0} m");
        }
        if (corridor is { } course && !course.Crosses(start, end))
            problems.Add($"{at}: its fall line never enters {course}");
    }

    /// <summary>
    /// Runs the field checks first and leaves the path check for last, because that one needs
    /// moveRoot and the method returns without it.
    /// </summary>
    private static void CheckRocket(Rocket rocket, string at, Corridor? corridor, List<string> problems)
    {
        Waits(at, nameof(rocket.waitingMinTime), rocket.waitingMinTime, nameof(rocket.waitingMaxTime), rocket.waitingMaxTime, problems);
        Speeds(at, nameof(rocket.minSpeed), rocket.minSpeed, nameof(rocket.maxSpeed), rocket.maxSpeed, problems);
        // Both ends are allowed, 0 and 1. The negated form also reports NaN.
        if (!(rocket.launchSuccessProbability >= 0f && rocket.launchSuccessProbability <= 1f))
            problems.Add($"{at}: launchSuccessProbability {rocket.launchSuccessProbability} is outside 0..1");
        CheckSmoke(at, rocket.nitrogenFxs, rocket.smokeFx, rocket.smokeFxIntervalTime, problems);
        // The body's list is read only after Required has confirmed the body exists; a missing
        // body gives the not-set line alone.
        if (Required(at, nameof(rocket.dynamicBreakableObjectRoot), rocket.dynamicBreakableObjectRoot, problems)
            && !rocket.dynamicBreakableObjectRoot!.disableScriptsWhenBreak.Contains(rocket))
            problems.Add($"{at}: its body '{rocket.dynamicBreakableObjectRoot.GameObject.Path}' does not list it in disableScriptsWhenBreak; a failed rocket would stay off");
        if (!Required(at, nameof(rocket.moveRoot), rocket.moveRoot, problems))
            return;
        Transform root = rocket.moveRoot!;
        CheckMoved(rocket, root, problems);
        // A rocket travels along its root's up axis, where the planes use forward.
        CheckMover(at, root.Position, root.Up, rocket.minSpeed, rocket.maxSpeed, corridor, problems);
    }

    private static void CheckTrain(Train train, string at, Corridor? corridor, List<string> problems)
    {
        Waits(at, nameof(train.minWaitingTime), train.minWaitingTime, nameof(train.maxWaitingTime), train.maxWaitingTime, problems);
        Speeds(at, nameof(train.minSpeed), train.minSpeed, nameof(train.maxSpeed), train.maxSpeed, problems);
        // The three results are stored before any is tested, so a train missing several references
        // gets a line for each. A single && chain would stop at the first.
        bool root = Required(at, nameof(train.trainRoot), train.trainRoot, problems);
        bool start = Required(at, nameof(train.startPoint), train.startPoint, problems);
        bool end = Required(at, nameof(train.endPoint), train.endPoint, problems);
        if (root)
            CheckMoved(train, train.trainRoot!, problems);
        // The line check needs just the two points; a missing trainRoot does not prevent it.
        if (!start || !end)
            return;
        Vector3 from = train.startPoint!.Position;
        Vector3 to = train.endPoint!.Position;
        // Reads the distance from Train itself, so this rule follows when that constant changes.
        // Points too close together get only this line, as the corridor test sits in the else
        // branch.
        if (Vector3.Distance(from, to) <= Train.ArrivalDistance)
            problems.Add($"{at}: startPoint and endPoint lie within {Train.ArrivalDistance} units; it would only wait and jump");
        else if (corridor is { } course && !course.Crosses(from, to))
            problems.Add($"{at}: its line from startPoint to endPoint never enters {course}");
    }

    /// <summary>
    /// Shared by both rotator types, which is why the root and axis come in as parameters and the
    /// field names are written out as text; renaming those fields means changing the text here too.
    /// </summary>
    private static void CheckRotator(DynamicObject rotator, string at, Transform? rotateRoot, Vector3 axis, Corridor? corridor, List<string> problems)
    {
        NonZero(at, "rotateAxis", axis, problems);
        if (!Required(at, "rotateRoot", rotateRoot, problems))
            return;
        CheckMoved(rotator, rotateRoot!, problems);
        CheckTurnedOnOwnBody(rotator, rotateRoot!, problems);
        // Tests a ball around the pivot whose radius is the farthest collider corner. The rotation
        // axis plays no part in it.
        if (corridor is { } course && !course.Reaches(rotateRoot!.Position, Reach(rotateRoot)))
            problems.Add($"{at}: its arms never reach into {course}");
    }

    /// <summary>
    /// Builds its own label and takes no part in CheckHazard, since Validate collects lasers in a
    /// separate pass. A missing laserRoot ends the method after the field checks.
    /// </summary>
    private static void CheckLaser(LaserStation laser, Corridor? corridor, List<string> problems)
    {
        string at = $"LaserStation '{laser.GameObject.Path}'";
        Waits(at, nameof(laser.minLaserInterval), laser.minLaserInterval, nameof(laser.maxLaserInterval), laser.maxLaserInterval, problems);
        Waits(at, nameof(laser.minLaserPersistenceTime), laser.minLaserPersistenceTime, nameof(laser.maxLaserPersistenceTime), laser.maxLaserPersistenceTime, problems);
        Speeds(at, nameof(laser.minRotateSpeed), laser.minRotateSpeed, nameof(laser.maxRotateSpeed), laser.maxRotateSpeed, problems);
        // An angle of 0 is accepted; a negative one or NaN is reported.
        if (!(laser.maxRotateAngle >= 0f))
            problems.Add($"{at}: maxRotateAngle {laser.maxRotateAngle} is below 0");
        // Kept for the last test instead of returning here, so the beam colliders are checked even
        // when rotateRoot is missing.
        bool head = Required(at, nameof(laser.rotateRoot), laser.rotateRoot, problems);
        if (!Required(at, nameof(laser.laserRoot), laser.laserRoot, problems))
            return;
        if (!laser.laserRoot!.IsChildOf(laser.Transform) || laser.laserRoot == laser.Transform)
            problems.Add($"{at}: laserRoot '{laser.laserRoot.GameObject.Path}' must be a descendant of the station; switching it off would stop the station");
        var beams = new List<Collider>();
        // Inactive objects are included, because laserRoot may be switched off in the scene and
        // its beams must be found all the same.
        laser.laserRoot!.GetComponentsInChildren(beams, includeInactive: true);
        if (beams.Count == 0)
            problems.Add($"{at}: no beam collider under laserRoot '{laser.laserRoot.GameObject.Path}'");
        foreach (Collider beam in beams)
        {
            // Every collider under laserRoot counts as a beam, so a solid or decorative one placed
            // there is reported as well.
            if (!beam.IsTrigger || beam.Layer != GameLayer.CarDestroyer)
                problems.Add($"{at}: beam collider '{beam.GameObject.Path}' is not a trigger on layer CarDestroyer ({GameLayer.CarDestroyer})");
            Vector3 size = ColliderBounds.World(beam).Size;
            // The length is the longest side of the collider's world box: sides of 0.3, 0.3 and 60
            // m give 60, whichever axis the beam runs along.
            float length = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (length > MaxBeamLength + 0.01f)
                problems.Add($"{at}: beam collider '{beam.GameObject.Path}' is {length:0.#} m long; beams are at most {MaxBeamLength:0} m");
        }
        // The radius comes from the colliders under rotateRoot, so a beam contributes to it only
        // if it hangs below that object. A missing rotateRoot was reported above and skips the
        // test.
        if (head && corridor is { } course && !course.Reaches(laser.rotateRoot!.Position, Reach(laser.rotateRoot)))
            problems.Add($"{at}: its beam never reaches into {course}");
    }

    /// <summary>
    /// Checks the body's own object and lists first, then its parts one at a time. The same problem
    /// in several parts gives a line for each, named by the part's path.
    /// </summary>
    private static void CheckBody(DynamicBreakableObjectRoot body, List<string> problems)
    {
        string at = $"DynamicBreakableObjectRoot '{body.GameObject.Path}'";
        // Looks on this object only, not on parents or children. The rigidbody field is a separate
        // reference and is checked separately below.
        Rigidbody? own = body.GetComponent<Rigidbody>();
        if (own is null)
            problems.Add($"{at}: no Rigidbody on its own object; it hears the collisions of the body on its own object only");
        else if (!own.IsKinematic)
            problems.Add($"{at}: its Rigidbody is not kinematic");
        Required(at, nameof(body.rigidbody), body.rigidbody, problems);
        Waits(at, nameof(body.explosionMinInterval), body.explosionMinInterval, nameof(body.explosionMaxInterval), body.explosionMaxInterval, problems);
        NoNulls(at, nameof(body.dynamicSourceObjects), body.dynamicSourceObjects, problems);
        NoNulls(at, nameof(body.disableScriptsWhenBreak), body.disableScriptsWhenBreak, problems);
        NoNulls(at, nameof(body.explosionFxs), body.explosionFxs, problems);
        if (body.breakablePartRootGameObjects.Count == 0)
            problems.Add($"{at}: no breakablePartRootGameObjects");
        var colliders = new List<Collider>();
        for (int i = 0; i < body.breakablePartRootGameObjects.Count; i++)
        {
            GameObject part = body.breakablePartRootGameObjects[i];
            if (!part.Exists())
            {
                problems.Add($"{at}: breakablePartRootGameObjects[{i}] is null");
                // A missing part is reported by its index, since it has no path, and the checks
                // that would dereference it are skipped.
                continue;
            }
            string item = $"{at}: part '{part.Path}'";
            if (part.Transform.Parent != body.Transform)
                problems.Add($"{item} is not a direct child of the body's object");
            if (part.GetComponent<Rigidbody>() is not null)
                problems.Add($"{item} has a Rigidbody of its own; the break adds one");
            // GetComponentsInChildren appends to the list, which All relies on. Without this
            // Clear, the colliders of earlier parts would let a part with none pass.
            colliders.Clear();
            part.GetComponentsInChildren(colliders, includeInactive: true);
            // One enabled collider that is not a trigger is enough. Whether its object is active
            // is not asked, so parts that start inactive pass.
            if (!colliders.Exists(c => c.Enabled && !c.IsTrigger))
                problems.Add($"{item} has no solid collider");
            // Goes through triggers and disabled colliders too, as the layer rule holds for them
            // as well.
            foreach (Collider collider in colliders)
            {
                if (collider.Layer == GameLayer.Default)
                    problems.Add($"{item}: collider '{collider.GameObject.Path}' is on layer Default; Default rays would hit it (use ObstacleGroup)");
            }
        }
    }

    /// <summary>
    /// Checks the trigger, then the three lists, then the pairing of items and bodies by index, and
    /// last the items' colliders. A missing trigger does not end the method; only the enclosure
    /// test is left out.
    /// </summary>
    private static void CheckGroup(BreakableItemGroup group, List<string> problems)
    {
        string at = $"BreakableItemGroup '{group.GameObject.Path}'";
        var own = new List<Collider>();
        group.GetComponents(own);
        // Takes the first trigger on the group's own object; the enclosure test below measures
        // against that one only.
        Collider? trigger = own.Find(c => c.IsTrigger);
        if (trigger is null)
            problems.Add($"{at}: no trigger collider on its own object; trigger hooks reach only the trigger's own object");
        NoNulls(at, nameof(group.breakableGameObjects), group.breakableGameObjects, problems);
        NoNulls(at, nameof(group.breakablePartsColliders), group.breakablePartsColliders, problems);
        NoNulls(at, nameof(group.breakablePartsRigidbodies), group.breakablePartsRigidbodies, problems);
        if (group.breakableGameObjects.Count != group.breakablePartsRigidbodies.Count)
            problems.Add($"{at}: {group.breakableGameObjects.Count} breakableGameObjects but {group.breakablePartsRigidbodies.Count} breakablePartsRigidbodies; each item has its body");
        // Runs to the shorter list, so lists of unequal length, already reported above, cannot
        // cause an index out of range. With 5 items and 3 bodies, pairs 0 to 2 are compared.
        int pairs = Math.Min(group.breakableGameObjects.Count, group.breakablePartsRigidbodies.Count);
        for (int i = 0; i < pairs; i++)
        {
            GameObject item = group.breakableGameObjects[i];
            Rigidbody body = group.breakablePartsRigidbodies[i];
            // Null entries were reported by NoNulls and are passed over here. The body must be on
            // the item's own object; one on a child of the item counts as a mismatch.
            if (item.Exists() && body.Exists() && body.GameObject != item)
                problems.Add($"{at}: breakablePartsRigidbodies[{i}] '{body.GameObject.Path}' is not on breakableGameObjects[{i}] '{item.Path}'");
        }

        var colliders = new List<Collider>();
        // Allocated once before the loops and refilled for each collider; a stackalloc inside the
        // loop would take more stack on every pass until the method returns.
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (GameObject item in group.breakableGameObjects)
        {
            if (!item.Exists())
                continue;
            if (item.Tag == GameTag.GainCoinObstacle)
                problems.Add($"{at}: item '{item.Path}' is tagged {GameTag.GainCoinObstacle}; item colliders are off, so tag hazard bodies' parts instead");
            colliders.Clear();
            item.GetComponentsInChildren(colliders, includeInactive: true);
            // Gathers the result over all corners of all the item's colliders, so an item gets at
            // most one enclosure line. An item without colliders stays enclosed.
            bool enclosed = true;
            foreach (Collider collider in colliders)
            {
                if (collider.Enabled)
                    problems.Add($"{at}: item collider '{collider.GameObject.Path}' is switched on; item colliders are authored off");
                if (!group.breakablePartsColliders.Contains(collider))
                    problems.Add($"{at}: item collider '{collider.GameObject.Path}' is not in breakablePartsColliders; it would never switch on");
                // Without a trigger, or without local bounds for it, there is nothing to measure
                // against. The two checks above must stay before this continue, or they would be
                // skipped along with the measurement.
                if (trigger is null || ColliderBounds.Local(trigger) is not { } volume)
                    continue;
                ColliderBounds.WorldCorners(collider, corners);
                // The trigger's half size in metres less the margin. Extents 2, 1, 2 at scale 1.5
                // give 3, 1.5, 3 and leave 2.5, 1, 2.5. Abs keeps a mirrored, negative scale from
                // turning the size negative.
                Vector3 inner = (volume.Extents * Vector3.Abs(trigger.Transform.LossyScale)) - new Vector3(ItemMargin);
                foreach (Vector3 corner in corners)
                {
                    // Works in the trigger's own axes, so a rotated trigger is measured along its
                    // sides and not by its larger world box.
                    Vector3 local = trigger.Transform.InverseTransformPoint(corner) - volume.Center;
                    // The inverse transform divided by the scale, so multiplying brings the offset
                    // back to metres, the unit of inner. At scale 1.5 a corner 2.4 m from the
                    // centre reads 1.6 locally and becomes 2.4 again, which fits within 2.5.
                    local *= Vector3.Abs(trigger.Transform.LossyScale);
                    enclosed &= MathF.Abs(local.X) <= inner.X + 0.001f && MathF.Abs(local.Y) <= inner.Y + 0.001f && MathF.Abs(local.Z) <= inner.Z + 0.001f;
                }
            }
            if (!enclosed)
                problems.Add($"{at}: item '{item.Path}' is not inside the trigger by {ItemMargin} m");
        }
    }

    // Everything that moves with a hazard: solids on kinematic bodies, nothing on Default.
    private static void CheckMoved(DynamicObject hazard, Transform root, List<string> problems)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        string with = $"{hazard.GetType().Name} '{hazard.GameObject.Path}'";
        foreach (Collider collider in colliders)
        {
            string at = $"Collider '{collider.GameObject.Path}'";
            // Stands before the filter below on purpose: the layer rule also covers triggers,
            // disabled colliders and inactive objects, which the body rule leaves out.
            if (collider.Layer == GameLayer.Default)
                problems.Add($"{at} moves with {with} on layer Default; Default rays would hit it (use ObstacleGroup)");
            if (collider.IsTrigger || !collider.Enabled || !collider.GameObject.ActiveInHierarchy)
                continue;
            // The pattern fails for a collider with no body as well as for one on a body that is
            // not kinematic, so both are reported.
            if (collider.AttachedRigidbody is not { IsKinematic: true })
                problems.Add($"{at} moves with {with} but is not on a kinematic body; it would not push the car");
        }
    }

    // A collider that turns relative to the body it belongs to makes the engine rebuild that body's shapes each frame.
    private static void CheckTurnedOnOwnBody(DynamicObject hazard, Transform rotateRoot, List<string> problems)
    {
        var colliders = new List<Collider>();
        rotateRoot.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (Collider collider in colliders)
        {
            // Lets three cases pass: no body at all, which CheckMoved reports for active solids; a
            // body on rotateRoot itself; and a body further down, which turns along with its
            // collider. What remains is a collider owned by a body outside the turning part.
            if (collider.AttachedRigidbody is not { } body || body.Transform == rotateRoot || body.Transform.IsChildOf(rotateRoot))
                continue;
            problems.Add($"Collider '{collider.GameObject.Path}' turns with rotateRoot '{rotateRoot.GameObject.Path}' of {hazard.GetType().Name} "
                + $"'{hazard.GameObject.Path}' but belongs to the body on '{body.GameObject.Path}'; give rotateRoot its own kinematic Rigidbody, or that body's shapes are rebuilt every frame");
        }
    }

    /// <summary>
    /// Treats the motion as a straight segment of speed times MoverSeconds. At 5 m/s that is 40 m,
    /// so a mover starting 60 m to the side of the launch just touches the corridor's edge at 20 m,
    /// which counts as entering.
    /// </summary>
    private static void CheckMover(string at, Vector3 start, Vector3 direction, float minSpeed, float maxSpeed, Corridor? corridor, List<string> problems)
    {
        // Unsound speeds were already reported by Speeds, so no path is built from them and no
        // misleading second line appears.
        if (corridor is not { } course || !(minSpeed > 0f) || !(minSpeed <= maxSpeed))
            return;
        if (!course.Crosses(start, start + (direction * (minSpeed * MoverSeconds))))
            problems.Add($"{at}: at minSpeed its first {MoverSeconds:0} s of motion never enter {course}");
        // This segment starts at the same point and runs the same way but at least as far, so when
        // the slow path enters, the fast one does too. A hazard that misses at top speed therefore
        // gets both lines.
        if (!course.Crosses(start, start + (direction * (maxSpeed * MoverSeconds))))
            problems.Add($"{at}: at maxSpeed its first {MoverSeconds:0} s of motion never enter {course}");
    }

    /// <summary>
    /// Shared by the rocket and the plane with smoke. It receives the values and not their owner,
    /// so the field names are written as text and must be kept in step with both classes.
    /// </summary>
    private static void CheckSmoke(string at, List<ParticleSystem> nitrogenFxs, ParticleSystem? smokeFx, float interval, List<string> problems)
    {
        NoNulls(at, "nitrogenFxs", nitrogenFxs, problems);
        Required(at, "smokeFx", smokeFx, problems);
        // An interval of 0 is reported too, unlike a waiting time, where 0 is allowed.
        if (!(interval > 0f))
            problems.Add($"{at}: smokeFxIntervalTime {interval} must be above 0");
    }

    private static void CheckNotHidden(Component hazard, List<GameObject> hidden, List<string> problems)
    {
        // Climbs from the hazard's own object to the top of the hierarchy, so an entry on the
        // hazard or on any ancestor is found. It stops at the nearest one, which keeps this to one
        // line per hazard.
        for (Transform? t = hazard.Transform; t is not null; t = t.Parent)
        {
            if (!hidden.Contains(t.GameObject))
                continue;
            problems.Add($"{hazard.GetType().Name} '{hazard.GameObject.Path}': lies under hideInMergeObjects entry '{t.GameObject.Path}'; hazards stay out of the garage's hidden objects");
            return;
        }
    }

    private static void CheckDefaultTriggers(List<Collider> colliders, List<string> problems)
    {
        foreach (Collider collider in colliders)
        {
            // Disabled triggers pass, but those on inactive objects do not. An enabled trigger on
            // Default that also moves with a hazard is reported both here and by CheckMoved.
            if (collider.IsTrigger && collider.Enabled && collider.Layer == GameLayer.Default)
                problems.Add($"Collider '{collider.GameObject.Path}': a trigger on layer Default; Default rays (the meteorites', the end flag's) would stop on it");
        }
    }

    private static void CheckGarageBoard(Scene scene, List<GameObject> roots, List<string> problems)
    {
        // Does nothing for level 1 or for a scene without a row in the level table. The search for
        // Merge includes inactive objects, so a board that is switched off counts as present.
        if (LevelRow(scene) is { Id: > 1 } row && All<Merge>(roots).Count == 0)
            problems.Add($"scene '{scene.Name}': course level {row.Id} has no garage board (Merge)");
    }

    /// <summary>
    /// Returns the first row whose Scene equals the scene's name, or null when the table holds no
    /// rows yet or none matches. Both callers take null as no rule to apply.
    /// </summary>
    private static LevelTable.Value? LevelRow(Scene scene)
    {
        if (LevelTable.values is not { } rows)
            return null;
        foreach (LevelTable.Value row in rows)
        {
            if (row.Scene == scene.Name)
                return row;
        }
        return null;
    }

    // The launch trigger, the End ground's extent along z and the floor of the course; none without a launch or an End.
    private static Corridor? FindCorridor(List<GameObject> roots)
    {
        // Nullable, because a launch at the world origin is a valid position and could not be told
        // from a missing one.
        Vector3? launch = null;
        foreach (GameTrigger trigger in All<GameTrigger>(roots))
        {
            // The first StartAcceleration trigger in hierarchy order sets the launch; later ones
            // are ignored.
            if (trigger.TriggerType == GameTriggerType.StartAcceleration)
            {
                launch = trigger.Transform.Position;
                break;
            }
        }
        // The infinities let the first End collider set both edges. If there is none, farZ stays
        // infinite, which the test after the loop uses to detect a missing End.
        float nearZ = float.PositiveInfinity;
        float farZ = float.NegativeInfinity;
        float floor = float.PositiveInfinity;
        foreach (Collider collider in All<Collider>(roots))
        {
            // Keeps only active solids without a body, that is the standing ground. A hazard's
            // collider on a body, or a trigger reaching below the course, thus cannot move the
            // floor or the End's edges.
            if (collider.IsTrigger || !collider.Enabled || !collider.GameObject.ActiveInHierarchy || collider.AttachedRigidbody is not null)
                continue;
            Bounds box = ColliderBounds.World(collider);
            // Must come before the layer test: every standing solid can lower the floor, while
            // only layer End sets the z extent.
            floor = MathF.Min(floor, box.Min.Y);
            if (collider.Layer != GameLayer.End)
                continue;
            nearZ = MathF.Min(nearZ, box.Min.Z);
            farZ = MathF.Max(farZ, box.Max.Z);
        }
        if (launch is not { } at || !float.IsFinite(farZ))
            return null;
        // The floor never lies above the launch. With the lowest solid at y -3 and the launch at
        // 12 it is -3; with the lowest solid at 14 it is 12.
        return new Corridor(at, nearZ, farZ, MathF.Min(floor, at.Y));
    }

    /// <summary>
    /// Joins the lists of every Map in the course. Empty entries are dropped without a line, so
    /// CheckNotHidden can compare without null tests.
    /// </summary>
    private static List<GameObject> HiddenInMerge(List<GameObject> roots)
    {
        var hidden = new List<GameObject>();
        foreach (Map map in All<Map>(roots))
        {
            foreach (GameObject item in map.hideInMergeObjects)
            {
                if (item.Exists())
                    hidden.Add(item);
            }
        }
        return hidden;
    }

    // The farthest any collider under root reaches from it, metres.
    private static float Reach(Transform root)
    {
        // Measures to the corners of each collider's box, not to its surface. A box arm 6 m long
        // and 1 m square, starting at the pivot, gives about 6.04. With no colliders the result is
        // 0, so Corridor.Reaches then passes only if the pivot itself is inside.
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        Span<Vector3> corners = stackalloc Vector3[8];
        float reach = 0f;
        foreach (Collider collider in colliders)
        {
            ColliderBounds.WorldCorners(collider, corners);
            foreach (Vector3 corner in corners)
                reach = MathF.Max(reach, Vector3.Distance(corner, root.Position));
        }
        return reach;
    }

    /// <summary>
    /// Compares the exact object name, inactive objects included, and returns the first match in
    /// the order the roots are walked, or null if there is none.
    /// </summary>
    private static Transform? Named(List<GameObject> roots, string name)
    {
        foreach (Transform transform in All<Transform>(roots))
        {
            if (transform.GameObject.Name == name)
                return transform;
        }
        return null;
    }

    /// <summary>
    /// Reports a missing reference and returns whether it is there. Callers use the field with the
    /// ! operator only after a true result, so that test has to come first.
    /// </summary>
    private static bool Required(string at, string field, EngineObject? value, List<string> problems)
    {
        if (value.Exists())
            return true;
        problems.Add($"{at}: {field} is not set");
        return false;
    }

    private static void NoNulls<T>(string at, string field, List<T> items, List<string> problems)
        where T : EngineObject
    {
        // Reports each empty entry by its index. An empty list passes; where at least one entry is
        // needed, the caller tests the count itself.
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].Exists())
                problems.Add($"{at}: {field}[{i}] is null");
        }
    }

    private static bool NonZero(string at, string field, Vector3 axis, List<string> problems)
    {
        // The limit is on the squared length, so a vector must be longer than about 1e-6 units. An
        // exact test for 0 would let through rounding remnants that give no usable direction.
        if (axis.LengthSquared() > 1e-12f)
            return true;
        problems.Add($"{at}: {field} is the zero vector");
        return false;
    }

    /// <summary>
    /// Accepts 0 and equal bounds, so 0..0 passes. The two tests are independent: -1 with a maximum
    /// of -2 gives two lines. A sound minimum that is at most the maximum also proves the maximum
    /// is not negative, so that needs no test. The negated forms report NaN as well.
    /// </summary>
    private static void Waits(string at, string minField, float min, string maxField, float max, List<string> problems)
    {
        if (!(min >= 0f))
            problems.Add($"{at}: {minField} {min} is below 0");
        if (!(min <= max))
            problems.Add($"{at}: {minField} {min} is above {maxField} {max}");
    }

    /// <summary>
    /// Like Waits, but 0 is refused as a minimum, which also keeps the maximum above 0 once the
    /// order holds.
    /// </summary>
    private static void Speeds(string at, string minField, float min, string maxField, float max, List<string> problems)
    {
        if (!(min > 0f))
            problems.Add($"{at}: {minField} {min} must be above 0");
        if (!(min <= max))
            problems.Add($"{at}: {minField} {min} is above {maxField} {max}");
    }

    private static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // Abs is needed because q and -q are the same rotation. Min guards against a dot product
        // rounded slightly above 1, for which Acos returns NaN; a comparison with the limit would
        // then be false and the fault go unreported.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot product is the cosine of half the angle, hence the doubling. A quarter turn
        // gives 0.7071, Acos 45°, and a result of 90.
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    private static List<T> All<T>(List<GameObject> roots)
        where T : class
    {
        var all = new List<T>();
        // Each call adds to the same list, so the result runs root by root in the order of roots.
        // Searches that take the first match depend on this order.
        foreach (GameObject root in roots)
            root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>The flight corridor: from the launch to the End's far edge, 20 m either side of the launch, from the floor to 40 m above the launch.</summary>
    private readonly record struct Corridor(Vector3 Launch, float EndNearZ, float EndFarZ, float Floor)
    {
        /// <summary>
        /// Floor is a world height and not an offset from the launch. A launch at (0, 10, 0), a
        /// floor of -2 and a far edge at 500 give a box from (-20, -2, 0) to (20, 50, 500).
        /// </summary>
        private Vector3 Min => new(Launch.X - CorridorHalfWidth, Floor, Launch.Z);

        /// <summary>
        /// The height is counted from the launch and not from the floor, so a deep floor makes the
        /// box taller without raising its top.
        /// </summary>
        private Vector3 Max => new(Launch.X + CorridorHalfWidth, Launch.Y + CorridorHeight, EndFarZ);

        /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the corridor.</summary>
        public bool Crosses(Vector3 a, Vector3 b)
        {
            // Narrows the part of the segment inside the box one axis at a time, as fractions from
            // 0 at a to 1 at b. For x from -40 to 0 against -20..20 the fractions are 0.5 and 1.5,
            // so the part from 0.5 to 1 remains. Starting at 0 and 1 keeps the test to the segment
            // and off the endless line.
            float enter = 0f;
            float leave = 1f;
            Vector3 d = b - a;
            for (int axis = 0; axis < 3; axis++)
            {
                float start = a[axis];
                float delta = d[axis];
                float low = Min[axis];
                float high = Max[axis];
                // With no travel along this axis the division below would break down. The segment
                // is then either between the two faces for its whole length or never.
                if (MathF.Abs(delta) < 1e-9f)
                {
                    if (start < low || start > high)
                        return false;
                    continue;
                }
                float t0 = (low - start) / delta;
                float t1 = (high - start) / delta;
                // Travel towards lower values meets the high face first, so the pair is swapped to
                // keep t0 as the entry.
                if (t0 > t1)
                    (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                // Equality passes, so a segment that only touches a face or an edge counts as
                // crossing.
                if (enter > leave)
                    return false;
            }
            return true;
        }

        /// <summary>Whether a ball of <paramref name="radius"/> metres around <paramref name="centre"/> reaches into the corridor.</summary>
        public bool Reaches(Vector3 centre, float radius) =>
            Vector3.DistanceSquared(Vector3.Clamp(centre, Min, Max), centre) <= radius * radius;

        /// <summary>
        /// Placed in the reach messages, so the author of a course can read the limits there; the
        /// floor is left out.
        /// </summary>
        public override string ToString() =>
            $"the flight corridor (z {Launch.Z:0.#}..{EndFarZ:0.#}, x {Min.X:0.#}..{Max.X:0.#}, y up to {Max.Y:0.#})";
    }
}
