namespace Zelquin.Smoke.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Hosting;

/// <summary>
/// Presses shorter than a frame, as a touchpad's tap-to-click or a quick key sends them: the window hands the game
/// every press and release it was told of, so one pressed and let go between two frames still counts.
/// </summary>
public sealed class WindowInputTests
{
    private static readonly (byte, byte)[] Click = [(0, 1), (0, 0)];
    private static readonly (byte, byte)[] None = [];

    [Theory]
    // A tap on the gear and on the road (the run's touch surface), pressed and let go between two frames; then
    // the same where the window's frame came too soon for a step (a fast display), so the next frame ran none.
    [InlineData("SettingsButton", "click", "name", "SettingsButton", 1)]
    [InlineData("road", "levelStart", "level", 1, 1)]
    [InlineData("SettingsButton", "click", "name", "SettingsButton", 0)]
    [InlineData("road", "levelStart", "level", 1, 0)]
    public void PointerPressedAndReleasedWithinOneFrame_ReachesTheGameAsATap(string target, string eventName, string field, object value, int steps)
    {
        using var game = new Game();
        game.World.Input.SetPointerPosition(target == "road" ? new Vector2(270, 600) : game.Center(target));

        game.Frame(Click, heldNow: false, steps);
        for (var i = 0; i < 30; i++)
        {
            game.Frame(None, heldNow: false);
        }

        Assert.Single(game.Trace, e => e.Name == eventName && Equals(e[field], value));
    }

    [Fact]
    public void PointerPressedInOneFrameAndReleasedInTheNext_IsOneTap_AndAHeldTouchIgnoresTheButton()
    {
        using var game = new Game();
        game.World.Input.SetPointerPosition(game.Center("SettingsButton"));

        game.Frame([(0, 1)], heldNow: true);
        game.Frame([(0, 0)], heldNow: false);
        game.Frame(None, heldNow: false);
        // A touch held all along: the mouse button's clicks change nothing.
        game.Frame(None, heldNow: true, othersHeld: true);
        game.Frame(Click, heldNow: true, othersHeld: true);
        game.Frame(Click, heldNow: true, othersHeld: true);

        Assert.Single(game.Trace, e => e.Name == "click");
    }

    [Theory]
    // Escape on the home panel asks whether to quit; Space, which holds the road, starts the run.
    [InlineData(Key.Escape, "back", "action", "quitQuestion", 1)]
    [InlineData(Key.Space, "levelStart", "level", 1, 1)]
    [InlineData(Key.Space, "levelStart", "level", 1, 0)]
    public void KeyPressedAndReleasedWithinOneFrame_ReachesTheGameAsAPress(Key key, string eventName, string field, object value, int steps)
    {
        using var game = new Game();

        game.Key(key, pressed: true, held: false, steps);
        for (var i = 0; i < 30; i++)
        {
            game.Key(key, pressed: false, held: false);
        }

        Assert.Single(game.Trace, e => e.Name == eventName && Equals(e[field], value));
    }

    [Fact]
    public void KeyHeldAcrossFrames_IsOnePress()
    {
        using var game = new Game();

        game.Key(Key.Escape, pressed: true, held: true);
        for (var i = 0; i < 5; i++)
        {
            game.Key(Key.Escape, pressed: false, held: true);
        }

        Assert.Single(game.Trace, e => e.Name == "back");
    }

    /// <summary>The game on level 1's home panel, headless, with no script: the input is the test's.</summary>
    private sealed class Game : IDisposable
    {
        private readonly TempDataDir dir = new();
        private readonly GameSession session;

        public Game()
        {
            session = GameSession.Start(new Options { Headless = true, DataDir = dir.Path });
            session.World.Trace.Recorded += Trace.Add;
            Frames(60);
        }

        public World World => session.World;

        public WindowInput Input { get; } = new();

        public List<TraceEvent> Trace { get; } = new();

        public Vector2 Center(string button)
        {
            Assert.True(World.FindByName(button)!.GetComponent<Button>()!.TryGetScreenCenter(World.Screen, out var center));
            return center;
        }

        /// <summary>One window frame: the pointer's events, then <paramref name="steps"/> steps of the world.</summary>
        public void Frame(ReadOnlySpan<(byte, byte)> events, bool heldNow, int steps = 1, bool othersHeld = false)
        {
            Input.Pointer(World.Input, World.Time.FrameCount, events, othersHeld, heldNow);
            Frames(steps);
        }

        /// <summary>One window frame: a key's press and state, then <paramref name="steps"/> steps of the world.</summary>
        public void Key(Key key, bool pressed, bool held, int steps = 1)
        {
            Input.Key(World.Input, World.Time.FrameCount, key, pressed, held);
            Frames(steps);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                World.Tick(FixedStep.Seconds);
            }
        }

        public void Dispose()
        {
            session.Dispose();
            dir.Dispose();
        }
    }
}
