/*
 * Two tests build a small scene in a hidden window, run single frames with a screenshot path
 * pending, and judge the saved images by the colour at projected points. BuildScene supplies the
 * camera, the box's renderer and its mesh; each test then swaps the renderer's material list or
 * the mesh's third texture channel between frames. Images are read back only after the host's
 * using block has ended. Pixel turns world points into image coordinates, At samples there, and
 * IsGreen or Luma decides. The second test also compares the backend's upload counters.
 */
using System.Numerics;
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Rendering.Raylib;
using Xunit;
using Color = CrashCourse.Engine.Core.Color;
using ScreenColor = Raylib_cs.Color;

namespace CrashCourse.Display.Tests;

/// <summary>The garage's outline, highlight and texture channel 3 drawn for real.</summary>
[Collection(HostCollection.Name)]
public sealed class GarageMaterialTests
{
    private static readonly Color Background = Color.FromHex("#202428");
    private static readonly Color PartColour = Color.FromHex("#FF8A1F");

    private readonly VirtualDisplay display;

    public GarageMaterialTests(VirtualDisplay display)
    {
        this.display = display;
        // xUnit constructs the class anew for each test, so this reset runs before both of them
        // and static engine state from one test does not reach the next.
        StaticResets.ResetAll();
    }

    [Fact]
    public void An_appended_outline_rings_the_part_and_the_highlight_brightens_it_only_when_powered()
    {
        display.Require();
        string outlinePath = Shot("garage-outline.png"), offPath = Shot("garage-highlight-0.png"), onPath = Shot("garage-highlight-40.png");
        Camera camera;
        using (var host = new WindowHost(Options(), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            camera = BuildScene(out MeshRenderer part, out Mesh mesh);
            // A box with hard edges has several vertices at a corner, each with its own face
            // normal. Storing the summed direction in channel 3 gives them one shared push, so the
            // outline hull stays closed at the corners.
            mesh.SetUv3(SmoothNormals(mesh));
            var outline = AssetDatabase.Load<Material>("Material/Merge/OutlineGreen.mat");
            Material highlight = new(AssetDatabase.Load<Material>("Material/Merge/PartHighlight.mat"));
            part.SharedMaterials = [part.SharedMaterial, outline];

            // This frame has no pending path, so the first picture comes from the second frame.
            // The pattern below is then one path, one RunFrame, one image; the path has to be set
            // before the frame it should capture.
            host.RunFrame();
            shots.Pending = outlinePath;
            host.RunFrame();
            // The highlight comes last, after the outline, and its power is not set yet, so this
            // shot shows the asset's own value. The check below needs that value to leave the part
            // unchanged.
            part.SharedMaterials = [part.SharedMaterial, outline, highlight];
            shots.Pending = offPath;
            host.RunFrame();
            highlight.SetFloat("_FinalPower", 40f);
            shots.Pending = onPath;
            host.RunFrame();
        }

        ScreenImage plain = ScreenImage.Load(outlinePath), off = ScreenImage.Load(offPath), on = ScreenImage.Load(onPath);
        // The front face lies at z = -0.5 because the camera stands at z = -6, so this is the
        // middle of the visible face.
        Vector2 centre = Pixel(camera, new Vector3(0f, 1f, -0.5f));
        ScreenColor body = At(plain, centre);
        Assert.True(body.R > 150 && body.R > body.G + 30, $"the part's face is not orange in {outlinePath}: {body}");
        foreach ((Vector3 edge, Vector2 outward) in FaceEdges())
        {
            Vector2 pixel = Pixel(camera, edge);
            // Two samples along the outward direction bound the outline's width: 4 px out must be
            // green and 24 px out must not be.
            ScreenColor ring = At(plain, pixel + outward * 4f), beyond = At(plain, pixel + outward * 24f);
            Assert.True(IsGreen(ring), $"no green outline just outside {edge} in {outlinePath}: {ring}");
            Assert.False(IsGreen(beyond), $"the outline reaches 24 px beyond {edge} in {outlinePath}: {beyond}");
        }
        // A difference of 3 brightness levels out of 255 is allowed for the idle highlight, while
        // the powered one must add more than 30, so the two results cannot be confused.
        Assert.True(Math.Abs(Luma(At(off, centre)) - Luma(body)) <= 3f, $"the highlight at 0 changes the part: {body} → {At(off, centre)}");
        Assert.True(Luma(At(on, centre)) > Luma(body) + 30f, $"the highlight at 40 does not brighten the part: {body} → {At(on, centre)}");
        Assert.True(IsGreen(At(on, Pixel(camera, FaceEdges()[0].Edge) + FaceEdges()[0].Outward * 4f)), "the highlight covered the outline");
    }

    [Fact]
    public void A_shader_reads_texture_channel_3_and_sees_it_change_without_a_new_upload()
    {
        display.Require();
        string rightPath = Shot("uv3-right.png"), leftPath = Shot("uv3-left.png"), nonePath = Shot("uv3-none.png");
        Camera camera;
        RaylibRenderBackend backend;
        int uploads, updates;
        using (var host = new WindowHost(Options(), hiddenWindow: true))
        {
            var shots = new ScreenshotStage(host);
            host.Renderer = shots;
            backend = Assert.IsType<RaylibRenderBackend>(host.Pipeline.Backend);
            camera = BuildScene(out MeshRenderer part, out Mesh mesh);
            // A wide outline pushed along channel 3: every vertex to +x, so the hull shows on the right only.
            Material wide = new(AssetDatabase.Load<Material>("Material/Merge/OutlineGreen.mat"));
            wide.SetFloat("_OutlineWidth", 0.3f);
            part.SharedMaterials = [part.SharedMaterial, wide];
            // The push needs one entry per vertex. With all of them equal the hull is shifted as a
            // whole, not grown, which is what makes one side stay bare.
            var push = new Vector3[mesh.VertexCount];
            Array.Fill(push, Vector3.UnitX);
            mesh.SetUv3(push);

            host.RunFrame();
            shots.Pending = rightPath;
            host.RunFrame();
            // The counters are read after two frames, so the mesh's first upload is already
            // included and only the work of the next frame is measured.
            uploads = backend.MeshUploads;
            updates = backend.MeshBufferUpdates;
            Vector3[] own = mesh.Uv3;
            Array.Fill(own, -Vector3.UnitX);
            // The edited array is assigned back before the next frame. That frame must raise the
            // buffer updates by exactly one and leave the full uploads as they were.
            mesh.Uv3 = own;
            shots.Pending = leftPath;
            host.RunFrame();
            Assert.Equal((uploads, updates + 1), (backend.MeshUploads, backend.MeshBufferUpdates));
            // Without channel 3 the vertex normals push each face out on its own (the split hull of hard edges).
            mesh.SetUv3([]);
            shots.Pending = nonePath;
            host.RunFrame();
        }

        // The probes sit 55 px outside the front face's left and right edges at mid-height, far
        // enough out that only the widened hull can colour them.
        Vector2 left = Pixel(camera, new Vector3(-0.5f, 1f, -0.5f)) + new Vector2(-55f, 0f);
        Vector2 right = Pixel(camera, new Vector3(0.5f, 1f, -0.5f)) + new Vector2(55f, 0f);
        // The expected sides follow the push: +x gives green on the right only, -x on the left
        // only, and an empty channel gives both because the vertex normals point outwards.
        foreach ((string path, bool greenLeft, bool greenRight) in (ReadOnlySpan<(string, bool, bool)>)[(rightPath, false, true), (leftPath, true, false), (nonePath, true, true)])
        {
            ScreenImage image = ScreenImage.Load(path);
            Assert.True(IsGreen(At(image, left)) == greenLeft, $"left of the part in {path}: {At(image, left)}");
            Assert.True(IsGreen(At(image, right)) == greenRight, $"right of the part in {path}: {At(image, right)}");
        }
    }

    /// <summary>A 1 m orange box standing at (0, 1, 0) in front of the camera, on a dark background, under a sun.</summary>
    private static Camera BuildScene(out MeshRenderer part, out Mesh mesh)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 1.1f, -6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var box = new GameObject("Part");
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        mesh = Primitives.Box(Vector3.One);
        box.AddComponent<MeshFilter>().SharedMesh = mesh;
        part = box.AddComponent<MeshRenderer>();
        part.CastShadows = false;
        part.SharedMaterial = new Material(Shader.Find("Lit")) { Color = PartColour };
        return camera;
    }

