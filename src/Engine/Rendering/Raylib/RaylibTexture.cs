/*
 * Keeps one GPU texture in step with an engine texture for one backend. Prepare finds the copy
 * through the source's BackendData, or makes one and stores it there, and calls Upload when the
 * copy is new or its version differs. Upload overwrites the pixels in place or rebuilds the
 * texture, then sets filter and wrap. An Id of 0 means no GPU texture is held.
 */
using CrashCourse.Engine.Core;
using Rl = Raylib_cs;

namespace CrashCourse.Engine.Rendering.Raylib;

/// <summary>The GPU copy of a <see cref="Texture2D"/>, uploaded again when its version changes.</summary>
internal sealed class RaylibTexture
{
    private Rl.Texture2D texture;

    private RaylibTexture(RaylibRenderBackend owner)
    {
        Owner = owner;
    }

    public RaylibRenderBackend Owner { get; }

    public uint Id => texture.Id;

    public int Version { get; private set; }

    /// <summary>The texture's GPU copy, made or refreshed as needed.</summary>
    public static RaylibTexture Prepare(RaylibRenderBackend owner, Texture2D source, List<Texture2D> uploaded)
    {
        // A copy belonging to another backend is not reused; a new one takes its place in
        // BackendData.
        if (source.BackendData is RaylibTexture existing && existing.Owner == owner)
        {
            if (existing.Version != source.Version)
                existing.Upload(source);
            return existing;
        }
        var created = new RaylibTexture(owner);
        created.Upload(source);
        source.BackendData = created;
        // Added only on creation, so later refreshes do not list the source again.
        uploaded.Add(source);
        return created;
    }

    public void Unload()
    {
        if (texture.Id != 0)
            Rl.Raylib.UnloadTexture(texture);
        // Clearing the handle makes Id 0, so a second call frees nothing.
        texture = default;
    }

    private unsafe void Upload(Texture2D source)
    {
        fixed (byte* data = source.Rgba32)
        {
            // Updating in place writes only the base level, so a texture with mipmaps is rebuilt:
            // a 256×256 trilinear one has 9 levels and takes the else branch.
            if (texture.Id != 0 && texture.Width == source.Width && texture.Height == source.Height && texture.Mipmaps == 1)
            {
                Rl.Raylib.UpdateTexture(texture, data);
            }
            else
            {
                Unload();
                var image = new Rl.Image
                {
                    Data = data,
                    Width = source.Width,
                    Height = source.Height,
                    Mipmaps = 1,
                    Format = Rl.PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Rl.Raylib.LoadTextureFromImage(image);
                if (texture.Id == 0)
                    Log.Error($"Texture '{source.Name}' ({source.Width}×{source.Height}) could not be uploaded.");
            }
        }
        if (texture.Id != 0)
        {
            if (source.FilterMode == FilterMode.Trilinear && texture.Mipmaps == 1)
                Rl.Raylib.GenTextureMipmaps(ref texture);
            Rl.Raylib.SetTextureFilter(texture, source.FilterMode switch
            {
                FilterMode.Point => Rl.TextureFilter.Point,
                FilterMode.Trilinear => Rl.TextureFilter.Trilinear,
                _ => Rl.TextureFilter.Bilinear,
            });
            Rl.Raylib.SetTextureWrap(texture, source.WrapMode switch
            {
                TextureWrapMode.Clamp => Rl.TextureWrap.Clamp,
                TextureWrapMode.Mirror => Rl.TextureWrap.MirrorRepeat,
                _ => Rl.TextureWrap.Repeat,
            });
        }
        // Recorded even when the upload failed, so Prepare does not retry until the source's
        // version changes.
        Version = source.Version;
    }
}
