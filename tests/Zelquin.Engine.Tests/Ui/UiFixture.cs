/*
 * Builds a small in-memory world for UI tests and steps it by hand. The constructor loads the
 * scene and runs one frame, after which the canvas can be found and widgets added under Root.
 * Pointer helpers change the input first and then tick, so a test can assert straight after each
 * call. Trace events collect in Events from before the scene loads, and Clicks reads the button
 * names out of them.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>A world with one loaded scene holding a canvas, a screen of a chosen size, and pointer helpers that each run a frame.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The optional build callback runs inside the scene definition after the canvas exists, so it
    /// can already look the canvas up.
    /// </summary>
    public UiFixture(int width = 540, int height = 960, Action<World>? build = null)
    {
        World = new World(
            new[]
            {
                new SceneDefinition("t", w =>
                {
                    Widgets.CreateCanvas(w, "Canvas");
                    build?.Invoke(w);
                }),
            },
            Platform.InMemory());
        // Size and trace listener are set before loading, so the first layout uses the requested
        // screen and events raised during the load are kept.
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Trace.Recorded += e => Events.Add(e);
        World.LoadScene(0);
        World.Tick(Frame);
        Canvas = World.FindComponent<Canvas>()!;
    }

    public World World { get; }

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public UiSystem System => UiSystem.For(World);

    public List<TraceEvent> Events { get; } = new();

    public void Press(float x, float y)
    {
        World.Input.SetPointerPosition(new Vector2(x, y));
        World.Input.SetPointerHeld(true);
        World.Tick(Frame);
    }

    /// <summary>
    /// Leaves the held state alone: after Press this is a drag, otherwise a plain move.
    /// </summary>
    public void MoveTo(float x, float y)
    {
        World.Input.SetPointerPosition(new Vector2(x, y));
        World.Tick(Frame);
    }

    /// <summary>
    /// The pointer stays where the last Press or MoveTo left it, so that is where the release
    /// lands.
    /// </summary>
    public void Release()
    {
        World.Input.SetPointerHeld(false);
        World.Tick(Frame);
    }

    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    public void Tick() => World.Tick(Frame);

    /// <summary>The names of the buttons clicked so far, from the trace.</summary>
    public List<string> Clicks()
    {
        var names = new List<string>();
        foreach (var e in Events)
        {
            if (e.Name == "click")
            {
                names.Add((string)e["name"]!);
            }
        }

        return names;
    }

    /// <summary>
    /// A NaN fails too, because its comparison with the tolerance is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(UiRect expected, UiRect actual, float tolerance = 1e-3f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
}
