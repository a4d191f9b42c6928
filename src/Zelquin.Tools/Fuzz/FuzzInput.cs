namespace Zelquin.Tools.Fuzz;

using System.Collections;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Ui;
using Zelquin.Game.Menu;
using Zelquin.Game.World;

/// <summary>
/// The fuzzer's player: an endless script whose next steps are made up only when the script runner reaches them,
/// from what is on screen at that moment: taps on the buttons a press would reach, presses, holds and quick taps
/// anywhere, drags, keys, window sizes, the ad network's settings and the network coming and going. What it made up
/// is kept in <see cref="Steps"/>, so the same run can be played again as a plain script.
/// </summary>
public sealed class FuzzInput : IReadOnlyList<ScriptStep>
{
    private static readonly Key[] FuzzKeys = [Key.Escape, Key.Escape, Key.Space, Key.Enter, Key.A, Key.D];

    // Sizes that have troubled the game before, and the usual shapes of phones and desktop windows.
    private static readonly (int W, int H)[] Screens =
    [
        (540, 960), (1080, 1920), (500, 950), (500, 900), (1000, 1900), (540, 1170), (720, 1600), (768, 1024),
        (960, 540), (1280, 720), (1920, 1080), (100, 100), (100, 1000), (1000, 100), (300, 2000), (8192, 8192), (100, 8192),
    ];

    private readonly List<ScriptStep> steps = new();
    private readonly World world;
    private readonly GameRandom random;

    public FuzzInput(World world, GameRandom random, IEnumerable<ScriptStep> opening)
    {
        this.world = world;
        this.random = random;
        foreach (var step in opening)
        {
            Add(step);
        }
    }

    /// <summary>The steps made up so far, in order.</summary>
    public IReadOnlyList<ScriptStep> Steps => steps;

    /// <summary>Without end: the runner never finishes this script.</summary>
    public int Count => int.MaxValue;

    public ScriptStep this[int index]
    {
        get
        {
            while (steps.Count <= index)
            {
                AddAction();
            }

            return steps[index];
        }
    }

    /// <summary>The opening of a stretch: the network, and a value for every setting of the ad network.</summary>
    public static List<ScriptStep> Opening(GameRandom random)
    {
        var opening = new List<ScriptStep>
        {
            new(ScriptStepKind.Network, 0, Name: random.Value() < 0.9f ? "online" : "offline"),
        };
        foreach (var (name, value) in AdNetworkSettings.Draw(random))
        {
            opening.Add(new ScriptStep(ScriptStepKind.Ads, 0, Name: name, Value: value));
        }

        return opening;
    }

    /// <summary>A screen size: mostly a familiar one, sometimes any size the game accepts.</summary>
    public static (int Width, int Height) DrawScreen(GameRandom random)
    {
        if (random.Value() < 0.75f)
        {
            return Screens[random.Range(0, Screens.Length)];
        }

        return (random.Range(ScreenSize.Min, 2400), random.Range(ScreenSize.Min, 2400));
    }