    /// <summary>Midpoints of the front face's edges (world) and the screen direction pointing away from the face.</summary>
    private static (Vector3 Edge, Vector2 Outward)[] FaceEdges() =>
    [
        (new Vector3(-0.5f, 1f, -0.5f), new Vector2(-1f, 0f)),
        (new Vector3(0.5f, 1f, -0.5f), new Vector2(1f, 0f)),
        (new Vector3(0f, 1.5f, -0.5f), new Vector2(0f, -1f)),
        (new Vector3(0f, 0.5f, -0.5f), new Vector2(0f, 1f)),
    ];

    /// <summary>Each vertex gets the normalised sum of the normals of every vertex at its position.</summary>
    private static Vector3[] SmoothNormals(Mesh mesh)
    {
        // Positions are compared exactly, so only vertices with identical coordinates are merged.
        // Where face normals (1,0,0), (0,1,0) and (0,0,1) meet, the sum (1,1,1) becomes about
        // 0.577 on each axis. The normals at a position must not cancel out, since normalising a
        // zero vector gives NaN.
        var result = new Vector3[mesh.VertexCount];
        for (int i = 0; i < result.Length; i++)
        {
            Vector3 sum = Vector3.Zero;
            for (int j = 0; j < result.Length; j++)
            {
                if (mesh.Vertices[j] == mesh.Vertices[i])
                    sum += mesh.Normals[j];
            }
            result[i] = Vector3.Normalize(sum);
        }
        return result;
    }

