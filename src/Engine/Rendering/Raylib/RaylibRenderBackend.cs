/*
 * Draws the engine's frames with raylib, mixing direct GL mesh draws with quads that go through
 * raylib's own batch. BeginFrame stores the screen size and environment; BeginCamera or
 * BeginScreen then sets the view that sky and mesh draws read, and EndCamera, EndScreen and
 * EndFrame flush the batch and put raylib's default state back. GPU copies hang on the engine
 * objects' BackendData and are made on first use, except render targets, which CreateTarget must
 * make beforehand. The fields named state, last and bound mirror what GL currently has so that
 * repeated work is skipped; code that lets raylib's batch draw must drop that mirror with
 * ForgetBindings, or a later draw would rely on bindings that are gone.
 */
using System.Numerics;
using CrashCourse.Engine.Core;
using Rl = Raylib_cs;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>
/// Draws through raylib's GL 3.3 path. Needs the window's GL context (make it after the window opens, on the main
/// thread). Meshes and textures are uploaded from their CPU data on first draw and again when their version changes;
/// a mesh whose topology is unchanged has its vertex buffers rewritten in place. Materials become uniforms by
/// property name (floats, ints, vec4 colours and vectors, textures); the sun, ambient, fog and eye are set as
/// <c>_LightDirection</c>, <c>_LightColor</c>, <c>_AmbientColor</c>, <c>_FogColor</c>, <c>_FogParams</c> (start, end,
/// on), <c>_CameraPosition</c> and <c>_Time</c> (seconds, scaled). The engine's left-handed clip space is drawn with
/// GL's faces swapped (GL's counter-clockwise front is our back), so a material's <see cref="Material.Cull"/> culls
/// the opposite GL face. Alpha blending keeps the target's alpha as coverage; additive blending adds colour × alpha
/// and leaves the target's alpha alone.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    /// <summary>
    /// These two follow raylib's cull face numbering, not GL's enum values, because they are passed
    /// to SetCullFace.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Slot 0 is kept for the main texture, so a material has slots 1 to 3 for its other textures;
    /// AssignTexture leaves out one that finds no slot.
    /// </summary>
    private const int MaxTextureSlots = 4;

    private static readonly int LightDirectionId = Shader.PropertyToID("_LightDirection");
    private static readonly int LightColorId = Shader.PropertyToID("_LightColor");
    private static readonly int AmbientColorId = Shader.PropertyToID("_AmbientColor");
    private static readonly int FogColorId = Shader.PropertyToID("_FogColor");
    private static readonly int FogParamsId = Shader.PropertyToID("_FogParams");
    /// <summary>
    /// Backends constructed and not yet disposed; TextureLoader.KeepsPixels stays on while this is
    /// above zero.
    /// </summary>
    private static int liveBackends;
    private static readonly int CameraPositionId = Shader.PropertyToID("_CameraPosition");
    private static readonly int TimeId = Shader.PropertyToID("_Time");
    private static readonly int InverseViewProjectionId = Shader.PropertyToID("_InverseViewProjection");
    private static readonly int TexelSizeId = Shader.PropertyToID("_MainTex_TexelSize");
    private static readonly int SkyTopId = Shader.PropertyToID("_SkyTopColor");
    private static readonly int SkyHorizonId = Shader.PropertyToID("_SkyHorizonColor");
    private static readonly int SkyBottomId = Shader.PropertyToID("_SkyBottomColor");

    /// <summary>
    /// Passed to RaylibMesh.Prepare on each mesh draw and walked by Dispose to free what is still
    /// uploaded.
    /// </summary>
    private readonly List<Mesh> meshes = new();
    private readonly List<Texture2D> textures = new();
    /// <summary>
    /// Programs that loaded successfully, one entry per load, so Dispose unloads each once. A
    /// shader that uses the fallback adds no entry.
    /// </summary>
    private readonly List<RaylibProgram> programs = new();
    /// <summary>
    /// Keyed by shader name: a name in here is neither compiled nor logged again, and goes straight
    /// to the fallback.
    /// </summary>
    private readonly HashSet<string> failedShaders = new(StringComparer.Ordinal);
    private readonly Action<Mesh> onMeshDestroyed;
    private readonly Action<Texture2D> onTextureDestroyed;
    /// <summary>
    /// Sampler uniform location per slot, paired by index with slotTextures; -1 means none. In
    /// slotTextures an id of 0 marks a free slot.
    /// </summary>
    private readonly int[] slotLocations = new int[MaxTextureSlots];
    private readonly uint[] slotTextures = new uint[MaxTextureSlots];
    private RaylibProgram? fallback;
    private RenderEnvironment environment;
    private CameraView view;
    private int screenWidth;
    private int screenHeight;
    /// <summary>
    /// Goes up with each BeginCamera and BeginScreen. A program starts with stamp -1, so its first
    /// use always uploads the frame-wide uniforms.
    /// </summary>
    private int cameraStamp;
    /// <summary>
    /// Clear also stands for "GL state not known": a draw in another pass then differs from it and
    /// SetPassState sets everything again.
    /// </summary>
    private DrawPass statePass = DrawPass.Clear;
    private CullMode stateCull;
    private BlendMode stateBlend;
    private Material? lastMaterial;
    private int lastMaterialVersion;
    private RaylibProgram? lastProgram;
    /// <summary>
    /// Whether the last applied values included a property block, whose overrides are still in the
    /// program's uniforms.
    /// </summary>
    private bool lastHadBlock;
    private uint boundProgram;
    /// <summary>
    /// Set between BeginCamera and EndCamera and null otherwise, so ClearTarget knows which
    /// framebuffer to bind again.
    /// </summary>
    private RaylibTarget? boundTarget;
    private bool scissorEnabled;
    private bool disposed;

    /// <summary>
    /// Subscribes to static events, which keep this backend reachable until Dispose removes the
    /// handlers.
    /// </summary>
    public RaylibRenderBackend()
    {
        onMeshDestroyed = Release;
        onTextureDestroyed = ReleaseTexture;
        Mesh.Destroyed += onMeshDestroyed;
        Texture2D.Destroyed += onTextureDestroyed;
        // Every texture loaded from now on will be uploaded: keep its pixels from the load's decode.
        TextureLoader.KeepsPixels = ++liveBackends > 0;
    }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes uploaded whole so far (first draws and topology changes).</summary>
    public int MeshUploads { get; private set; }

    /// <summary>In-place vertex buffer rewrites so far (positions, normals, UVs, colours of an unchanged topology).</summary>
    public int MeshBufferUpdates { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight, in RenderEnvironment environment)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        this.environment = environment;
        DrawCalls = 0;
    }

    public void EndFrame()
    {
        // Quads still queued must be drawn before the state changes, or they would be drawn with
        // the restored state.
        Rl.Rlgl.DrawRenderBatchActive();
        RestoreDefaultState();
    }

    public void CreateTarget(RenderTexture target)
    {
        Rl.RenderTexture2D texture = Rl.Raylib.LoadRenderTexture(target.Width, target.Height);
        if (texture.Id == 0)
            throw new InvalidOperationException($"Could not make a {target.Width}×{target.Height} render target.");
        // Targets are stretched when blitted or composited at another size; clamping keeps the
        // opposite edge from bleeding in at the border.
        Rl.Raylib.SetTextureFilter(texture.Texture, Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(texture.Texture, Rl.TextureWrap.Clamp);
        target.BackendData = new RaylibTarget(this, texture);
    }

    public void ReleaseTarget(RenderTexture target)
    {
        if (target.BackendData is RaylibTarget gpu && gpu.Owner == this)
            Rl.Raylib.UnloadRenderTexture(gpu.Texture);
        target.BackendData = null;
    }

    /// <summary>
    /// Starts drawing into a target made by CreateTarget. The new stamp makes each program upload
    /// its light, fog, eye and time again on its next use, since the view has changed.
    /// </summary>
    public void BeginCamera(in CameraView view, RenderTexture target)
    {
        this.view = view;
        cameraStamp++;
        ForgetBindings();
        boundTarget = Target(target);
        Rl.Raylib.BeginTextureMode(boundTarget.Texture);
        statePass = DrawPass.Clear;
    }

    public void EndCamera()
    {
        // Flush and restore come before EndTextureMode, so queued quads still land in the camera's
        // target and not in the window.
        Rl.Rlgl.DrawRenderBatchActive();
        RestoreDefaultState();
        Rl.Raylib.EndTextureMode();
        boundTarget = null;
    }

    /// <summary>
    /// Clears whatever framebuffer is bound now. The flush first keeps quads queued earlier from
    /// being drawn over the cleared result.
    /// </summary>
    public void Clear(bool clearColor, bool clearDepth, Color color)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        ClearBound(clearColor, clearDepth, color);
    }

    /// <summary>
    /// Clears a target without ending the current camera: it binds the framebuffer directly,
    /// clears, then binds the camera's target again, or the window when no camera is open.
    /// </summary>
    public void ClearTarget(RenderTexture target, bool clearColor, bool clearDepth, Color color)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        ForgetBindings();
        Rl.Rlgl.EnableFramebuffer(Target(target).Texture.Id);
        // The scissor box would limit the clear; the box itself survives the switch.
        if (scissorEnabled)
            Rl.Rlgl.DisableScissorTest();
        ClearBound(clearColor, clearDepth, color);
        if (scissorEnabled)
            Rl.Rlgl.EnableScissorTest();
        if (boundTarget is not null)
            Rl.Rlgl.EnableFramebuffer(boundTarget.Texture.Id);
        else
            Rl.Rlgl.DisableFramebuffer();
        // The clear leaves the depth mask on: the next draw sets its pass's state again.
        statePass = DrawPass.Clear;
    }

    /// <summary>
    /// ClearScreenBuffers clears colour and depth together, so the buffer to keep is protected by
    /// its write mask. With clearColor false and clearDepth true, the colour mask is off and the
    /// depth mask on, and colour survives.
    /// </summary>
    private static void ClearBound(bool clearColor, bool clearDepth, Color color)
    {
        if (!clearColor && !clearDepth)
            return;
        Rl.Rlgl.ClearColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        if (!clearColor)
            Rl.Rlgl.ColorMask(false, false, false, false);
        Rl.Rlgl.EnableDepthMask();
        if (!clearDepth)
            Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.ClearScreenBuffers();
        // Write masks persist in GL, so both are opened again; otherwise later draws would lose
        // their colour or depth.
        Rl.Rlgl.ColorMask(true, true, true, true);
        Rl.Rlgl.EnableDepthMask();
    }

    public void DrawSky()
    {
        RaylibProgram program = Program(Shader.Find("Sky"));
        Rl.Rlgl.DrawRenderBatchActive();
        // This turns the depth test off, and GL writes no depth without it, so the sky covers the
        // view but leaves the depth buffer as it was.
        RestoreDefaultState();
        statePass = DrawPass.Sky;
        Rl.Raylib.BeginShaderMode(program.Shader);
        // BeginShaderMode only tells the batch which program to use later. Uniform calls write to
        // the program bound in GL, so it has to be bound here before the values below are set.
        Rl.Rlgl.EnableShader(program.Shader.Id);
        SetGlobals(program);
        Matrix4x4.Invert(view.ViewProjection, out Matrix4x4 inverse);
        program.SetMatrix(program.Location(InverseViewProjectionId), inverse);
        program.SetVector4(program.Location(SkyTopId), environment.SkyTopColor.ToVector4());
        program.SetVector4(program.Location(SkyHorizonId), environment.SkyHorizonColor.ToVector4());
        program.SetVector4(program.Location(SkyBottomId), environment.SkyBottomColor.ToVector4());
        Rl.Raylib.DrawRectangle(0, 0, view.Width, view.Height, Rl.Color.White);
        // Leaving shader mode makes the batch draw the queued rectangle with the sky program, so
        // the uniforms must all be set by now. The batch also changes GL's bindings, hence the
        // reset after it.
        Rl.Raylib.EndShaderMode();
        ForgetBindings();
    }

    /// <summary>
    /// Draws one submesh at once, not through raylib's batch. The mesh is prepared first because
    /// the index range and vertex array come from its GPU copy; an empty range returns before any
    /// state is touched.
    /// </summary>
    public void DrawMesh(Mesh mesh, in Matrix4x4 localToWorld, Material material, int subMesh, MaterialPropertyBlock? block, DrawPass pass)
    {
        RaylibMesh gpu = PrepareMesh(mesh);
        gpu.Range(subMesh, out int offset, out int count);
        if (count == 0 || gpu.VaoId == 0)
            return;
        RaylibProgram program = Program(material.Shader);
        // Must come before the program is bound: a change of pass or blend flushes the batch and
        // clears boundProgram, so the check below then binds it again.
        SetPassState(pass, material.Cull, material.Blend);

        if (boundProgram != program.Shader.Id)
        {
            Rl.Rlgl.EnableShader(program.Shader.Id);
            boundProgram = program.Shader.Id;
        }
        SetGlobals(program);
        // Consecutive draws of one material (the opaque pass is sorted so) keep its uniforms and textures bound.
        bool sameValues = ReferenceEquals(material, lastMaterial) && material.Version == lastMaterialVersion
            && ReferenceEquals(program, lastProgram) && block is null && !lastHadBlock;
        // Values are applied again for a draw with a block and for the draw right after one,
        // because the block's overrides would otherwise stay in the uniforms for the plain
        // material.
        if (!sameValues)
        {
            // The order matters: old slots and uniforms are cleared, the material is applied, then
            // the block, so the block wins where both set a property. Textures are bound last,
            // once the slots are final.
            ResetSlots();
            program.ClearMaterialValues();
            ApplyProperties(program, material.Properties);
            if (block is not null)
                ApplyProperties(program, block.Properties);
            BindSlots(program);
            lastMaterial = material;
            lastMaterialVersion = material.Version;
            lastProgram = program;
            lastHadBlock = block is not null;
        }

        Matrix4x4 model = localToWorld;
        // With row vectors the model matrix goes on the left, so a point is moved to world space
        // first and then projected.
        program.SetMatrix(program.Mvp, model * view.ViewProjection);
        program.SetMatrix(program.Model, model);
        // Skipped when the program has no normal matrix. A model scaled by zero on one axis has no
        // inverse and falls back to identity. For a scale of 2 along x the inverse scales normals
        // by 0.5 along x, which keeps them perpendicular to the surface.
        if (program.Normal >= 0)
        {
            // GL wants transpose(inverse(model)); handing over inverse(model) untransposed is exactly that.
            if (!Matrix4x4.Invert(model, out Matrix4x4 inverse))
                inverse = Matrix4x4.Identity;
            Rl.Rlgl.SetUniformMatrix(program.Normal, inverse);
        }

        if (Rl.Rlgl.EnableVertexArray(gpu.VaoId))
        {
            unsafe
            {
                // The null pointer makes GL read indices from the element buffer attached to the
                // vertex array; offset counts indices, not bytes.
                Rl.Rlgl.DrawVertexArrayElements(offset, count, null);
            }
            Rl.Rlgl.DisableVertexArray();
        }
        DrawCalls++;
    }

    /// <summary>
    /// Copies source over the whole destination through the material's shader, or "Blit" without
    /// one. Call it outside BeginCamera and EndCamera, since EndTextureMode binds the window's
    /// framebuffer afterwards.
    /// </summary>
    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        if (ReferenceEquals(source, destination))
            throw new InvalidOperationException("A blit cannot read and write the same target; go through a temporary.");
        RaylibProgram program = Program(material?.Shader ?? Shader.Find("Blit"));
        Rl.RenderTexture2D from = Target(source).Texture;
        Rl.Raylib.BeginTextureMode(Target(destination).Texture);
        // With blending off, the shader's output replaces the destination, alpha included.
        Rl.Rlgl.DisableColorBlend();
        Rl.Rlgl.DisableDepthTest();
        Rl.Raylib.BeginShaderMode(program.Shader);
        Rl.Rlgl.EnableShader(program.Shader.Id);
        SetGlobals(program);
        ResetSlots();
        program.ClearMaterialValues();
        if (material is not null)
            ApplyProperties(program, material.Properties);
        // Set after the material's properties so that the source's real size wins. A 200×100
        // source gives (0.005, 0.01, 200, 100).
        program.SetVector4(program.Location(TexelSizeId), new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        // The source is texture0 through the batch; extra textures go to their samplers.
        for (int slot = 1; slot < MaxTextureSlots; slot++)
        {
            // The batch binds textures itself when it draws, so extra ones are registered with it
            // here instead of being bound by BindSlots.
            if (slotTextures[slot] != 0)
                Rl.Rlgl.SetUniformSampler(slotLocations[slot], slotTextures[slot]);
        }
        // Render textures are stored upside down for raylib's 2D drawing: a negative source height keeps them upright.
        Rl.Raylib.DrawTexturePro(from.Texture, new Rl.Rectangle(0f, 0f, source.Width, -source.Height),
            new Rl.Rectangle(0f, 0f, destination.Width, destination.Height), Vector2.Zero, 0f, Rl.Color.White);
        // This draws the queued quad, so it must come before blending is turned on again.
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.EnableColorBlend();
        Rl.Raylib.EndTextureMode();
        ForgetBindings();
    }

    /// <summary>
    /// Draws a camera's target into screenRect, given in points from the bottom-left.
    /// </summary>
    public void Composite(RenderTexture source, Rect screenRect)
    {
        RaylibProgram program = Program(Shader.Find("Blit"));
        Rl.Rlgl.DrawRenderBatchActive();
        // Camera targets hold premultiplied colour (opaque where a colour clear filled them).
        Rl.Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
        // SetBlendMode applies the factors stored just above, so they must be set first. A
        // premultiplied 0.3 with alpha 0.5 over 0.8 gives 0.3 + 0.8 × 0.5 = 0.7.
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Custom);
        Rl.Raylib.BeginShaderMode(program.Shader);
        // raylib's 2D drawing measures from the top: with a height of 720 and YMax of 700, the
        // quad starts at 20.
        float top = screenHeight - screenRect.YMax;
        Rl.Raylib.DrawTexturePro(Target(source).Texture.Texture, new Rl.Rectangle(0f, 0f, source.Width, -source.Height),
            new Rl.Rectangle(screenRect.X, top, screenRect.Width, screenRect.Height), Vector2.Zero, 0f, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        ForgetBindings();
    }

    /// <summary>
    /// Like BeginCamera, but binds no target, so draws go to the framebuffer already bound. A view
    /// without a camera also turns fog off in SetGlobals.
    /// </summary>
    public void BeginScreen(in CameraView view)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        this.view = view;
        cameraStamp++;
        ForgetBindings();
        statePass = DrawPass.Clear;
    }

    /// <summary>
    /// Limits the following draws to a rectangle; null lifts the limit. Earlier quads are flushed
    /// first so the new box does not cut them.
    /// </summary>
    public void SetScissor(Rect? screenRect)
    {
        // Flushing raylib's batch unbinds our program, so the next draw binds everything again.
        Rl.Rlgl.DrawRenderBatchActive();
        ForgetBindings();
        if (screenRect is not Rect r)
        {
            Rl.Rlgl.DisableScissorTest();
            scissorEnabled = false;
            return;
        }
        // GL's scissor box is in framebuffer pixels from the bottom-left, like our screen points.
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        // Edges are rounded, not the width, so rectangles that share an edge still meet: 10.4 to
        // 20.6 becomes 10 to 21, 11 pixels wide.
        int x1 = (int)MathF.Round(r.XMax), y1 = (int)MathF.Round(r.YMax);
        Rl.Rlgl.EnableScissorTest();
        // GL rejects a negative size, so an inverted rectangle becomes an empty box that hides
        // everything.
        Rl.Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissorEnabled = true;
    }

    public void EndScreen()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableScissorTest();
        scissorEnabled = false;
        RestoreDefaultState();
    }

    /// <summary>
    /// Frees a mesh's GPU copy, on request or when the mesh is destroyed. A mesh uploaded by
    /// another backend is left alone, and one drawn again later is uploaded anew.
    /// </summary>
    public void Release(Mesh mesh)
    {
        if (mesh.BackendData is not RaylibMesh gpu || gpu.Owner != this)
            return;
        gpu.Unload();
        mesh.BackendData = null;
        meshes.Remove(mesh);
    }

    /// <summary>
    /// Frees GPU objects, so the GL context must still exist. Later calls return at once, which
    /// keeps liveBackends from being lowered twice.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        TextureLoader.KeepsPixels = --liveBackends > 0;
        Mesh.Destroyed -= onMeshDestroyed;
        Texture2D.Destroyed -= onTextureDestroyed;
        for (int i = 0; i < meshes.Count; i++)
        {
            // Another backend may have replaced the mesh's GPU copy since it was listed, so the
            // owner is checked before unloading.
            if (meshes[i].BackendData is RaylibMesh gpu && gpu.Owner == this)
            {
                gpu.Unload();
                meshes[i].BackendData = null;
            }
        }
        meshes.Clear();
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i].BackendData is RaylibTexture gpu && gpu.Owner == this)
            {
                gpu.Unload();
                textures[i].BackendData = null;
            }
        }
        textures.Clear();
        for (int i = 0; i < programs.Count; i++)
            programs[i].Unload();
        programs.Clear();
    }

    private RaylibMesh PrepareMesh(Mesh mesh)
    {
        var before = mesh.BackendData as RaylibMesh;
        bool known = before is not null && before.Owner == this;
        // Copied before Prepare runs, because it may update the same RaylibMesh object and the old
        // numbers would be lost.
        int oldVersion = known ? before!.Version : -1;
        int oldUpdates = known ? before!.BufferUpdates : 0;
        RaylibMesh gpu = RaylibMesh.Prepare(this, mesh, meshes);
        if (!known)
            MeshUploads++;
        else if (oldVersion != mesh.Version)
        {
            // The mesh changed: if Prepare raised BufferUpdates the buffers were rewritten in
            // place, otherwise the mesh was uploaded whole. An unchanged version counts as
            // neither.
            if (gpu.BufferUpdates != oldUpdates)
                MeshBufferUpdates++;
            else
                MeshUploads++;
        }
        return gpu;
    }

    /// <summary>
    /// Returns the program for a shader, compiling it on first use. The result, fallback included,
    /// is cached in BackendData, so later draws stop at the first check.
    /// </summary>
    private RaylibProgram Program(Shader shader)
    {
        if (shader.BackendData is RaylibProgram cached && cached.Owner == this)
            return cached;
        string? error = null;
        RaylibProgram? program = failedShaders.Contains(shader.Name) ? null : RaylibProgram.Load(this, shader, out error);
        if (program is null)
        {
            // The name is recorded before Fallback runs, and Add returns true just once per name,
            // so a broken shader logs a single error.
            if (failedShaders.Add(shader.Name))
                Log.Error(error ?? $"Shader '{shader.Name}' could not be loaded.");
            program = Fallback(shader);
        }
        else
        {
            programs.Add(program);
        }
        shader.BackendData = program;
        return program;
    }

    /// <summary>
    /// The name check ends the recursion: another failing shader asks Program for Unlit, but when
    /// Unlit itself fails this goes straight to raylib's default. Owned tells whether Unlit really
    /// loaded or is that default.
    /// </summary>
    private RaylibProgram Fallback(Shader failed)
    {
        if (fallback is not null)
            return fallback;
        if (failed.Name != "Unlit")
        {
            Shader unlit = Shader.Find("Unlit");
            RaylibProgram candidate = Program(unlit);
            if (candidate.Owned)
                return fallback = candidate;
        }
        return fallback = RaylibProgram.Default(this);
    }

    /// <summary>Light, fog, eye and time, once per program per camera.</summary>
    private void SetGlobals(RaylibProgram program)
    {
        if (program.GlobalsStamp == cameraStamp)
            return;
        program.GlobalsStamp = cameraStamp;
        program.SetVector3(program.Location(LightDirectionId), environment.LightDirection);
        program.SetVector4(program.Location(LightColorId), environment.LightColor.ToVector4());
        program.SetVector4(program.Location(AmbientColorId), environment.AmbientColor.ToVector4());
        program.SetVector4(program.Location(FogColorId), environment.FogColor.ToVector4());
        bool fog = environment.FogEnabled && view.Camera is not null;
        program.SetVector4(program.Location(FogParamsId), new Vector4(environment.FogStart, environment.FogEnd, fog ? 1f : 0f, 0f));
        program.SetVector3(program.Location(CameraPositionId), view.Position);
        float t = environment.Time;
        // Four speeds of the same clock, so shaders need not scale it: at t = 40 this is (2, 40,
        // 80, 120).
        program.SetVector4(program.Location(TimeId), new Vector4(t / 20f, t, t * 2f, t * 3f));
    }

    /// <summary>
    /// Values are uploaded at once, so the program must already be bound; textures are only
    /// assigned to slots here. Properties the program has no uniform for are skipped.
    /// </summary>
    private void ApplyProperties(RaylibProgram program, ReadOnlySpan<MaterialProperty> properties)
    {
        for (int i = 0; i < properties.Length; i++)
        {
            MaterialProperty property = properties[i];
            if (property.Type == MaterialPropertyType.Texture)
            {
                AssignTexture(program, property.Id, property.Texture);
                continue;
            }
            int location = program.Location(property.Id);
            if (location < 0)
                continue;
            // Recorded so that ClearMaterialValues can zero it before the next material uses this
            // program.
            program.MarkMaterialValue(location, property.Type);
            switch (property.Type)
            {
                case MaterialPropertyType.Float:
                    program.SetFloat(location, property.Value.X);
                    break;
                case MaterialPropertyType.Int:
                    // Ints travel in the vector's float X and are cut toward zero.
                    program.SetInt(location, (int)property.Value.X);
                    break;
                default:
                    program.SetVector4(location, property.Value);
                    break;
            }
        }
    }

    /// <summary>The main texture goes to slot 0 (<c>texture0</c>); other textures take the next free slots.</summary>
    private void AssignTexture(RaylibProgram program, int propertyId, Texture2D? texture)
    {
        // A missing or destroyed texture becomes raylib's white default, which leaves a colour
        // multiplied by it unchanged.
        uint id = texture is null || texture.IsDestroyed
            ? Rl.Rlgl.GetTextureIdDefault()
            : RaylibTexture.Prepare(this, texture, textures).Id;
        if (id == 0)
            id = Rl.Rlgl.GetTextureIdDefault();
        if (propertyId == Material.MainTexId)
        {
            slotTextures[0] = id;
            return;
        }
        int location = program.Location(propertyId);
        if (location < 0)
            return;
        for (int slot = 1; slot < MaxTextureSlots; slot++)
        {
            // Slots fill in order, so a sampler already assigned is found before the first free
            // slot. A block's texture thus replaces the material's in the same slot.
            if (slotTextures[slot] == 0 || slotLocations[slot] == location)
            {
                slotTextures[slot] = id;
                slotLocations[slot] = location;
                return;
            }
        }
    }

    private void ResetSlots()
    {
        // Locations reset to -1 because 0 is a valid uniform location.
        Array.Clear(slotTextures);
        Array.Fill(slotLocations, -1);
    }

    private void BindSlots(RaylibProgram program)
    {
        uint main = slotTextures[0] != 0 ? slotTextures[0] : Rl.Rlgl.GetTextureIdDefault();
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(main);
        // The main texture can be declared as texture0 or under its property name; both point to
        // slot 0, and a name the program lacks is ignored.
        program.SetInt(program.Texture0, 0);
        program.SetInt(program.Location(Material.MainTexId), 0);
        for (int slot = 1; slot < MaxTextureSlots; slot++)
        {
            if (slotTextures[slot] == 0)
                continue;
            Rl.Rlgl.ActiveTextureSlot(slot);
            Rl.Rlgl.EnableTexture(slotTextures[slot]);
            program.SetInt(slotLocations[slot], slot);
        }
    }

    private void UnbindSlots()
    {
        // Runs downward so that slot 0 ends up active, the one raylib's own drawing expects.
        for (int slot = MaxTextureSlots - 1; slot >= 0; slot--)
        {
            if (slot > 0 && slotTextures[slot] == 0)
                continue;
            Rl.Rlgl.ActiveTextureSlot(slot);
            Rl.Rlgl.DisableTexture();
        }
    }

    private void SetPassState(DrawPass pass, CullMode cull, BlendMode blend)
    {
        // Skips GL calls when nothing changed. A change of cull mode alone skips the flush and the
        // depth and blend setup below.
        if (pass == statePass && cull == stateCull && blend == stateBlend)
            return;
        if (pass != statePass || blend != stateBlend)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            ForgetBindings();
            switch (pass)
            {
                case DrawPass.Opaque:
                    Rl.Rlgl.EnableDepthTest();
                    Rl.Rlgl.EnableDepthMask();
                    break;
                // Screen draws ignore depth, so later ones cover earlier ones.
                case DrawPass.Screen:
                    Rl.Rlgl.DisableDepthTest();
                    Rl.Rlgl.DisableDepthMask();
                    break;
                // Other passes are hidden by nearer opaque surfaces but write no depth, so they do
                // not hide each other.
                default:
                    Rl.Rlgl.EnableDepthTest();
                    Rl.Rlgl.DisableDepthMask();
                    break;
            }
            // Alpha: colour blends as usual and alpha accumulates coverage, so a target cleared see-through ends
            // premultiplied. Additive: colour × alpha is added and the coverage stays.
            if (blend == BlendMode.Additive)
                Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            else
                Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            // Applies the factors set above, so it must follow them. In alpha mode, 0.5 drawn over
            // a coverage of 0.5 gives 0.5 + 0.5 × 0.5 = 0.75.
            Rl.Rlgl.SetBlendMode(Rl.BlendMode.CustomSeparate);
        }
        if (cull == CullMode.Off || pass == DrawPass.Screen)
        {
            Rl.Rlgl.DisableBackfaceCulling();
        }
        else
        {
            // The mirrored projection swaps GL's faces: our back faces are GL's front ones.
            Rl.Rlgl.EnableBackfaceCulling();
            Rl.Rlgl.SetCullFace(cull == CullMode.Back ? CullFront : CullBack);
        }
        statePass = pass;
        stateCull = cull;
        stateBlend = blend;
    }

    /// <summary>
    /// Returns GL to the state raylib's 2D drawing expects. Callers flush the batch first, since
    /// queued quads would otherwise be drawn with this state.
    /// </summary>
    private void RestoreDefaultState()
    {
        if (boundProgram != 0)
        {
            UnbindSlots();
            Rl.Rlgl.DisableShader();
        }
        ForgetBindings();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.SetCullFace(CullBack);
        // Set to Clear, not to a drawing pass, so the next mesh draw sets up depth and blending
        // again.
        statePass = DrawPass.Clear;
        stateCull = CullMode.Back;
        stateBlend = BlendMode.Alpha;
    }

    /// <summary>After raylib's batch drew (it binds its own program and texture), nothing of ours is bound.</summary>
    private void ForgetBindings()
    {
        // Changes just the cached record and makes no GL call; the next DrawMesh then binds its
        // program and applies its material in full.
        boundProgram = 0;
        lastMaterial = null;
        lastProgram = null;
    }

    private void ReleaseTexture(Texture2D texture)
    {
        if (texture.BackendData is not RaylibTexture gpu || gpu.Owner != this)
            return;
        gpu.Unload();
        texture.BackendData = null;
        textures.Remove(texture);
    }

    /// <summary>
    /// Throws instead of returning null, so a target that was never created or already released
    /// stops the call here.
    /// </summary>
    private static RaylibTarget Target(RenderTexture target) =>
        target.BackendData as RaylibTarget ?? throw new InvalidOperationException($"{target} has no GPU target (made by another backend?).");

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 128, and values above 1
    /// are held at 255.
    /// </summary>
    private static byte ToByte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}
