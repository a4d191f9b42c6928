/*
 * Fixes the world colours that stay the same whatever theme a level has, each parsed from its hex
 * string once, when the class is first initialised, and then shared read-only.
 */
namespace Zelquin.Game.Scenes;

using Zelquin.Engine.Core;

/// <summary>The colours of the game's world, in one place so the levels look like one game.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#BFE6FF");
    public static readonly Color Road = Color.FromHex("#F4F1EA");
    public static readonly Color RoadEdge = Color.FromHex("#9AA3B8");
    public static readonly Color DecorativeRoad = Color.FromHex("#E6E1F5");
    /// <summary>
    /// White at alpha 0.35; the other entries take their colour from the hex string alone.
    /// </summary>
    public static readonly Color Vanish = Color.FromHex("#FFFFFF").WithAlpha(0.35f);
    public static readonly Color Hazard = Color.FromHex("#F0364F");
    public static readonly Color HazardDark = Color.FromHex("#B3124A");
    public static readonly Color HazardPost = Color.FromHex("#5C5F7A");
    public static readonly Color FinishLight = Color.FromHex("#FFFFFF");
    public static readonly Color FinishDark = Color.FromHex("#2B2F45");
    public static readonly Color Wood = Color.FromHex("#A8642F");
    public static readonly Color WoodDark = Color.FromHex("#6E3B1A");
    /// <summary>
    /// Lagoon's bar in Themes repeats this hex separately, so changing one leaves the other as it
    /// was.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color GoldDark = Color.FromHex("#E39A14");
}
