/*
 * Lays out a leaderboard as a column of equal rows inside a MenuWindow. Show removes a board that
 * is already up, works out the window's height from the number of rows, opens it and then fills it
 * from the top down, with AddRow drawing each entry. Entries appear in the order given and with
 * the ranks they carry; nothing is sorted or cut here.
 */
namespace Zelquin.Game.Menu;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>The board screen: the best scores in order, the player's own row marked, over the game until closed.</summary>
public static class LeaderboardScreen
{
    /// <summary>
    /// Also the name of the window's scene object, by which Show recognises an earlier board.
    /// </summary>
    public const string Name = "LeaderboardScreen";

    /// <summary>
    /// The step from one row to the next; the drawn row is 14 less, 90 high, which leaves the gap.
    /// </summary>
    private const float RowHeight = 104f;
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.1f);
    private static readonly Color OwnRowColor = Color.FromHex("#FFC93C");

    /// <summary>
    /// Shows the board. A player with no score on it yet (none is reported before the first level is completed) still
    /// finds a row of their own at the foot, with <paramref name="ownScore"/> and no rank.
    /// </summary>
    public static MenuWindow Show(World world, IReadOnlyList<LeaderboardEntry> entries, long ownScore = 0)
    {
        // An empty list also counts as missing, so the player's row then follows the "No scores
        // yet" line.
        var ownMissing = !entries.Any(e => e.IsLocalPlayer);
        // A second answer while the board is up replaces it rather than stacking another.
        foreach (var open in world.FindComponents<MenuWindow>())
        {
            // A closing board is left alone, since it destroys itself when its animation ends.
            if (open.SceneObject.Name == Name && !open.IsClosing)
            {
                world.Destroy(open.SceneObject);
            }
        }

        // Ten entries without the player make 11 rows: 330 + 11 * 104 + 70 = 1544. An empty list
        // still counts one row for its message, plus the player's own, giving 608.
        var height = 330f + (Math.Max(entries.Count, 1) + (ownMissing ? 1 : 0)) * RowHeight + 70f;
        var window = MenuWindow.Open(world, Name, "LEADERBOARD", new Vector2(940, height));
        world.Build(() =>
        {
            var sub = window.AddText("LeaderboardSubtitle", "LEVELS COMPLETED", 44, 170, 70);
            sub.Color = Color.White.WithAlpha(0.8f);
            // Measured downwards from the panel's top; AddRow negates it for the widget's
            // position.
            var y = 270f;
            if (entries.Count == 0)
            {
                window.AddText("LeaderboardEmpty", "No scores yet", 52, y, RowHeight);
                y += RowHeight;
            }

            foreach (var entry in entries)
            {
                AddRow(window.Panel!.Transform, entry, y);
                y += RowHeight;
            }

            if (ownMissing)
            {
                // Rank 0 stands for no rank: AddRow prints "-" and gives no medal.
                AddRow(window.Panel!.Transform, new LeaderboardEntry(0, "You", ownScore, true), y);
            }
        });
        return window;
    }

    private static void AddRow(Transform panel, LeaderboardEntry entry, float y)
    {
        var name = entry.IsLocalPlayer ? "LeaderboardOwnRow" : "LeaderboardRow" + entry.Rank.ToString(CultureInfo.InvariantCulture);
        // On a stretched anchor the width is relative to the parent, so -100 makes the row 840
        // wide in the 940 panel.
        var row = Widgets.CreateImage(panel, name, Sprite.RoundedRect(40), entry.IsLocalPlayer ? OwnRowColor : RowColor, AnchorPreset.TopStretch, new Vector2(-100, RowHeight - 14), new Vector2(0, -y), false);
        if (entry.IsLocalPlayer)
        {
            row.OutlineWidth = 5;
            row.OutlineColor = Color.White;
        }

        var rank = Widgets.CreateText(row.Transform, name + "Rank", entry.Rank > 0 ? entry.Rank.ToString(CultureInfo.InvariantCulture) : "-", 50, AnchorPreset.Left, new Vector2(110, 80), new Vector2(20, 0));
        rank.ShrinkToFit = true;
        if (entry.Rank is >= 1 and <= 3)
        {
            var medal = Widgets.CreateImage(row.Transform, name + "Medal", Sprite.Trophy, MedalColor(entry.Rank), AnchorPreset.Left, new Vector2(64, 64), new Vector2(130, 0), false);
            medal.Shadow = true;
        }

        var player = Widgets.CreateText(row.Transform, name + "Name", entry.PlayerName, 50, AnchorPreset.Left, new Vector2(420, 80), new Vector2(210, 0), TextAlignment.Left);
        player.ShrinkToFit = true;
        var score = Widgets.CreateText(row.Transform, name + "Score", entry.Score.ToString(CultureInfo.InvariantCulture), 54, AnchorPreset.Right, new Vector2(200, 80), new Vector2(-30, 0), TextAlignment.Right);
        score.ShrinkToFit = true;
    }

    /// <summary>
    /// The only caller passes ranks 1 to 3, so the last arm is third place.
    /// </summary>
    private static Color MedalColor(int rank) => rank switch
    {
        1 => Color.FromHex("#FFD34D"),
        2 => Color.FromHex("#D9DEE8"),
        _ => Color.FromHex("#E0955A"),
    };
}
