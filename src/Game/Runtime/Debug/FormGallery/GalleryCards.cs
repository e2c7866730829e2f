/*
 * Builds in code the two canvases the gallery draws for itself, the caption and the sprite cards.
 * Both entry points take the same path: NewCanvas makes a root tied to the given camera, then Add
 * hangs graphics below it, each placed relative to its parent. Build also reads the sprite folder
 * from disk and loads through TryLoad, so a sprite that fails to load leaves a card without a
 * picture while the others still appear. Nothing is remembered between calls, so calling either
 * again makes another canvas.
 */
using CrashCourse.Engine.Assets;
using CrashCourse.Engine.Rendering;
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>The form gallery's own canvases: its caption, and the sprite cards shown while no form exists.</summary>
internal static class GalleryCards
{
    private const string SpriteFolder = "UI/Sprites";
    private const int Columns = 3;
    private const float CardWidth = 320f;
    private const float CardHeight = 380f;
    private const float Gap = 30f;

    /// <summary>A top-centred caption on a canvas of its own above every form.</summary>
    public static Text Caption(Camera camera, int sortingOrder)
    {
        Canvas canvas = NewCanvas("Gallery Caption", camera, sortingOrder, 10f);
        Image band = Add<Image>(canvas.GameObject, "Band", new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1080f, 100f));
        band.Color = Color.White.WithAlpha(0.85f);
        Text text = Add<Text>(band.GameObject, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 90f));
        text.FontSize = 48;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.FromHex("#1E2A50");
        return text;
    }

    /// <summary>Lays every sprite under UI/Sprites/ out on white cards with its name; returns how many.</summary>
    public static int Build(Camera camera)
    {
        string folder = Path.Combine(AssetDatabase.RootDirectory, SpriteFolder);
        // A missing folder counts as an empty one: the canvas is still made, without cards, and
        // the result is 0.
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories) : [];
        // GetFiles promises no order; sorting keeps the choice and places of the cards the same on
        // each run.
        Array.Sort(files, StringComparer.Ordinal);
        Canvas canvas = NewCanvas("Gallery Cards", camera, 0, 900f);
        // Either background will do; with neither, card stays null and the backs are drawn without
        // a sprite.
        Sprite? card = TryLoad(SpriteFolder + "/Common/panel.png") ?? TryLoad(SpriteFolder + "/Common/round_rect.png");
        // Caps the page at 12 cards, four rows of three, so 20 files still return 12.
        int count = Math.Min(files.Length, 12);
        // Centre of the first column: -(3 - 1) * 350 * 0.5 = -350, which puts the columns at -350,
        // 0 and 350.
        float left = -(Columns - 1) * (CardWidth + Gap) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            string relative = Path.GetRelativePath(AssetDatabase.RootDirectory, files[i]).Replace('\\', '/');
            Sprite? sprite = TryLoad(relative);
            // The remainder picks the column and the whole quotient the row: i = 4 gives column 1,
            // row 1, so (0, 560 - 410) = (0, 150).
            var position = new Vector2(left + i % Columns * (CardWidth + Gap), 560f - i / Columns * (CardHeight + Gap));
            Image back = Add<Image>(canvas.GameObject, "Card " + i, new Vector2(0.5f, 0.5f), position, new Vector2(CardWidth, CardHeight));
            back.Sprite = card;
            // Slicing needs a border to keep corners unstretched; without one the sprite is drawn
            // whole.
            back.Type = card is not null && card.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            Image picture = Add<Image>(back.GameObject, "Sprite", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(260f, 260f));
            picture.Sprite = sprite;
            picture.PreserveAspect = true;
            if (sprite is not null && sprite.Border != Vector4.Zero)
                picture.Type = ImageType.Sliced;
            Text name = Add<Text>(back.GameObject, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(300f, 60f));
            name.Content = Path.GetFileNameWithoutExtension(relative);
            name.ResizeTextForBestFit = true;
            name.ResizeTextMinSize = 18;
            name.ResizeTextMaxSize = 36;
            name.Alignment = TextAnchor.MiddleCenter;
            name.Color = Color.FromHex("#1E2A50");
        }
        return count;
    }

    /// <summary>
    /// Returns null both for a missing asset and for one that fails with AssetLoadException, the
    /// latter with a warning; other exceptions reach the caller.
    /// </summary>
    private static Sprite? TryLoad(string path)
    {
        if (!AssetDatabase.Exists(path))
            return null;
        try
        {
            return AssetDatabase.Load<Sprite>(path);
        }
        catch (AssetLoadException e)
        {
            Log.Warning($"FormGallery: '{path}' did not load: {e.Message}");
            return null;
        }
    }

    private static Canvas NewCanvas(string name, Camera camera, int sortingOrder, float planeDistance)
    {
        var root = new GameObject(name) { Layer = GameLayer.UI };
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.SortingOrder = sortingOrder;
        canvas.PlaneDistance = planeDistance;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    private static T Add<T>(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        var obj = new GameObject(name) { Layer = GameLayer.UI };
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        // Equal anchors pin the rect to one point of the parent, so SizeDelta is its actual size
        // and not a margin.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        T graphic = obj.AddComponent<T>();
        // These graphics are only for show and must not catch pointer events meant for the forms.
        graphic.RaycastTarget = false;
        return graphic;
    }
}
