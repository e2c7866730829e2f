/*
 * Pins down how mistakes in scene, template and settings files are reported. The theory puts one
 * faulty snippet at a time into a scene file and expects exactly one error, with its file, object
 * id and field. Two further tests cover a template with two roots and AssetValidator, which
 * collects the errors of a whole asset folder instead of throwing at the first bad file. They
 * share WriteSupportFiles, whose small templates and settings are what the faulty references point
 * at.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using Xunit;

namespace CrashCourse.Engine.Tests.Assets;

[Collection(HostCollection.Name)]
public sealed class ObjectFileErrorTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File, so a file check added here must write that
    /// type's full name.
    /// </summary>
    private const string File = "Scene/Case.scene.json";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of the theory starts from reset
    /// static state.
    /// </summary>
    public ObjectFileErrorTests()
    {
        StaticResets.ResetAll();
        Log.WriteToStandardError = false;
    }

    // objects (inside "objects": [...]), then the one error expected: object id, field, part of the message.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { """{"id": "a", "components": [{"type": "NoSuchProbe"}]}""", "a", "components[0].type", "unknown component type 'NoSuchProbe'" },
        { """{"id": "a", "components": [{"type": "Transform"}]}""", "a", "components[0].type", "position, rotation and scale" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"cuont": 1}}]}""", "a", "FieldProbe.cuont", "FieldProbe has no field 'cuont'" },
        { """{"id": "a", "components": [{"type": "PlainProbe", "enabled": false}]}""", "a", "components[0].enabled", "not a behaviour" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"Speed": 1}}]}""", "a", "FieldProbe.Speed", "is a property" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"fixedValue": 1}}]}""", "a", "FieldProbe.fixedValue", "read-only" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"count": "three"}}]}""", "a", "FieldProbe.count", "expected a whole number" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"count": 2.5}}]}""", "a", "FieldProbe.count", "expected a whole number" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"count": 3000000000}}]}""", "a", "FieldProbe.count", "out of range" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"numbers": [1, "x"]}}]}""", "a", "FieldProbe.numbers[1]", "expected a whole number" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"mode": "fast"}}]}""", "a", "FieldProbe.mode", "ProbeMode name (Slow, Fast)" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"offset": [1, 2]}}]}""", "a", "FieldProbe.offset", "array of 3 numbers" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"tint": "red"}}]}""", "a", "FieldProbe.tint", "not a colour" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"nested": {"radius": true}}}]}""", "a", "FieldProbe.nested.radius", "expected a number" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"table": {"one": "x"}}}]}""", "a", "FieldProbe.table[one]", "not an int" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"curve": [[1, 0], [0, 1]]}}]}""", "a", "FieldProbe.curve[1]", "increasing time" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheel": "#nobody"}}]}""", "a", "FieldProbe.wheel", "no object with id 'nobody'" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheelProbe": "#a/WheelProbe"}}]}""", "a", "FieldProbe.wheelProbe", "has no WheelProbe" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"self": "#a/FieldProbe"}}]}""", "a", "FieldProbe.self", "holds a GameObject" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"self": "a"}}]}""", "a", "FieldProbe.self", "expected a reference" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"setting": "asset:Setting/Missing.asset"}}]}""", "a", "FieldProbe.setting", "'Setting/Missing.asset' does not exist" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"setting": "asset:Setting/OtherProbeSetting.asset"}}]}""", "a", "FieldProbe.setting", "holds a OtherProbeSetting" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"text": "Table/Data.bytes"}}]}""", "a", "FieldProbe.text", "expected \"asset:<path>\"" },
        { """{"id": "a"}, {"id": "a"}""", "a", "id", "already used" },
        { """{"id": "a", "parent": "b"}, {"id": "b"}""", "a", "parent", "listed after this object" },
        { """{"id": "a", "parent": "nobody"}""", "a", "parent", "no object with id 'nobody'" },
        { """{"id": "a", "layer": 32}""", "a", "layer", "not a layer" },
        { """{"id": "a", "postion": [0, 0, 0]}""", "a", "postion", "unknown member" },
        { """{"name": "nameless"}""", "#0", "id", "needs an id" },
        { """{"id": "a", "template": "Entity/Missing.prefab.json"}""", "a", "template", "does not exist" },
        { """{"id": "a", "template": "Entity/Loop.prefab.json"}""", "loop", "template", "template cycle" },
        { """{"id": "a", "template": "Entity/Wheel.prefab.json", "overrides": [{"object": "rim", "field": "name", "value": "x"}]}""", "a", "overrides[0].object", "has no object 'rim'" },
        { """{"id": "a", "template": "Entity/Wheel.prefab.json", "overrides": [{"object": "wheel", "component": "FieldProbe", "field": "count", "value": 1}]}""", "a", "overrides[0].component", "has no FieldProbe" },
        { """{"id": "a", "template": "Entity/Wheel.prefab.json", "overrides": [{"object": "wheel", "component": "WheelProbe", "field": "radius", "value": "big"}]}""", "a", "overrides[0] WheelProbe.radius", "expected a number" },
        { """{"id": "a", "template": "Entity/Wheel.prefab.json", "overrides": [{"object": "wheel", "component": "WheelProbe", "field": "owner", "value": "#ghost"}]}""", "a", "overrides[0] WheelProbe.owner", "no object with id 'ghost'" },
        { """{"id": "a", "overrides": [{"object": "wheel", "field": "name", "value": "x"}]}""", "a", "overrides", "only a template instance" },
        { """{"id": "a:b"}""", "a:b", "id", "may not start with '#' or contain '/' or ':'" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheel": "#w::wheel"}}]}""", "a", "FieldProbe.wheel", "is not a reference" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheel": "#w:rim"}}]}, {"id": "w", "template": "Entity/Wheel.prefab.json"}""", "a", "FieldProbe.wheel", "no object with id 'rim' in 'Entity/Wheel.prefab.json' (from 'w:rim')" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheel": "#a:wheel"}}]}""", "a", "FieldProbe.wheel", "'a' in 'a:wheel' is not a template instance" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheelProbe": "#w:wheel/FieldProbe"}}]}, {"id": "w", "template": "Entity/Wheel.prefab.json"}""", "a", "FieldProbe.wheelProbe", "does not fit" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"self": "#w:wheel/AwakeProbe"}}]}, {"id": "w", "template": "Entity/Wheel.prefab.json"}""", "a", "FieldProbe.self", "holds a GameObject" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheel": "#w:hub:rim"}}]}, {"id": "w", "template": "Entity/Hub.prefab.json"}""", "a", "FieldProbe.wheel", "'hub' in 'w:hub:rim' is not a template instance" },
        { """{"id": "a", "components": [{"type": "FieldProbe", "fields": {"wheelProbe": "#w:hub"}}]}, {"id": "w", "template": "Entity/Hub.prefab.json"}""", "a", "FieldProbe.wheelProbe", "the object 'w:hub' has no WheelProbe" },
        { """{"id": "a", "template": "Entity/Hub.prefab.json", "overrides": [{"object": "tyre:rim", "field": "name", "value": "x"}]}""", "a", "overrides[0].object", "no object with id 'rim' in 'Entity/Wheel.prefab.json' (from 'tyre:rim')" },
    };

    /// <summary>
    /// A row passes only if its snippet holds a single mistake: a second one, or a follow-on error
    /// caused by the first, breaks Assert.Single. The id, field and file must match exactly, while
    /// the message needs only to contain the given part, so its wording may grow around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_error_names_the_file_the_object_and_the_field(string objects, string objectId, string field, string message)
    {
        using var root = WriteSupportFiles();
        // With two dollar signs only doubled braces interpolate, so the single ones stay JSON. The
        // snippet {"id": "a"} becomes {"objects": [{"id": "a"}]}; a row with two objects brings
        // its own comma.
        root.Write(File, $$"""{"objects": [{{objects}}]}""");

        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<SceneAsset>(File));

        var errors = Assert.IsType<ObjectFileException>(failure.InnerException).Errors;
        ObjectFileError error = Assert.Single(errors);
        // The cycle is found inside the template that names itself, so the error carries that file
        // and its object 'loop', although the scene was loaded. The row is recognised by its
        // message text, so changing that text in Cases means changing it here too. The outer
        // message still starts with the scene's path.
        string expectedFile = message == "template cycle" ? "Entity/Loop.prefab.json" : File;
        Assert.Equal((expectedFile, objectId, field), (error.File, error.ObjectId, error.Field));
        Assert.Contains(message, error.Message);
        Assert.StartsWith($"Could not load '{File}': ", failure.Message);
        Assert.Contains($"object '{objectId}', {field}: ", failure.Message);
    }

    [Fact]
    public void A_template_must_have_one_root()
    {
        using var root = WriteSupportFiles();
        // Neither object has a parent, so both count as roots, which is the 2 in the message. The
        // error concerns the file as a whole, so no object or field is named.
        root.Write("Entity/Two.prefab.json", """{"objects": [{"id": "a"}, {"id": "b"}]}""");

        var failure = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<ObjectTemplate>("Entity/Two.prefab.json"));

        Assert.Equal("Could not load 'Entity/Two.prefab.json': a template needs exactly one root object (one without a parent), this one has 2", failure.Message);
    }

    [Fact]
    public void The_validator_reports_every_error_of_every_file()
    {
        using var root = WriteSupportFiles();
        root.Write("Scene/Good.scene.json", """{"objects": [{"id": "w", "template": "Entity/Wheel.prefab.json"}]}""");
        // Four errors are expected from this one file: two in the first object's fields, and a
        // repeated id and a bad layer in the second.
        root.Write("Scene/Bad.scene.json", """
            {"objects": [
              {"id": "a", "components": [{"type": "FieldProbe", "fields": {"count": "x", "wheel": "#none"}}]},
              {"id": "a", "layer": 99}
            ]}
            """);
        root.Write("Entity/Broken.prefab.json", "{\"objects\": [");
        // Only speed is wrong here; a count of -1 is a valid whole number and must add no error.
        root.Write("Setting/ProbeSetting.asset", """{"count": -1, "speed": "fast"}""");
        // OtherProbeSetting.asset holds the same empty object and is accepted, so what fails here
        // is the file's name, which matches no settings type.
        root.Write("Setting/Mystery.asset", "{}");

        AssetValidationReport report = AssetValidator.Validate(root.Directory);

        // Four prefabs, two scenes and three settings files make nine; Table/Data.bytes is not
        // counted.
        Assert.Equal(9, report.FilesChecked);
        // The order is part of the check. Files come sorted by path, and within Bad.scene.json the
        // second object's id and layer errors precede the first object's field errors.
        Assert.Equal(
        [
            "Entity/Broken.prefab.json: not valid JSON",
            "Entity/Loop.prefab.json: object 'loop', template: template cycle",
            "Scene/Bad.scene.json: object 'a', id: the id 'a' is already used",
            "Scene/Bad.scene.json: object 'a', layer: 99 is not a layer",
            "Scene/Bad.scene.json: object 'a', FieldProbe.count: expected a whole number",
            "Scene/Bad.scene.json: object 'a', FieldProbe.wheel: no object with id 'none'",
            "Setting/Mystery.asset: no settings type is known",
            "Setting/ProbeSetting.asset: speed: expected a number",
        ], report.Errors.Select(Cut));

        // Shortens an error to end right after its known phrase, so details that follow, such as a
        // parser's own words, do not matter. The file, object and field before the phrase are kept
        // and compared in full.
        static string Cut(string error)
        {
            string[] starts =
            [
                "not valid JSON", "template cycle", "expected a whole number", "no object with id 'none'",
                "the id 'a' is already used", "99 is not a layer", "no settings type is known", "speed: expected a number",
            ];
            // The first phrase in list order that occurs wins, not the one furthest left in the
            // error.
            foreach (string start in starts)
            {
                int at = error.IndexOf(start, StringComparison.Ordinal);
                if (at >= 0)
                    return error[..(at + start.Length)];
            }
            // An error with no known phrase stays whole, so a failed comparison shows its full
            // text.
            return error;
        }
    }

    /// <summary>
    /// The caller owns the returned root and must dispose it.
    /// </summary>
    private static TempAssetRoot WriteSupportFiles()
    {
        var root = new TempAssetRoot();
        // The template has one object, 'wheel', and no 'rim', which is why the rows that ask for
        // 'rim' fail.
        root.Write("Entity/Wheel.prefab.json", """{"objects": [{"id": "wheel", "components": [{"type": "WheelProbe"}]}]}""");
        // 'hub' is a plain object and 'tyre' a template instance, so a path through each fails
        // differently: 'w:hub:rim' stops at 'hub', while 'tyre:rim' gets into Wheel.prefab.json
        // and finds no 'rim' there.
        root.Write("Entity/Hub.prefab.json", """{"objects": [{"id": "hub"}, {"id": "tyre", "parent": "hub", "template": "Entity/Wheel.prefab.json"}]}""");
        root.Write("Entity/Loop.prefab.json", """{"objects": [{"id": "loop", "template": "Entity/Loop.prefab.json"}]}""");
        // This file exists and loads, so the row that refers to it fails on the type and not on a
        // missing file.
        root.Write("Setting/OtherProbeSetting.asset", "{}");
        // The file is there so that the row naming it without "asset:" is wrong only in lacking
        // that prefix.
        root.Write("Table/Data.bytes", "data");
        return root;
    }
}
