/*
 * Checks authored hazard content in two ways: each template file is instantiated alone on a ground
 * and stepped through the start events, and the showcase scene is played for nearly one cycle.
 * Both tests work in a HazardStage, run HazardValidator before they trigger anything, and
 * afterwards search the stage's log for warnings. CheckWiring then inspects the structure of a
 * single template, inactive children included. SceneManager is static, so the shared xUnit
 * collection matters: tests in one collection do not run in parallel.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Physics;
using CrashCourse.Game.Tests.Map.Hazards;

namespace CrashCourse.Game.Tests.Map;

/// <summary>
/// Every hazard and obstacle template under Hazard/ builds headless, runs a few seconds of a run's start events
/// without a warning or an error, and is authored the way the hazard code needs: moving parts on kinematic bodies,
/// nothing on Default, bodies and stacks wired to their own parts. The showcase scene plays them all.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HazardTemplateTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        string folder = AssetDatabase.GetFullPath("Hazard");
        // Directory.GetFiles promises no order, so the ordinal sort keeps the test cases in the
        // same sequence on every machine. A new template in the folder becomes a case without a
        // change here.
        foreach (string file in Directory.GetFiles(folder, "*" + AssetDatabase.TemplateExtension).Order(StringComparer.Ordinal))
            data.Add("Hazard/" + Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_template_runs_the_start_of_a_run_without_errors_and_is_wired_to_its_own_parts(string path)
    {
        using var stage = new HazardStage();
        HazardStage.Ground();
        GameObject root = AssetDatabase.Load<ObjectTemplate>(path).Instantiate(SceneManager.ActiveScene, null);
        root.Transform.Position = new Vector3(0f, 0.01f, 0f);
        // One frame passes before validation, so the validator sees the template after its first
        // step and before any event.
        stage.Frames();
        var problems = new List<string>();
        HazardValidator.Validate(SceneManager.ActiveScene, [root], problems);
        Assert.Empty(problems);

        stage.Fire("Ready");
        stage.Fire("Engine");
        stage.Fire("JumpOut");
        // 240 frames of 1/60 s are 4 s. The three events are fired back to back, so their
        // reactions overlap within this time.
        stage.Frames(240);

        Assert.DoesNotContain(stage.Log.Lines, l => l.Level >= LogLevel.Warning);
        CheckWiring(root);
    }

    [Fact]
    public void The_showcase_plays_every_station_breaking_its_bodies_and_setting_off_its_stacks()
    {
        using var stage = new HazardStage();
        Scene scene = DeveloperScene.Load("HazardShowcase");
        stage.Frames();
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        var problems = new List<string>();
        HazardValidator.Validate(scene, roots, problems);
        Assert.Empty(problems);
        // Single() also fails the test when the scene holds no showcase or more than one.
        HazardTemplateShowcase showcase = Find<HazardTemplateShowcase>(scene).Single();
        var bodies = Find<DynamicBreakableObjectRoot>(scene);
        var stacks = Find<BreakableItemGroup>(scene);
        // Sets collect each object that was ever seen in a state, because a state may be gone
        // again by the time the loop ends. They also absorb the repeats from later frames.
        var broken = new HashSet<DynamicBreakableObjectRoot>();
        var setOff = new HashSet<BreakableItemGroup>();
        var rockets = Find<Rocket>(scene);
        var climbed = new HashSet<Rocket>();
        var failed = new HashSet<Rocket>();

        // The first station's cycle: every hazard in the scene runs, whichever station is shown.
        showcase.ShowStation(0);
        // Stops ten frames short of the cycle length at 60 frames per second, so the checks below
        // read the first cycle and not a restarted one. A cycle of 10 s would give 590 frames.
        for (int frame = 0; frame < (int)(showcase.cycleSeconds * 60f) - 10; frame++)
        {
            stage.Frames();
            broken.UnionWith(bodies.Where(b => b.IsBreak));
            setOff.UnionWith(stacks.Where(s => s.IsActive));
            // A rocket counts as climbed once its moved part is over 20 m above its recorded
            // origin.
            climbed.UnionWith(rockets.Where(r => r.moveRoot!.Position.Y > r.originPosition.Y + 20f));
            // A broken body switches off the behaviours in its disableScriptsWhenBreak list, and
            // CheckWiring demands that a template's rocket is in that list. A disabled rocket is
            // therefore taken as a failed launch.
            failed.UnionWith(rockets.Where(r => !r.Enabled));
        }

        Assert.DoesNotContain(stage.Log.Lines, l => l.Level >= LogLevel.Warning);
        var targets = showcase.throws.Select(t => t.target!.GameObject).ToList();
        // The bodies that may break are the targets of the throws and those of failed rockets.
        // Comparing sorted paths catches both a body that stayed whole and one that broke without
        // cause, and the sort is needed because a set has no fixed order.
        Assert.Equal(bodies.Where(b => targets.Contains(b.GameObject) || failed.Any(r => r.dynamicBreakableObjectRoot == b)).Select(b => b.GameObject.Path).Order(),
            broken.Select(b => b.GameObject.Path).Order());
        // setOff only holds members of stacks, so equal counts mean that no stack was missed.
        Assert.Equal(stacks.Count, setOff.Count);
        Assert.Equal((1, 1), (climbed.Count, failed.Count));
        foreach (Meteorite meteorite in Find<Meteorite>(scene))
            Assert.True(meteorite.Transform.Position.Y < 3f, $"{meteorite.GameObject.Path} did not land");

        // A new cycle puts everything back.
        showcase.ShowStation(1);
        // One frame lets the restart take effect before the states are read.
        stage.Frames();
        Assert.All(bodies, b => Assert.False(b.IsBreak));
        Assert.All(stacks, s => Assert.False(s.IsActive));
    }

    private static void CheckWiring(GameObject root)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        // Inactive colliders are checked too, since a part may be switched on only later in a run.
        foreach (Collider collider in colliders)
            Assert.True(collider.Layer != GameLayer.Default, $"{collider.GameObject.Path} is on Default");

        var hazards = new List<DynamicObject>();
        root.GetComponentsInChildren(hazards, includeInactive: true);
        foreach (DynamicObject hazard in hazards)
        {
            var moving = new List<Collider>();
            // Some hazards move a separate transform instead of their own, and the colliders under
            // that one need the kinematic body. A new hazard type of this kind needs its own arm
            // here, or the default arm checks the wrong subtree.
            Transform? moved = hazard switch
            {
                Train train => train.trainRoot,
                Rocket rocket => rocket.moveRoot,
                Balloon balloon => balloon.moveRoot,
                Game.Vantor.Plane plane => plane.moveRoot,
                RotateObject rotator => rotator.rotateRoot,
                RandomRotateObject rotator => rotator.rotateRoot,
                _ => hazard.Transform,
            };
            Assert.NotNull(moved);
            moved!.GetComponentsInChildren(moving, includeInactive: true);
            // A moved transform without colliders passes, as there is nothing to check.
            foreach (Collider collider in moving)
                Assert.True(collider.AttachedRigidbody is { IsKinematic: true }, $"{collider.GameObject.Path} moves without a kinematic body");
        }

        var bodies = new List<DynamicBreakableObjectRoot>();
        root.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (DynamicBreakableObjectRoot body in bodies)
        {
            // GetComponent looks on the body's own object, so a reference to a parent's or another
            // hazard's rigid body fails here.
            Assert.True(body.GetComponent<Rigidbody>() is { } own && ReferenceEquals(own, body.rigidbody), $"{body.GameObject.Path} is not on its own rigid body");
            Assert.NotEmpty(body.breakablePartRootGameObjects);
            // Parts must be direct children of the body; a part nested one level deeper fails.
            Assert.All(body.breakablePartRootGameObjects, part => Assert.Same(body.Transform, part.Transform.Parent));
            Assert.NotEmpty(body.dynamicSourceObjects);
            Assert.NotEmpty(body.explosionFxs);
        }
        var rockets = new List<Rocket>();
        root.GetComponentsInChildren(rockets, includeInactive: true);
        // Without this entry the rocket would keep running after its body broke. A rocket with no
        // body at all also fails, with a null reference.
        foreach (Rocket rocket in rockets)
            Assert.Contains(rocket, rocket.dynamicBreakableObjectRoot!.disableScriptsWhenBreak);

        var stacks = new List<BreakableItemGroup>();
        root.GetComponentsInChildren(stacks, includeInactive: true);
        foreach (BreakableItemGroup stack in stacks)
        {
            Assert.True(stack.GetComponent<Collider>() is { IsTrigger: true }, $"{stack.GameObject.Path} has no trigger of its own");
            Assert.Equal(stack.breakableGameObjects.Count, stack.breakablePartsRigidbodies.Count);
            // Item colliders must be authored off: an enabled one inside the trigger volume sets
            // the stack off in the first step, as BreakableTests shows.
            Assert.All(stack.breakablePartsColliders, c => Assert.False(c.Enabled));
        }
    }

    private static List<T> Find<T>(Scene scene)
        where T : Component
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        var found = new List<T>();
        foreach (GameObject root in roots)
        {
            // A fresh buffer for each root keeps earlier results whether or not the call clears
            // the list it is given.
            var buffer = new List<T>();
            root.GetComponentsInChildren(buffer, includeInactive: true);
            found.AddRange(buffer);
        }
        return found;
    }
}
