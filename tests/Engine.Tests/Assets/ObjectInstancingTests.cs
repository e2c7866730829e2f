/*
 * Checks how JSON templates and scenes become live object trees. A test writes its files into a
 * TempAssetRoot, loads them through AssetDatabase, instantiates them, and inspects the tree
 * together with the lines that waking probes leave in the static AwakeProbe.Seen. Since that list
 * and the engine's statics outlive a test, the constructor resets them before each one runs.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class ObjectInstancingTests
{
    /// <summary>
    /// The car refers to the wheel, which is declared after it, so the reference can only be bound
    /// once the wheel exists. Declaration order also sets child order: the wheel is child 0 and the
    /// spare child 1, and the tests index children that way.
    /// </summary>
    private const string CarTemplate = """
        {"objects": [
          {"id": "car", "position": [0, 1, 0], "components": [{"type": "AwakeProbe", "fields": {"value": 5, "wheel": "#wheel/WheelProbe"}}]},
          {"id": "wheel", "parent": "car", "components": [{"type": "WheelProbe", "fields": {"radius": 0.75}}, {"type": "AwakeProbe", "fields": {"value": 6}}]},
          {"id": "spare", "parent": "car", "active": false, "components": [{"type": "AwakeProbe", "fields": {"value": 7}}]}
        ]}
        """;

    /// <summary>
    /// xUnit constructs the class anew for every test, so this runs before each of them. Without
    /// the Clear, lines from an earlier test would break the exact comparisons of Seen.
    /// </summary>
    public ObjectInstancingTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
        AwakeProbe.Seen.Clear();
    }

    [Fact]
    public void Objects_are_built_inactive_and_awake_sees_every_bound_field()
    {
        using var root = new TempAssetRoot();
        root.Write("Entity/Car.prefab.json", CarTemplate);
        var holder = new GameObject("Holder");
        // The offset separates world from local position: the template's (0, 1, 0) under a parent
        // at (10, 0, 0) must come out at (10, 1, 0).
        holder.Transform.Position = new Vector3(10f, 0f, 0f);

        GameObject car = AssetDatabase.Load<ObjectTemplate>("Entity/Car.prefab.json").Instantiate(SceneManager.ActiveScene, holder.Transform);

        // The car's line can show 0.75 only if its wheel reference and the wheel's own radius were
        // both set before the car woke. The wheel's probe has no reference and prints none; the
        // inactive spare never wakes and adds no line.
        Assert.Equal(["car: value 5, wheel 0.75", "wheel: value 6, wheel none"], AwakeProbe.Seen);
        Assert.Same(holder.Transform, car.Transform.Parent);
        Assert.Equal(new Vector3(10f, 1f, 0f), car.Transform.Position);
        Assert.True(car.ActiveInHierarchy);
        Assert.False(car.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Instances_take_overrides_and_their_own_transform_and_others_keep_the_template()
    {
        using var root = new TempAssetRoot();
        root.Write("Entity/Car.prefab.json", CarTemplate);
        // The scene holds one instance with overrides and one without, so a change that leaked
        // from the first into the loaded template would show up in the second.
        root.Write("Scene/Garage.scene.json", """
            {"objects": [
              {"id": "lift"},
              {"id": "first", "template": "Entity/Car.prefab.json", "parent": "lift", "name": "First", "position": [3, 0, 0],
               "overrides": [
                 {"object": "wheel", "component": "WheelProbe", "field": "radius", "value": 0.9},
                 {"object": "wheel", "component": "WheelProbe", "field": "owner", "value": "#lift"},
                 {"object": "spare", "field": "active", "value": true},
                 {"object": "car", "component": "AwakeProbe", "field": "value", "value": 50}
               ]},
              {"id": "second", "template": "Entity/Car.prefab.json", "active": false}
            ]}
            """);
        Scene scene = SceneManager.CreateScene("Garage");

        AssetDatabase.Load<SceneAsset>("Scene/Garage.scene.json").InstantiateInto(scene);

        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        // The first instance hangs under the lift and is no root. The second gives no name, so it
        // carries the template root's id, car, and not its own scene id.
        Assert.Equal(["lift", "car"], roots.Select(r => r.Name));
        GameObject first = roots[0].Transform.GetChild(0).GameObject;
        GameObject second = roots[1];
        // The instance's position replaces the template's and is not added to it: y is 0 here, not
        // the template's 1.
        Assert.Equal(("First", new Vector3(3f, 0f, 0f)), (first.Name, first.Transform.LocalPosition));
        // The template has no object called lift, so "#lift" in an override must be resolved among
        // the ids of the scene that wrote it.
        Assert.Equal((0.9f, roots[0]), (first.Transform.GetChild(0).GetComponent<WheelProbe>()!.radius, first.Transform.GetChild(0).GetComponent<WheelProbe>()!.owner));
        Assert.True(first.Transform.GetChild(1).GameObject.ActiveSelf);
        // Awake already reports the new name, the value 50 and the radius 0.9, so overrides are in
        // place before anything wakes. The spare reports too because an override switched it on,
        // while the inactive second instance adds nothing.
        Assert.Equal(["First: value 50, wheel 0.9", "wheel: value 6, wheel none", "spare: value 7, wheel none"], AwakeProbe.Seen);
        Assert.False(second.ActiveSelf);
        Assert.Equal((new Vector3(0f, 1f, 0f), 0.75f), (second.Transform.LocalPosition, second.Transform.GetChild(0).GetComponent<WheelProbe>()!.radius));
    }

    [Fact]
    public void Id_paths_reach_objects_inside_instances_and_instances_nested_in_them()
    {
        using var root = new TempAssetRoot();
        root.Write("Entity/Car.prefab.json", CarTemplate);
        root.Write("Entity/Truck.prefab.json", """
            {"objects": [
              {"id": "truck"},
              {"id": "front", "parent": "truck", "template": "Entity/Car.prefab.json"},
              {"id": "back", "parent": "truck", "template": "Entity/Car.prefab.json", "position": [0, 0, -6]}
            ]}
            """);
        // A colon steps into an instance and a slash picks the component: lorry, then its nested
        // back car, then that car's wheel. The crane comes before the lorry, so its path points at
        // objects declared later.
        root.Write("Scene/Yard.scene.json", """
            {"objects": [
              {"id": "crane", "components": [{"type": "AwakeProbe", "fields": {"value": 1, "wheel": "#lorry:back:wheel/WheelProbe"}}]},
              {"id": "lorry", "template": "Entity/Truck.prefab.json",
               "overrides": [
                 {"object": "back:wheel", "component": "WheelProbe", "field": "radius", "value": 1.25},
                 {"object": "front:spare", "field": "active", "value": true},
                 {"object": "front:wheel", "component": "WheelProbe", "field": "owner", "value": "#crane"}
               ]}
            ]}
            """);
        Scene scene = SceneManager.CreateScene("Yard");

        AssetDatabase.Load<SceneAsset>("Scene/Yard.scene.json").InstantiateInto(scene);

        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        // Children follow declaration order in the truck file, front before back.
        Transform front = roots[1].Transform.GetChild(0), back = roots[1].Transform.GetChild(1);
        WheelProbe backWheel = back.GetChild(0).GetComponent<WheelProbe>()!;
        Assert.Same(backWheel, roots[0].GetComponent<AwakeProbe>()!.wheel);
        Assert.Equal(1.25f, backWheel.radius);
        // Both cars come from one template, yet the override of 1.25 was addressed to back:wheel,
        // so the front wheel must still have 0.75.
        Assert.Equal(0.75f, front.GetChild(0).GetComponent<WheelProbe>()!.radius);
        Assert.Same(roots[0], front.GetChild(0).GetComponent<WheelProbe>()!.owner);
        Assert.True(front.GetChild(1).GameObject.ActiveSelf);
        Assert.False(back.GetChild(1).GameObject.ActiveSelf);
        // The validator reads the same files without instantiating the scene here, so it has to
        // accept the same nested id paths as the build.
        Assert.Empty(AssetValidator.Validate(root.Directory).Errors);
    }

    [Fact]
    public void A_build_that_fails_leaves_nothing_behind_and_names_the_field()
    {
        using var root = new TempAssetRoot();
        root.Write("Setting/ProbeSetting.asset", """{"count": -4}""");
        root.Write("Scene/Bad.scene.json", """
            {"objects": [
              {"id": "a", "components": [{"type": "AwakeProbe"}]},
              {"id": "b", "parent": "a", "components": [{"type": "FieldProbe", "fields": {"setting": "asset:Setting/ProbeSetting.asset"}}]}
            ]}
            """);
        Scene scene = SceneManager.CreateScene("Bad");
        // Loading succeeds although the setting it refers to is invalid; the error is expected
        // only from InstantiateInto, which is why this call stays outside Assert.Throws.
        SceneAsset asset = AssetDatabase.Load<SceneAsset>("Scene/Bad.scene.json");

        var failure = Assert.Throws<ObjectFileException>(() => asset.InstantiateInto(scene));

        ObjectFileError error = Assert.Single(failure.Errors);
        // The error points to the scene, object and field that asked for the setting, while the
        // message carries the reason found inside the setting file.
        Assert.Equal(("Scene/Bad.scene.json", "b", "FieldProbe.setting"), (error.File, error.ObjectId, error.Field));
        Assert.Contains("count: -4 must not be negative", error.Message);
        // Object a is valid and comes before the failing b, yet it must neither stay in the scene
        // nor have woken: nothing wakes until the whole build has succeeded.
        Assert.Equal(0, scene.RootCount);
        Assert.Empty(AwakeProbe.Seen);
    }
}
