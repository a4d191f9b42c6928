namespace Zelquin.Tools.Fuzz;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// What must hold after every frame of the game, whatever the player does: the save stays sound (coins never below
/// 0, the level never below 1, the selected character unlocked), and the player can always leave the screen they
/// are on (a button to press, or a run to start or steer) within <see cref="StuckSeconds"/> of game time.
/// </summary>
public sealed class FuzzChecks
{
    /// <summary>How long the game may show nothing to press and no run to play before it counts as stuck.</summary>
    public const double StuckSeconds = 30;

    // The screen is looked at every few frames: often enough to time a stuck screen to a tenth of a second.
    private const int LookEvery = 6;

    private readonly World world;
    private bool saveChanged = true;
    private double? stuckSince;

    public FuzzChecks(World world)
    {
        this.world = world;
        world.Store.Changed += (_, _) => saveChanged = true;
    }

    /// <summary>The first broken rule after the frame that has just run, or null.</summary>
    public FuzzFailure? AfterFrame()
    {
        if (world.ActiveSceneIndex < 0)
        {
            return null;
        }

        if (saveChanged)
        {
            saveChanged = false;
            if (SaveFault(world.Store) is { } fault)
            {
                return Fail("save", fault.Rule, fault.Rule + " (" + fault.Values + ")");
            }
        }

        if (world.Time.FrameCount % LookEvery != 0)
        {
            return null;
        }

        var now = world.Time.UnscaledTimeSinceStart;
        if (CanLeave(world))
        {
            stuckSince = null;
            return null;
        }

        stuckSince ??= now;
        if (now - stuckSince.Value < StuckSeconds)
        {
            return null;
        }

        var scene = world.ActiveSceneIndex;
        return Fail("stuck", $"scene {scene}", $"nothing to press and no run to play for {StuckSeconds:0} s in scene {scene} ({Describe(world)})");
    }

    /// <summary>The rule of the save that is broken, with the values that break it, or null.</summary>
    public static (string Rule, string Values)? SaveFault(IKeyValueStore store)
    {
        var coins = store.GetInt(Keys.Coin);
        if (coins < 0)
        {
            return ("coins below 0", $"Coin = {coins}");
        }

        var level = store.GetInt(Keys.CurrentLevel);
        if (level < 1)
        {
            return ("level below 1", $"CurrentLevel = {level}");
        }

        var id = store.GetInt(Keys.CharId);
        if (id != 0 && (id < 0 || id >= 18 || store.GetInt(Keys.Unlocked(id)) != 1))
        {
            return ("selected character locked", $"CharId = {id}, {Keys.Unlocked(id)} = {store.GetInt(Keys.Unlocked(id))}");
        }

        return null;
    }

    /// <summary>The player has a way on: a button to press, or a run on the road to start or steer.</summary>
    public static bool CanLeave(World world) =>
        QuitRequest.IsAsked(world) || ActiveButtons(world).Count > 0 || RunPossible(world);

    /// <summary>The buttons a press would reach now: interactable, on screen, and not covered at their middle.</summary>
    public static List<Button> ActiveButtons(World world)
    {
        var found = new List<Button>();
        var ui = world.Registry.Find<UiSystem>();
        if (ui is null)
        {
            return found;
        }

        var screen = world.Screen;
        foreach (var button in world.FindComponents<Button>())
        {
            if (button.Interactable && button.TryGetScreenCenter(screen, out var center) && OnScreen(screen, center) &&
                ReferenceEquals(ui.HandlerAt(center), button))
            {
                found.Add(button);
            }
        }

        return found;
    }

    /// <summary>A touch would drive the player: a level's runner still on the road, time running, and the level's
    /// touch surface reachable somewhere on the screen.</summary>
    public static bool RunPossible(World world)
    {
        if (world.FindComponent<PathFollower>() is null || world.Time.TimeScale <= 0)
        {
            return false;
        }

        var run = RunState.Of(world);
        if (run.GameOver || run.levelOver)
        {
            return false;
        }

        var ui = world.Registry.Find<UiSystem>();
        if (ui is null)
        {
            return false;
        }

        var w = world.Screen.Width;
        var h = world.Screen.Height;
        ReadOnlySpan<Vector2> points =
        [
            new(w * 0.5f, h * 0.5f), new(w * 0.5f, h * 0.7f), new(w * 0.5f, h * 0.3f), new(w * 0.25f, h * 0.5f), new(w * 0.75f, h * 0.5f),
        ];
        foreach (var p in points)
        {
            if (ui.HandlerAt(p) is TouchSurface)
            {
                return true;
            }
        }

        return false;
    }

    private static bool OnScreen(ScreenInfo screen, Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height;

    private static string Describe(World world)
    {
        var run = RunState.Of(world);
        var hasRunner = world.FindComponent<PathFollower>() is not null;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"runner {(hasRunner ? "present" : "absent")}, game over {run.GameOver}, level over {run.levelOver}, time scale {world.Time.TimeScale}");
    }

    private FuzzFailure Fail(string kind, string detail, string report) =>
        new(kind, detail, world.Time.FrameCount, world.Time.UnscaledTimeSinceStart, report);
}
