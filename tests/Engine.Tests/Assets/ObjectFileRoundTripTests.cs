/*
 * Checks that object files survive reading and writing, and that their values arrive in built
 * objects. EveryKind is the shared sample: one test reads, writes and reads it again as a
 * document, and another loads it as a scene and inspects the result. The document tests need only
 * text, while the scene test also needs the template, settings and text asset that the sample
 * refers to. A new kind of field should be added to EveryKind, to FieldProbe and to the assertions
 * of the scene test.
 */
using System.Numerics;
using System.Text.Json;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class ObjectFileRoundTripTests
{
    // Every kind of field value, a template instance with overrides, comments and a trailing comma.
    private const string EveryKind = """
        {
          // a car and its wheel
          "objects": [
            {"id": "car", "name": "Car", "parent": null, "active": true, "layer": 12, "tag": "Player",
             "position": [1, 2.5, -3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
             "components": [{"type": "FieldProbe", "enabled": true, "fields": {
               "count": 3, "big": 10000000000, "speed": 1.5, "ratio": 0.25, "flag": true, "label": null,
               "mode": "Fast", "flags": "A, B",
               "offset2": [1, 2], "offset": [1, 2, 3], "offset4": [1, 2, 3, 4], "turn": [0, 90, 0],
               "tint": "#FF000080", "tint2": [0, 1, 0],
               "curve": [[0, 0, 0, 1], {"time": 1, "value": 1, "inTangent": 1, "outTangent": 0}],
               "numbers": [1, 2, 3], "names": ["a", "b"], "unique": [4, 5],
               "table": {"1": "one", "-2": "minus two"}, "byName": {"x": 1.5}, "byMode": {"Slow": 1},
               "nested": {"tags": ["x"]}, "pair": {"left": 1, "right": 2}, "records": [{"radius": 4}],
               "self": "#car", "wheel": "#wheel", "wheelProbe": "#wheel/WheelProbe", "wheelByType": "#spare",
               "setting": "asset:Setting/ProbeSetting_1.asset", "text": "asset:Table/Data.bytes",
               "hidden": 9, "baseCount": 4,
             }}]},
            {"id": "wheel", "parent": "car", "active": false, "components": [{"type": "WheelProbe", "enabled": false}]},
            {"id": "spare", "template": "Entity/Wheel.prefab.json", "parent": "car",
             "overrides": [{"object": "wheel", "component": "WheelProbe", "field": "owner", "value": "#car"},
                           {"object": "wheel", "field": "name", "value": "Spare"}]},
          ],
        }
        """;

    /// <summary>
    /// The radius 0.25 differs from the 0.5 that WheelProbe starts with, so a test can see that the
    /// value came from the template.
    /// </summary>
    private const string WheelTemplate = """
        {"objects": [{"id": "wheel", "components": [{"type": "WheelProbe", "fields": {"radius": 0.25}}]}]}
        """;

    public ObjectFileRoundTripTests() => StaticResets.ResetAll();

    [Fact]
    public void Read_write_read_gives_the_same_document_and_the_same_text()
    {
        // The reader gets the text directly, so the path is just a label and no asset root is
        // needed.
        ObjectFile first = ObjectFileReader.Read("Scene/Every.scene.json", EveryKind);
        string written = ObjectFileWriter.Write(first);
        ObjectFile second = ObjectFileReader.Read("Scene/Every.scene.json", written);

        // The comments and trailing commas of the sample are lost in writing, so the documents are
        // compared and not the sample's text.
        AssertSameDocument(first, second);
        // Writing again must change nothing, or files would show differences each time they are
        // saved.
        Assert.Equal(written, ObjectFileWriter.Write(second));
        // Line ends are a bare line feed on every platform, with one at the end of the file.
        Assert.DoesNotContain("\r", written);
        Assert.EndsWith("}\n", written);
    }

    [Fact]
    public void The_writer_uses_two_space_indents_one_member_order_and_flat_arrays_on_one_line()
    {
        var file = new ObjectFile { Path = "Entity/Small.prefab.json" };
        // Scale is set before Name and Layer on purpose: the expected text has them in the
        // writer's own order. Members left unset, such as parent and position, are not written.
        var entry = new ObjectEntry { Id = "root", Scale = new Vector3(1f, 0.5f, 1f), Name = "Root", Layer = 3 };
        var component = new ComponentEntry { Type = "WheelProbe" };
        component.Fields.Add("radius", JsonDocument.Parse("0.75").RootElement);
        // An array that holds arrays is split over lines, while the inner arrays of plain numbers
        // stay on one line.
        component.Fields.Add("keys", JsonDocument.Parse("[[0, 1], [2, 3]]").RootElement);
        entry.Components.Add(component);
        file.Objects.Add(entry);

        // The empty last line of the literal stands for the final line feed. Carriage returns are
        // removed because the literal takes its line ends from the source file, which may have
        // been checked out with Windows ones.
        Assert.Equal("""
            {
              "objects": [
                {
                  "id": "root",
                  "name": "Root",
                  "layer": 3,
                  "scale": [1, 0.5, 1],
                  "components": [
                    {
                      "type": "WheelProbe",
                      "fields": {
                        "radius": 0.75,
                        "keys": [
                          [0, 1],
                          [2, 3]
                        ]
                      }
                    }
                  ]
                }
              ]
            }

            """.Replace("\r", ""), ObjectFileWriter.Write(file));
    }

    [Fact]
    public void Every_field_kind_binds_into_the_built_objects()
    {
        using var root = new TempAssetRoot();
        // The scene refers to all three files below, so they must exist before it is loaded.
        root.Write("Scene/Every.scene.json", EveryKind);
        root.Write("Entity/Wheel.prefab.json", WheelTemplate);
        root.Write("Setting/ProbeSetting_1.asset", """{"count": 11}""");
        root.Write("Table/Data.bytes", "data");
        Scene scene = SceneManager.CreateScene("Every");

        AssetDatabase.Load<SceneAsset>("Scene/Every.scene.json").InstantiateInto(scene);

        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        // wheel and spare both name car as their parent, so the scene has a single root.
        GameObject car = Assert.Single(roots);
        var probe = car.GetComponent<FieldProbe>()!;
        // Children keep the order of the file: wheel is 0 and spare is 1.
        GameObject wheel = car.Transform.GetChild(0).GameObject;
        GameObject spare = car.Transform.GetChild(1).GameObject;

        Assert.Equal(("Car", 12, "Player", new Vector3(1f, 2.5f, -3f), new Vector3(2f, 2f, 2f)),
            (car.Name, car.Layer, car.Tag, car.Transform.LocalPosition, car.Transform.LocalScale));
        // The angles pass through a quaternion and back, so they are compared with a tolerance.
        Assert.True(Vector3.Distance(new Vector3(0f, 90f, 0f), car.Transform.LocalEulerAngles) < 1e-3f);
        // 10000000000 does not fit in an int, which shows that the long is read in full. The null
        // must replace the initial label "default".
        Assert.Equal((3, 10000000000L, 1.5f, 0.25, true, (string?)null), (probe.count, probe.big, probe.speed, probe.ratio, probe.flag, probe.label));
        Assert.Equal((ProbeMode.Fast, ProbeFlags.A | ProbeFlags.B), (probe.mode, probe.flags));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (probe.offset2, probe.offset, probe.offset4));
        // The dot product of two unit quaternions is close to 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(MathUtility.Euler(0f, 90f, 0f), probe.turn) > 0.9999f);
        // "#FF000080" carries its own alpha, while the three numbers of tint2 get alpha 1.
        Assert.Equal((Color.FromHex("#FF000080"), new Color(0f, 1f, 0f, 1f)), (probe.tint, probe.tint2));
        // The first key is written as an array of time, value, in tangent and out tangent, the
        // second as an object with named members. Both forms must give the same kind of key.
        Assert.Equal([new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f)], probe.curve!.Keys);
        Assert.Equal([1, 2, 3], probe.numbers);
        Assert.Equal(["a", "b"], probe.names);
        // A HashSet promises no order, so the values are sorted before they are compared.
        Assert.Equal([4, 5], probe.unique.Order());
        Assert.Equal(new Dictionary<int, string> { [1] = "one", [-2] = "minus two" }, probe.table);
        Assert.Equal(1.5f, probe.byName["x"]);
        Assert.Equal(1, probe.byMode[ProbeMode.Slow]);
        // The file gives only tags for nested, so radius keeps the 2 set by FieldProbe.
        Assert.Equal((2f, "x"), (probe.nested.radius, Assert.Single(probe.nested.tags)));
        Assert.Equal((1, 2), (probe.pair.left, probe.pair.right));
        Assert.Equal(4f, Assert.Single(probe.records).radius);
        Assert.Same(car, probe.self);
        Assert.Same(wheel.Transform, probe.wheel);
        Assert.Same(wheel.GetComponent<WheelProbe>(), probe.wheelProbe);
        // "#spare" names no component, so the field's type picks the WheelProbe. The id is that of
        // the instance in the scene, not the template's own id 'wheel'.
        Assert.Same(spare.GetComponent<WheelProbe>(), probe.wheelByType);
        Assert.Equal(("ProbeSetting_1", 11), (probe.setting!.Name, probe.setting.Count));
        Assert.Equal("data", probe.text!.Text);
        // Both fields are private, and baseCount belongs to the base class, so they are read
        // through properties.
        Assert.Equal((9f, 4), (probe.Hidden, probe.BaseCount));
        Assert.False(wheel.ActiveSelf);
        Assert.False(wheel.GetComponent<WheelProbe>()!.Enabled);
        // The name comes from an override and the radius from the template, which no override
        // touches.
        Assert.Equal(("Spare", 0.25f), (spare.Name, spare.GetComponent<WheelProbe>()!.radius));
        // A reference in an override is looked up among the scene's ids, so the template's object
        // can point at car.
        Assert.Same(car, spare.GetComponent<WheelProbe>()!.owner);
    }

    /// <summary>
    /// Compares two documents member by member and in order, so a failure points at the part that
    /// differs.
    /// </summary>
    private static void AssertSameDocument(ObjectFile expected, ObjectFile actual)
    {
        // The counts are compared first, so the loops can index both lists safely by the same
        // number.
        Assert.Equal(expected.Objects.Count, actual.Objects.Count);
        for (int i = 0; i < expected.Objects.Count; i++)
        {
            ObjectEntry a = expected.Objects[i], b = actual.Objects[i];
            Assert.Equal((a.Id, a.Name, a.Template, a.Parent, a.Active, a.Layer, a.Tag), (b.Id, b.Name, b.Template, b.Parent, b.Active, b.Layer, b.Tag));
            Assert.Equal((a.Position, a.Rotation, a.Scale), (b.Position, b.Rotation, b.Scale));
            Assert.Equal(a.Components.Count, b.Components.Count);
            for (int c = 0; c < a.Components.Count; c++)
            {
                Assert.Equal((a.Components[c].Type, a.Components[c].Enabled), (b.Components[c].Type, b.Components[c].Enabled));
                // The keys are compared as a sequence, so the order of fields must survive the
                // round trip too.
                Assert.Equal(a.Components[c].Fields.Keys, b.Components[c].Fields.Keys);
                // The two values belong to different JSON documents, so they are compared by
                // content. The field name is the failure message.
                foreach (var (name, value) in a.Components[c].Fields)
                    Assert.True(JsonElement.DeepEquals(value, b.Components[c].Fields[name]), name);
            }
            Assert.Equal(a.Overrides.Count, b.Overrides.Count);
            for (int o = 0; o < a.Overrides.Count; o++)
            {
                Assert.Equal((a.Overrides[o].Object, a.Overrides[o].Component, a.Overrides[o].Field), (b.Overrides[o].Object, b.Overrides[o].Component, b.Overrides[o].Field));
                Assert.True(JsonElement.DeepEquals(a.Overrides[o].Value, b.Overrides[o].Value));
            }
        }
    }
}
