using System.Diagnostics;
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Rendering.Raylib;
using Raylib_cs;
using EngineMesh = CrashCourse.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "window [frames] [screenshot folder]" mode: one hidden 540×960 raylib window (needs a display, e.g. xvfb-run).
/// First whole Sandbox frames through the window host (input, the physics step, hooks, camera brain, the render
/// pipeline, present) with the car parked; then the pipeline's render alone, with and without blob shadows; then, in
/// the same window, bare raylib frames that draw the same meshes with the same lit shader into a render texture
/// (a gradient rectangle for the sky) and put it on the screen, with no engine around them. Frame pacing is off;
/// times are the wall time of each frame, allocations the managed bytes of the measured frames. With a folder, the
/// last bare frame is written there as "bench-bare-frame.png" (mirrored left to right: raylib's camera is
/// right-handed).
/// </summary>
internal static class WindowFrameBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 600;
        if (!RaylibWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("window benchmark: no display; run it under a display (xvfb-run -a ...).");
            return 3;
        }
        Log.WriteToStandardError = false;
        var options = new HostOptions
        {
            LogToFile = false,
            Width = 540,
            Height = 960,
            DataDir = Path.Combine(Path.GetTempPath(), $"crash-course-bench-{Guid.NewGuid():N}"),
        };
        using var host = new WindowHost(options, hiddenWindow: true);
        Raylib.SetTargetFPS(0);
        GameBoot.BuildLaunchScene();
        GameBoot.AddRenderFeatures(host);
        GameBoot.StartDeveloperScene("Sandbox");
        for (int i = 0; i < 120; i++)
            host.RunFrame();

        var times = new double[frames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report("Sandbox frame (engine)", times, allocated, frames);
        long drawCalls = host.Pipeline.Backend is RaylibRenderBackend backend ? backend.DrawCalls : -1;

        // The same picture through the pipeline alone (no input, physics, hooks or camera brain), then without blob shadows.
        RenderOnly(host.Pipeline, times, frames, "Sandbox render only (pipeline)");
        host.Pipeline.BlobShadowsEnabled = false;
        RenderOnly(host.Pipeline, times, frames, "Sandbox render only, no blob shadows");
        host.Pipeline.BlobShadowsEnabled = true;

        using var bare = new BareFrame(Camera.Main ?? throw new InvalidOperationException("The Sandbox has no main camera."));
        for (int i = 0; i < 120; i++)
            bare.Draw();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bare.Draw();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report($"Bare raylib frame ({bare.MeshCount} meshes)", times, allocated, frames);
        Console.WriteLine($"Engine draw calls in its last frame: {drawCalls}.");
        if (args.Length > 2)
            bare.Screenshot(Path.GetFullPath(Path.Combine(args[2], "bench-bare-frame.png")));
        return 0;
    }

    private static void RenderOnly(RenderPipeline pipeline, double[] times, int frames, string what)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            pipeline.Run();
            Raylib.EndDrawing();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report(what, times, allocated, frames);
    }

    private static void Report(string what, double[] times, long allocated, int frames)
    {
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (double t in times)
            mean += t;
        mean /= times.Length;
        Console.WriteLine(
            $"{what}: mean {mean:F3} ms, median {sorted[sorted.Length / 2]:F3} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:F3} ms, "
            + $"{allocated / (double)frames:F0} B allocated per frame over {frames} frames");
    }

    /// <summary>The Sandbox's meshes as they stand, drawn straight through raylib.</summary>
    private sealed class BareFrame : IDisposable
    {
        private readonly List<(RlMesh Mesh, Matrix4x4 Model, Vector4 Colour)> draws = new();
        private readonly Raylib_cs.Shader shader;
        private readonly RlMaterial material;
        private readonly RenderTexture2D target;
        private readonly Camera3D camera;
        private readonly int baseColour;

        public BareFrame(Camera engineCamera)
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "Assets", "Game", "Shader", "Engine");
            shader = Raylib.LoadShader(Path.Combine(folder, "Lit.vs"), Path.Combine(folder, "Lit.fs"));
            baseColour = Raylib.GetShaderLocation(shader, "_BaseColor");
            Light? sun = Light.Sun;
            Vector3 light = sun is null ? -Vector3.UnitY : sun.Transform.Forward;
            SetVector(shader, "_LightDirection", new Vector4(light, 0f), ShaderUniformDataType.Vec3);
            SetVector(shader, "_LightColor", sun is null ? Vector4.One : (sun.Color.ToVector4() * sun.Intensity), ShaderUniformDataType.Vec4);
            SetVector(shader, "_AmbientColor", RenderSettings.AmbientColor.ToVector4(), ShaderUniformDataType.Vec4);
            SetVector(shader, "_FogParams", Vector4.Zero, ShaderUniformDataType.Vec4);
            SetVector(shader, "_MainTex_ST", new Vector4(1f, 1f, 0f, 0f), ShaderUniformDataType.Vec4);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            target = Raylib.LoadRenderTexture(Screen.Width, Screen.Height);

            var filters = new List<MeshRenderer>();
            for (int s = 0; s < SceneManager.SceneCount; s++)
            {
                var roots = new List<GameObject>();
                SceneManager.GetSceneAt(s).GetRootGameObjects(roots);
                foreach (GameObject root in roots)
                    root.GetComponentsInChildren(filters);
            }
            foreach (MeshRenderer renderer in filters)
            {
                EngineMesh? mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
                if (mesh is null || renderer.SharedMaterial is null)
                    continue;
                draws.Add((Upload((CrashCourse.Engine.Rendering.Mesh)mesh), RenderPose.WorldMatrix(renderer.Transform), renderer.SharedMaterial.Color.ToVector4()));
            }

            // Raylib's camera is right-handed, so the picture comes out mirrored left to right; the work is the same.
            Vector3 eye = engineCamera.Transform.Position;
            camera = new Camera3D(eye, eye + engineCamera.Transform.Forward, Vector3.UnitY, engineCamera.FieldOfView, CameraProjection.Perspective);
        }

        public int MeshCount => draws.Count;

        public void Draw() => Draw(null);

        /// <summary>Draws one more frame and writes it to <paramref name="path"/>, to check the bare picture by eye.</summary>
        public void Screenshot(string path) => Draw(path);

        private void Draw(string? screenshot)
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new RlColor(189, 230, 255, 255));
            Raylib.DrawRectangleGradientV(0, 0, Screen.Width, Screen.Height / 2, new RlColor(79, 169, 255, 255), new RlColor(189, 230, 255, 255));
            Raylib.BeginMode3D(camera);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < draws.Count; i++)
            {
                Vector4 colour = draws[i].Colour;
                Raylib.SetShaderValue(shader, baseColour, colour, ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(draws[i].Mesh, material, Matrix4x4.Transpose(draws[i].Model));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Screen.Width, -Screen.Height), Vector2.Zero, RlColor.White);
            if (screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var draw in draws)
                Raylib.UnloadMesh(draw.Mesh);
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadShader(shader);
        }

        private static void SetVector(Raylib_cs.Shader program, string name, Vector4 value, ShaderUniformDataType type) =>
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, name), value, type);

        private static unsafe RlMesh Upload(EngineMesh source)
        {
            Vector3[] vertices = source.Vertices;
            Vector3[] normals = source.Normals;
            int[] triangles = source.GetTriangles(0);
            var mesh = new RlMesh(vertices.Length, triangles.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            vertices.CopyTo(mesh.VerticesAs<Vector3>());
            normals.CopyTo(mesh.NormalsAs<Vector3>());
            Span<ushort> indices = mesh.IndicesAs<ushort>();
            // The lit shader takes the faces it shows for GL back faces (the engine mirrors its projection and flips
            // culling): reverse the winding and cull front faces to match.
            for (int i = 0; i < triangles.Length; i += 3)
            {
                indices[i] = (ushort)triangles[i];
                indices[i + 1] = (ushort)triangles[i + 2];
                indices[i + 2] = (ushort)triangles[i + 1];
            }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
