using System.Diagnostics;
using System.Numerics;
using CrashCourse.Engine.Core;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Hosting.Raylib;
using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.Rendering.Raylib;
using CrashCourse.Framework;
using CrashCourse.Game;
using Raylib_cs;
using EngineMesh = CrashCourse.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Text = CrashCourse.Engine.UI.Text;

namespace CrashCourse.Benchmarks;

/// <summary>
/// "window [frames] [screenshot folder]" mode: one hidden 540×960 raylib window (needs a display, e.g. xvfb-run).
/// First whole Sandbox frames through the window host (input, the physics step, hooks, camera brain, the render
/// pipeline, present) with the car parked; then the pipeline's render alone, with and without blob shadows; then, in
/// the same window, bare raylib frames that draw the same meshes with the same lit shader into a render texture
/// (a gradient rectangle for the sky) and put it on the screen, with no engine around them. Frame pacing is off;
/// times are the wall time of each frame, allocations the managed bytes of the measured frames. With a folder, the
/// last bare frame is written there as "bench-bare-frame.png" (mirrored left to right: raylib's camera is
/// right-handed). "ready [frames] [screenshot folder]" does the same on course 1's ready screen (see
/// <see cref="RunReady"/>).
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
        if (args[0] == "ready")
            return RunReady(frames, args.Length > 2 ? args[2] : null);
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

        using var bare = new BareFrame(Camera.Main ?? throw new InvalidOperationException("The Sandbox has no main camera."), SceneMeshes(), []);
        BareFrames(bare, times, frames);
        Console.WriteLine($"Engine draw calls in its last frame: {drawCalls}.");
        if (args.Length > 2)
            bare.Screenshot(Path.GetFullPath(Path.Combine(args[2], "bench-bare-frame.png")));
        return 0;
    }

    /// <summary>
    /// "ready [frames] [screenshot folder]": the game booted in the window to course 1's ready screen (the main form
    /// still), then, taking turns frame by frame so that each sees the same load: its whole frame, its render alone,
    /// the render without blob shadows, the render without the UI stage, and a bare raylib frame drawing the meshes
    /// the engine drew and the active texts (raylib's default font, the same strings at the sizes laid out; no UI
    /// pictures). With a folder, one engine frame and one bare frame are written there.
    /// </summary>
    private static int RunReady(int frames, string? folder)
    {
        Log.WriteToStandardError = false;
        string dataDir = Path.Combine(Path.GetTempPath(), $"crash-course-bench-{Guid.NewGuid():N}");
        try
        {
            using var host = new WindowHost(new HostOptions { LogToFile = false, Width = 540, Height = 960, DataDir = dataDir, Seed = 7 }, hiddenWindow: true);
            Raylib.SetTargetFPS(0);
            GameBoot.BuildLaunchScene();
            GameBoot.StartGame();
            GameBoot.AddRenderFeatures(host);
            GameStatus status = GameStatus.Unknown;
            FrameworkEntry.Event!.Subscribe(GameEventID.OnGameStatusChanged, (_, e) => status = ((OnGameStatusChangedEventArgs)e).GameStatus);
            for (int frame = 0; status != GameStatus.Ready || !UIUtility.IsFormOpened(FormType.MainForm); frame++)
            {
                if (ErrorOverlay.Lines.Count > 0 || frame >= 20000)
                {
                    Console.Error.WriteLine($"ready benchmark: the game never reached the ready screen (state {status}): {string.Join(" | ", ErrorOverlay.Lines)}");
                    return 1;
                }
                host.RunFrame();
            }
            // The main form's slide-in and the camera settle.
            for (int i = 0; i < 600; i++)
                host.RunFrame();

            RenderPipeline pipeline = host.Pipeline;
            var backend = pipeline.Backend as RaylibRenderBackend;
            if (folder is not null)
            {
                Raylib.BeginDrawing();
                pipeline.Run();
                host.Window.TakeScreenshot(Path.GetFullPath(Path.Combine(folder, "bench-ready-frame.png")));
                Raylib.EndDrawing();
            }
            int drawCalls = backend?.DrawCalls ?? -1;
            pipeline.BlobShadowsEnabled = false;
            RenderFrame(pipeline);
            int shadowDraws = drawCalls - (backend?.DrawCalls ?? drawCalls);
            pipeline.BlobShadowsEnabled = true;

            var visible = new List<MeshRenderer>();
            foreach (Renderer renderer in Renderer.Active)
            {
                if (renderer.IsVisible && renderer is MeshRenderer mesh)
                    visible.Add(mesh);
            }
            var texts = new List<(string Content, int Size)>();
            var found = new List<Text>();
            for (int s = 0; s < SceneManager.SceneCount; s++)
            {
                var roots = new List<GameObject>();
                SceneManager.GetSceneAt(s).GetRootGameObjects(roots);
                foreach (GameObject root in roots)
                    root.GetComponentsInChildren(found);
            }
            foreach (Text text in found)
            {
                if (text.IsActiveAndEnabled && !string.IsNullOrEmpty(text.Content))
                    texts.Add((text.Content, Math.Max(10, text.FontSizeUsed)));
            }
            using var bare = new BareFrame(Camera.Main ?? throw new InvalidOperationException("The ready screen has no main camera."), visible, texts);
            for (int i = 0; i < 60; i++)
                bare.Draw();

            // The machine's load drifts: the variants take turns frame by frame, so each sees the same load.
            string[] names =
            [
                "Ready screen frame (engine)",
                "Ready screen render only (pipeline)",
                "Ready screen render only, no blob shadows",
                "Ready screen render only, no UI",
                $"Bare raylib frame ({bare.MeshCount} meshes, {bare.TextCount} texts)",
            ];
            var samples = new double[names.Length][];
            var bytes = new long[names.Length];
            for (int v = 0; v < names.Length; v++)
                samples[v] = new double[frames];
            Action<RenderContext>? ui = RenderPipeline.UiStage;
            for (int i = 0; i < frames; i++)
            {
                for (int v = 0; v < names.Length; v++)
                {
                    pipeline.BlobShadowsEnabled = v != 2;
                    RenderPipeline.UiStage = v == 3 ? null : ui;
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    switch (v)
                    {
                        case 0:
                            host.RunFrame();
                            break;
                        case 4:
                            bare.Draw();
                            break;
                        default:
                            RenderFrame(pipeline);
                            break;
                    }
                    samples[v][i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    bytes[v] += GC.GetAllocatedBytesForCurrentThread() - allocated;
                }
            }
            pipeline.BlobShadowsEnabled = true;
            RenderPipeline.UiStage = ui;
            for (int v = 0; v < names.Length; v++)
                Report(names[v], samples[v], bytes[v], frames);
            Console.WriteLine(
                $"Render only / bare, medians: {Median(samples[1]) / Median(samples[4]):F2}×; whole frame / bare: {Median(samples[0]) / Median(samples[4]):F2}×.");
            Console.WriteLine($"Engine draw calls in its last frame: {drawCalls} ({shadowDraws} of them blob shadows); texts on screen: {texts.Count}.");
            if (folder is not null)
                bare.Screenshot(Path.GetFullPath(Path.Combine(folder, "bench-bare-ready-frame.png")));
            host.Shutdown();
            return 0;
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void BareFrames(BareFrame bare, double[] times, int frames)
    {
        for (int i = 0; i < 120; i++)
            bare.Draw();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bare.Draw();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report($"Bare raylib frame ({bare.MeshCount} meshes, {bare.TextCount} texts)", times, allocated, frames);
    }

    private static void RenderFrame(RenderPipeline pipeline)
    {
        Raylib.BeginDrawing();
        pipeline.Run();
        Raylib.EndDrawing();
    }

    private static double Median(double[] times)
    {
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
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

    /// <summary>Every mesh renderer in the loaded scenes.</summary>
    private static List<MeshRenderer> SceneMeshes()
    {
        var renderers = new List<MeshRenderer>();
        for (int s = 0; s < SceneManager.SceneCount; s++)
        {
            var roots = new List<GameObject>();
            SceneManager.GetSceneAt(s).GetRootGameObjects(roots);
            foreach (GameObject root in roots)
                root.GetComponentsInChildren(renderers);
        }
        return renderers;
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

        private readonly List<(string Content, int Size)> texts;

        public BareFrame(Camera engineCamera, List<MeshRenderer> renderers, List<(string Content, int Size)> texts)
        {
            this.texts = texts;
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

            foreach (MeshRenderer renderer in renderers)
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

        public int TextCount => texts.Count;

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
            for (int i = 0; i < texts.Count; i++)
                Raylib.DrawText(texts[i].Content, 20, 40 + i * 48, texts[i].Size, RlColor.White);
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