    private static HostOptions Options() => new()
    {
        DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-{Guid.NewGuid():N}"),
        LogToFile = false,
    };

    private static string Shot(string name)
    {
        string path = Path.Combine(RepositoryPaths.Screens, name);
        // An old picture is removed first, so a run that writes nothing cannot pass on a leftover.
        // File.Delete accepts a missing file but not a missing folder.
        File.Delete(path);
        return path;
    }

    /// <summary>A world point's pixel, counted from the top-left as the screenshot stores it.</summary>
    private static Vector2 Pixel(Camera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        // Screen points count y from the bottom and the image counts rows from the top, so y = 0
        // maps to row Height - 1.
        return new Vector2(screen.X, Screen.Height - 1 - screen.Y);
    }

    /// <summary>
    /// Fractions are cut off and the point is clamped to the image, so a probe outside the picture
    /// reads the nearest border pixel instead of failing.
    /// </summary>
    private static ScreenColor At(ScreenImage image, Vector2 pixel) =>
        image.At(Math.Clamp((int)pixel.X, 0, image.Width - 1), Math.Clamp((int)pixel.Y, 0, image.Height - 1));

    /// <summary>
    /// Green must be bright and also lead the other channels: (61, 220, 90) passes, while the
    /// part's orange (255, 138, 31) fails on its red.
    /// </summary>
    private static bool IsGreen(ScreenColor c) => c.G > 150 && c.G > c.R + 60 && c.G > c.B + 40;

    /// <summary>
    /// The weights add up to 1, so the result stays within 0 to 255; the orange (255, 138, 31)
    /// gives about 160.8.
    /// </summary>
    private static float Luma(ScreenColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
