/*
 * Defines the shape of a colour theme and the fixed table of five, built once and shared by
 * whatever reads it.
 */
namespace Zelquin.Game.Scenes;

using Zelquin.Engine.Core;

/// <summary>One of the five colour themes a level takes from its number: water, trail, particles and progress bar.</summary>
public sealed record Theme(string Name, Color Water, Color WaterDeep, Color Trail, Color Particles, Color Bar);

public static class Themes
{
    /// <summary>
    /// Arguments follow the record's order: name, water, deep water, trail, particles, bar. The
    /// five colours share one type, so swapping two still compiles. Reordering entries changes
    /// which theme an index gives: 0 is Lagoon, 4 is Sunset.
    /// </summary>
    public static readonly Theme[] All =
    [
        new("Lagoon", Color.FromHex("#2FB5EA"), Color.FromHex("#1478C8"), Color.FromHex("#FF6FB5"), Color.FromHex("#FFF2A8"), Color.FromHex("#FFC93C")),
        new("Reef", Color.FromHex("#26CDB3"), Color.FromHex("#0E8F8F"), Color.FromHex("#FFE066"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF7A59")),
        new("Dusk", Color.FromHex("#8C72FF"), Color.FromHex("#4B36C9"), Color.FromHex("#7CF5FF"), Color.FromHex("#FFD1F7"), Color.FromHex("#7CF5FF")),
        new("Meadow", Color.FromHex("#63D471"), Color.FromHex("#2E9C5A"), Color.FromHex("#FF8A3D"), Color.FromHex("#FFF59D"), Color.FromHex("#FF5EAA")),
        new("Sunset", Color.FromHex("#FFA24C"), Color.FromHex("#E0603A"), Color.FromHex("#FFF6D5"), Color.FromHex("#FFE3A3"), Color.FromHex("#6A5CFF")),
    ];
}
