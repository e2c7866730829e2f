/*
 * Guards the generated sprites from three sides: the committed image files must equal a fresh
 * render, the recipes must keep the names, sizes and borders that other code relies on, and the
 * engine must read the encoded files back unchanged. ArtGenerator.Sprites is the common source;
 * AllSprites turns it into one case per recipe, and Recipe finds the recipe again by name. Two
 * tests load through AssetDatabase and must set its static root first, so the constructor and
 * Dispose reset static state around each case.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;
using CrashCourse.Tools.Art;

namespace CrashCourse.Game.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so no other class in this collection can
/// move the static asset root while a case here is loading.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class SpriteArtTests : IDisposable
{
    public SpriteArtTests()
    {
        StaticResets.ResetAll();
    }

    public void Dispose() => StaticResets.ResetAll();

    /// <summary>
    /// Passing names instead of recipes keeps the theory data serializable, which lets xUnit list
    /// and run each sprite as a separate case.
    /// </summary>
    public static TheoryData<string> AllSprites()
    {
        var names = new TheoryData<string>();
        foreach (SpriteRecipe recipe in ArtGenerator.Sprites)
            names.Add(recipe.Name);
        return names;
    }

    [Fact]
    public void Committed_sprites_equal_a_fresh_render()
    {
        string repository = Repository();
        var problems = new List<string>();
        IReadOnlyDictionary<string, byte[]> files = ArtGenerator.GenerateAll(problems);
        IReadOnlyList<string> errors = ArtGenerator.Check(ArtGenerator.SpriteDirectory(repository), files);
        // Render problems and differences on disk are joined into one message, so a single run
        // shows both kinds. Changing a recipe without redrawing its file ends up here.
        Assert.True(problems.Count == 0 && errors.Count == 0,
            string.Join("\n", [.. problems, .. errors]) + "\nDraw them with: dotnet run --project tools/ArtGen");
    }

    // The sprites other code names, with the sizes and borders it relies on (0 = any size, null = no border).
    [Theory]
    [InlineData("Common/white", 4, 4, null)]
    [InlineData("Fade/mask", 4, 4, null)]
    [InlineData("Common/round_rect", 64, 64, 24)]
    [InlineData("Common/round_rect_outline", 64, 64, 24)]
    [InlineData("Common/circle", 128, 128, null)]
    [InlineData("Common/coin", 128, 128, null)]
    [InlineData("Common/sheep", 128, 128, null)]
    [InlineData("Common/close", 96, 96, null)]
    [InlineData("Common/arrow", 96, 96, null)]
    [InlineData("Common/check", 96, 96, null)]
    [InlineData("Loading/background", 1080, 1920, null)]
    [InlineData("Common/shadow_soft", 0, 0, -1)]
    [InlineData("Common/panel", 0, 0, -1)]
    [InlineData("Common/button_green", 0, 0, -1)]
    [InlineData("Common/button_yellow", 0, 0, -1)]
    [InlineData("Common/button_blue", 0, 0, -1)]
    [InlineData("Common/button_gray", 0, 0, -1)]
    [InlineData("Loading/progress_back", 0, 0, -1)]
    [InlineData("Loading/progress_fill", 0, 0, -1)]
    [InlineData("Common/gem", 0, 0, null)]
    [InlineData("Common/star", 0, 0, null)]
    [InlineData("Common/toggle_on", 0, 0, null)]
    [InlineData("Common/toggle_off", 0, 0, null)]
    [InlineData("Common/flow_light", 0, 0, null)]
    [InlineData("Common/hand", 0, 0, null)]
    [InlineData("Loading/logo", 0, 0, null)]
    [InlineData("InGame/speed_dial", 400, 400, null)]
    [InlineData("InGame/speed_needle", 64, 220, null)]
    [InlineData("InGame/nitro_back", 420, 64, null)]
    [InlineData("InGame/nitro_fill", 420, 64, null)]
    [InlineData("InGame/nitro_icon", 0, 0, null)]
    [InlineData("InGame/distance_panel", 520, 200, null)]
    [InlineData("InGame/skip_button", 0, 0, null)]
    [InlineData("InGame/counter_pill", 160, 96, 48)]
    [InlineData("InGame/banner", 720, 160, null)]
    [InlineData("MainForm/card_engine", 300, 400, null)]
    [InlineData("MainForm/card_boost", 300, 400, null)]
    [InlineData("MainForm/card_bonus", 300, 400, null)]
    [InlineData("MainForm/card_highlight", 300, 400, null)]
    [InlineData("MainForm/icon_engine", 0, 0, null)]
    [InlineData("MainForm/icon_boost", 0, 0, null)]
    [InlineData("MainForm/icon_bonus", 0, 0, null)]
    [InlineData("MainForm/icon_ad", 0, 0, null)]
    [InlineData("MainForm/icon_car", 0, 0, null)]
    [InlineData("MainForm/gear", 0, 0, null)]
    [InlineData("MainForm/sound_on", 112, 112, null)]
    [InlineData("MainForm/sound_off", 112, 112, null)]
    [InlineData("MainForm/vibrate_on", 112, 112, null)]
    [InlineData("MainForm/vibrate_off", 112, 112, null)]
    [InlineData("Evaluation/rays", 512, 512, null)]
    [InlineData("Evaluation/finish_flag", 112, 112, null)]
    [InlineData("Map/map_01", 400, 240, null)]
    [InlineData("Map/map_02", 400, 240, null)]
    [InlineData("Map/map_03", 400, 240, null)]
    [InlineData("MergeForm/buy_button", 440, 180, null)]
    [InlineData("MergeForm/ad_button", 440, 180, null)]
    [InlineData("MergeForm/level_badge", 360, 120, null)]
    public void Sheet_has_the_sprite_the_forms_use(string name, int width, int height, int? border)
    {
        // Stays null when no recipe has the name, so a renamed or removed sprite fails at the
        // NotNull check before any size is compared.
        SpriteRecipe? recipe = null;
        foreach (SpriteRecipe r in ArtGenerator.Sprites)
        {
            if (r.Name == name)
                recipe = r;
        }
        Assert.NotNull(recipe);
        // A width of 0 skips the height as well; the two are only compared as a pair.
        if (width > 0)
            Assert.Equal((width, height), (recipe.Width, recipe.Height));
        // The border has three codes: null demands none, a positive number demands that same width
        // on all four sides, and -1 only demands that some border exists. Common/round_rect must
        // therefore equal SliceBorder.All(24), while Common/panel may change its border but not
        // drop it.
        if (border is null)
            Assert.Null(recipe.Border);
        else if (border > 0)
            Assert.Equal(SliceBorder.All(border.Value), recipe.Border);
        else
            Assert.NotNull(recipe.Border);
    }

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Sprite_loads_through_the_engine_with_its_nine_slice_border(string name)
    {
        SpriteRecipe recipe = Recipe(name);
        // The root is already the assets/Game folder, yet the path given to Load keeps its
        // Assets/Game prefix; the test relies on the loader accepting the two together.
        AssetDatabase.SetRoot(Path.Combine(Repository(), "assets", "Game"));

        var sprite = AssetDatabase.Load<Sprite>("Assets/Game/UI/Sprites/" + name + ".png");

        Assert.Equal((recipe.Width, recipe.Height), (sprite.Texture.Width, sprite.Texture.Height));
        // A recipe without a border falls back to default, so four zeros are expected. The
        // engine's vector runs left, bottom, right, top, an order that only sprites with unequal
        // sides can prove.
        SliceBorder b = recipe.Border ?? default;
        Assert.Equal(new Vector4(b.Left, b.Bottom, b.Right, b.Top), sprite.Border);
    }

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Nine_slice_sprite_repeats_one_column_across_its_stretched_middle(string name)
    {
        SpriteRecipe recipe = Recipe(name);
        if (recipe.Border is not { } b)
            return;
        byte[] rgba = ArtGenerator.RenderPixels(recipe);
        int w = recipe.Width;
        for (int y = 0; y < recipe.Height; y++)
        {
            // The first column of the middle is the reference for its row. At width 64 with
            // borders of 24, column 24 is compared with columns 25 to 39, four RGBA bytes at a
            // time. A row that varied there would show a smear once stretched.
            ReadOnlySpan<byte> first = rgba.AsSpan((y * w + b.Left) * 4, 4);
            for (int x = b.Left + 1; x < w - b.Right; x++)
                Assert.True(first.SequenceEqual(rgba.AsSpan((y * w + x) * 4, 4)), $"{name}: row {y} changes at column {x}");
        }
    }

    [Fact]
    public void Engine_decodes_exactly_the_pixels_the_encoder_wrote()
    {
        // Noise, ramps and flat runs so that every row filter gets picked somewhere.
        const int w = 37, h = 23;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool noise = y % 3 == 0;
                rgba[i] = (byte)(noise ? ArtMath.Hash(x, y, 1) * 256 : x * 7);
                rgba[i + 1] = (byte)(noise ? ArtMath.Hash(x, y, 2) * 256 : y * 11);
                // The cast keeps the low eight bits, so large products wrap: x 36 and y 21 give
                // 756, stored as 244. Every third row is a flat 200 instead.
                rgba[i + 2] = (byte)(y % 3 == 1 ? 200 : x * y);
                // Each fifth column is fully transparent but keeps its colour bytes, so an encoder
                // or decoder that drops colour under zero alpha fails the comparison.
                rgba[i + 3] = (byte)(x % 5 == 0 ? 0 : 255 - y);
            }
        }
        byte[] png = PngFile.Encode(w, h, rgba);
        string root = Directory.CreateTempSubdirectory("crashcourse-art-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(root, "probe.png"), png);
            AssetDatabase.SetRoot(root);
            Texture2D texture = AssetDatabase.Load<Texture2D>("probe.png");

            Assert.Equal(rgba, PngFile.Decode(png, "probe.png").Rgba);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // GetPixel counts rows from the bottom while the byte array starts at the top,
                    // so array row 0 is read as texture row 22.
                    Color c = texture.GetPixel(x, h - 1 - y);
                    int i = (y * w + x) * 4;
                    byte[] expected = [rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]];
                    byte[] actual = [Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A)];
                    Assert.True(expected.AsSpan().SequenceEqual(actual), $"pixel ({x}, {y})");
                }
            }
        }
        finally
        {
            // Runs after a failed assert too, so no probe folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Missing_font_fails_naming_it()
    {
        ArtException error = Assert.Throws<ArtException>(() => GlyphRaster.FindFont("No Such Face:bold", "NoSuchFace-Bold"));
        Assert.Contains("'No Such Face:bold' (NoSuchFace-Bold.ttf) was not found", error.Message);
    }

    /// <summary>
    /// Rounds because a byte divided by 255 and multiplied back can land just below the whole
    /// number, which a bare cast would cut to the next lower value.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Round(v * 255f);

    private static SpriteRecipe Recipe(string name)
    {
        foreach (SpriteRecipe r in ArtGenerator.Sprites)
        {
            if (r.Name == name)
                return r;
        }
        throw new Xunit.Sdk.XunitException($"no sprite {name}");
    }

    private static string Repository() =>
        ArtGenerator.FindRepository(AppContext.BaseDirectory) ?? throw new Xunit.Sdk.XunitException("no CrashCourse.sln above the test folder");
}