    public IEnumerator<ScriptStep> GetEnumerator() => steps.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void AddAction()
    {
        var r = random.Value();
        if (r < 0.35f && PickButton() is { } target)
        {
            Add(new ScriptStep(ScriptStepKind.TapAt, 0, Point: target));
            if (random.Value() < 0.6f)
            {
                Add(Wait(random.Range(0f, 1.5f)));
            }
        }
        else if (r < 0.55f)
        {
            // Holding mostly on the open road, where a press drives the runner.
            Add(new ScriptStep(ScriptStepKind.PressAt, 0, Point: random.Value() < 0.7f ? RoadPoint() : AnyPoint()));
            Add(Wait(random.Value() < 0.15f ? random.Range(3f, 25f) : random.Range(0f, 2.5f)));
            Add(new ScriptStep(ScriptStepKind.Release, 0));
        }
        else if (r < 0.62f)
        {
            Add(new ScriptStep(ScriptStepKind.TapAt, 0, Point: AnyPoint()));
        }
        else if (r < 0.68f)
        {
            var from = AnyPoint();
            var to = random.Value() < 0.7f
                ? new Vector2(Whole(random.Range(0f, world.Screen.Width)), from.Y + Whole(random.Range(-40f, 40f)))
                : AnyPoint();
            Add(new ScriptStep(ScriptStepKind.PressAt, 0, Point: from));
            Add(new ScriptStep(ScriptStepKind.Move, 0, Twentieths(random.Range(0f, 0.6f)), Point: to));
            if (random.Value() < 0.5f)
            {
                Add(Wait(random.Range(0f, 0.4f)));
            }

            Add(new ScriptStep(ScriptStepKind.Release, 0));
        }
        else if (r < 0.76f)
        {
            Add(new ScriptStep(ScriptStepKind.Key, 0, Key: FuzzKeys[random.Range(0, FuzzKeys.Length)]));
        }
        else if (r < 0.86f)
        {
            Add(Wait(random.Range(0f, 4f)));
        }
        else if (r < 0.89f)
        {
            var (w, h) = DrawScreen(random);
            Add(new ScriptStep(ScriptStepKind.Window, 0, Point: new Vector2(w, h)));
        }
        else if (r < 0.92f)
        {
            // A press left held across whatever comes next, or a release out of the blue.
            Add(random.Value() < 0.5f
                ? new ScriptStep(ScriptStepKind.PressAt, 0, Point: AnyPoint())
                : new ScriptStep(ScriptStepKind.Release, 0));
        }
        else if (r < 0.95f)
        {
            var settings = AdNetworkSettings.Draw(random);
            var (name, value) = settings[random.Range(0, settings.Count)];
            Add(new ScriptStep(ScriptStepKind.Ads, 0, Name: name, Value: value));
        }
        else if (r < 0.97f)
        {
            Add(new ScriptStep(ScriptStepKind.Network, 0, Name: random.Value() < 0.5f ? "offline" : "online"));
        }
        else
        {
            Add(Wait(random.Range(5f, 20f)));
        }
    }

    private void Add(ScriptStep step) => steps.Add(step with { Line = steps.Count + 1 });

    // A button the player could press now; mostly its middle, sometimes anywhere inside it. Quit is rarely chosen.
    private Vector2? PickButton()
    {
        var buttons = FuzzChecks.ActiveButtons(world);
        if (buttons.Count == 0)
        {
            return null;
        }

        var button = buttons[random.Range(0, buttons.Count)];
        if (button.SceneObject.Name == BackButtonControl.QuitButtonName && random.Value() < 0.9f)
        {
            return null;
        }

        button.TryGetScreenCenter(world.Screen, out var center);
        if (random.Value() < 0.8f || button.GetComponent<RectTransform>() is not { } rect)
        {
            return new Vector2(Whole(center.X), Whole(center.Y));
        }

        var bounds = rect.ScreenBounds;
        var p = new Vector2(Whole(random.Range(bounds.X, bounds.X + bounds.Width)), Whole(random.Range(bounds.Y, bounds.Y + bounds.Height)));
        return p;
    }

    // Mostly on the screen, now and then a little off it.
    private Vector2 AnyPoint()
    {
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        return random.Value() < 0.05f
            ? new Vector2(Whole(random.Range(-50f, w + 50f)), Whole(random.Range(-50f, h + 50f)))
            : new Vector2(Whole(random.Range(0f, w - 1)), Whole(random.Range(0f, h - 1)));
    }

    // The middle band of the screen, between the top bar and the bottom buttons.
    private Vector2 RoadPoint() =>
        new(Whole(random.Range(0.15f, 0.85f) * world.Screen.Width), Whole(random.Range(0.3f, 0.7f) * world.Screen.Height));

    private static ScriptStep Wait(float seconds) => new(ScriptStepKind.Wait, 0, Twentieths(seconds));

    // Times in twentieths of a second, which a script writes and reads back exactly.
    private static float Twentieths(float seconds) => MathF.Round(seconds * 20f) / 20f;

    private static float Whole(float v) => MathF.Round(v);
}
