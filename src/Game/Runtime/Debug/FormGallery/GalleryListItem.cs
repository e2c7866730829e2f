/*
 * Shows one row of invented standings in a recycling list. The static constructor fills the rank,
 * name and score tables once; OnVisible then only looks up an index and overwrites the row's texts
 * and colours. Since nothing from the previous index survives that, the other list callbacks have
 * nothing to do.
 */
using CrashCourse.Engine.UI;

namespace CrashCourse.Game;

/// <summary>A leaderboard row of the gallery's widgets page: rank badge, driver name and best score.</summary>
public sealed class GalleryListItem : Behaviour, ScrollListEnhancement.IItem
{
    private const int Rows = 64;

    private static readonly string[] Drivers =
    [
        "Rocket Rita", "Turbo Tom", "Bumper Bea", "Skid Sam", "Nitro Nia", "Drift Dan", "Crash Kim", "Wheelie Wu",
        "Jumpy Jo", "Flip Flo",
    ];

    private static readonly Color[] Medals = [Color.FromHex("#FFC83A"), Color.FromHex("#C9D3E6"), Color.FromHex("#E69A5B")];
    private static readonly Color Plain = Color.FromHex("#6C8EEB");
    private static readonly Color Light = Color.FromHex("#F1F5FF");
    private static readonly Color Lighter = Color.FromHex("#FFFFFF");

    // Made once, so scrolling writes no new strings.
    private static readonly string[] Ranks = new string[Rows];
    private static readonly string[] Names = new string[Rows];
    private static readonly string[] Scores = new string[Rows];

    private RectTransform? rootRectTransform;
    private Image? back = null;
    private Image? badge = null;
    private Text? rank = null;
    private Text? driver = null;
    private Text? score = null;

    /// <summary>
    /// Static field initialisers run before this body, so Drivers and the empty tables already
    /// exist here.
    /// </summary>
    static GalleryListItem()
    {
        for (int i = 0; i < Rows; i++)
        {
            Ranks[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
            // The first ten rows use the plain names, later ones add a round number: row 10 is
            // "Rocket Rita 2".
            string round = i < Drivers.Length ? "" : " " + (i / Drivers.Length + 1).ToString(CultureInfo.InvariantCulture);
            Names[i] = Drivers[i % Drivers.Length] + round;
            // The square term widens the gap with each row: 98,500, then 95,713, then 92,852.
            Scores[i] = (98_500 - i * 2_750 - i * i * 37).ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Looked up on first use and kept; a row without the component throws, naming the object.
    /// </summary>
    public RectTransform RootRectTransform =>
        rootRectTransform ??= GameObject.GetComponent<RectTransform>()
            ?? throw new GameLogicException($"GalleryListItem on '{GameObject.Path}': the row has no RectTransform.");

    public void OnSpawn()
    {
    }

    public void OnVisible(int index)
    {
        // Indices past the tables reuse the last entry, so 70 shows rank 64; the stripe below
        // still follows the unclamped index.
        int i = Math.Clamp(index, 0, Rows - 1);
        if (back is not null)
            back.Color = index % 2 == 0 ? Light : Lighter;
        // Rows 0 to 2 take the medal colours, the rest share Plain.
        if (badge is not null)
            badge.Color = i < Medals.Length ? Medals[i] : Plain;
        if (rank is not null)
            rank.Content = Ranks[i];
        if (driver is not null)
            driver.Content = Names[i];
        if (score is not null)
            score.Content = Scores[i];
    }

    public void OnInvisible()
    {
    }

    public void OnDispose()
    {
    }
}
