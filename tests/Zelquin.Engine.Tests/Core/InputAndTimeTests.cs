/*
 * Plays the part of the host for a world: the tests call the input setters between ticks, then
 * check what a frame would read from Input and Time after world.Tick. The setters only note
 * changes, and Tick turns them into pressed, released and held values for that one frame. The time
 * tests tick by a quarter second, which is exact in binary, so that sums can be compared for
 * equality. xUnit makes a new instance for each test case, so each one starts with its own world
 * at frame zero.
 */
namespace Zelquin.Engine.Tests.Core;

using System.Numerics;
using Zelquin.Engine.Core;

public sealed class InputAndTimeTests
{
    private readonly World world = Worlds.Make(_ => { });

    private InputState Input => world.Input;

    [Fact]
    public void Pointer_PressedAndReleasedBetweenTwoFrames_CountsAsBothInTheNextFrameOnly()
    {
        Input.SetPointerPosition(new Vector2(120, 300));
        Input.SetPointerHeld(true);
        Input.SetPointerHeld(false);

        world.Tick(1f / 60f);
        Assert.True(Input.PointerPressed);
        Assert.True(Input.PointerReleased);
        Assert.Equal(new Vector2(120, 300), Input.PointerPosition);

        world.Tick(1f / 60f);
        Assert.False(Input.PointerPressed);
        Assert.False(Input.PointerReleased);
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void Pointer_HeldOverSeveralFrames_PressAndReleaseEdgesFireOnceEach()
    {
        var seen = new List<(bool Pressed, bool Held, bool Released)>();
        void Frame(Action? host = null)
        {
            host?.Invoke();
            world.Tick(1f / 60f);
            seen.Add((Input.PointerPressed, Input.PointerHeld, Input.PointerReleased));
        }

        Frame(() => Input.SetPointerHeld(true));
        // Reporting the pointer as held when it already is counts as no change, so this frame
        // shows held without a second press.
        Frame(() => Input.SetPointerHeld(true));
        Frame();
        // Up and down again between two ticks ends where it began, so comparing held states alone
        // would miss it. The frame must report both edges and still held: (true, true, true).
        Frame(() =>
        {
            Input.SetPointerHeld(false);
            Input.SetPointerHeld(true);
        });
        Frame(() => Input.SetPointerHeld(false));
        Frame();

        Assert.Equal(
            [
                (true, true, false),
                (false, true, false),
                (false, true, false),
                (true, true, true),
                (false, false, true),
                (false, false, false),
            ],
            seen);
    }

    [Fact]
    public void Key_HeldOverSeveralFrames_GoesDownOnceAndOthersStayUp()
    {
        var down = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            // Set again before every tick, as a repeating key would be; only the first of the four
            // counts as going down.
            Input.SetKeyHeld(Key.Space, true);
            world.Tick(1f / 60f);
            down.Add(Input.KeyDown(Key.Space));
            Assert.True(Input.KeyHeld(Key.Space));
            Assert.False(Input.KeyDown(Key.Escape));
        }

        Input.SetKeyHeld(Key.Space, false);
        world.Tick(1f / 60f);
        Input.SetKeyHeld(Key.Space, true);
        world.Tick(1f / 60f);

        Assert.Equal([true, false, false, false], down);
        Assert.True(Input.KeyDown(Key.Space));
    }

    [Fact]
    public void Key_PressedAndReleasedBetweenTwoFrames_StillGoesDownInTheNextFrameOnly()
    {
        Input.SetKeyHeld(Key.A, true);
        Input.SetKeyHeld(Key.A, false);

        world.Tick(1f / 60f);
        Assert.True(Input.KeyDown(Key.A));
        Assert.False(Input.KeyHeld(Key.A));

        world.Tick(1f / 60f);
        Assert.False(Input.KeyDown(Key.A));
    }

    /// <summary>
    /// Negative and NaN scales read back as 0, so game time stops instead of running backwards or
    /// turning into NaN. With scale 2, four ticks give 4 × 0.25 × 2 = 2.0 scaled seconds, while
    /// unscaled time stays at 1.0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void GameTime_AnyTimeScale_ScalesFrameTimeButNotUnscaledTimeOrFrames(float timeScale, float effective)
    {
        world.Time.TimeScale = timeScale;

        for (var i = 0; i < 4; i++)
        {
            world.Tick(0.25f);
        }

        Assert.Equal(effective, world.Time.TimeScale);
        Assert.Equal(0.25f * effective, world.Time.DeltaTime);
        Assert.Equal(0.25f, world.Time.UnscaledDeltaTime);
        Assert.Equal(1.0 * effective, world.Time.TimeSinceStart);
        Assert.Equal(1.0, world.Time.UnscaledTimeSinceStart);
        Assert.Equal(1f, world.Time.RealTimeSinceStart);
        Assert.Equal(4, world.Time.FrameCount);
    }

    [Fact]
    public void GameTime_TimeScaleChangedMidRun_CountsFromTheNextFrame()
    {
        world.Tick(0.25f);
        world.Time.TimeScale = 0f;
        world.Tick(0.25f);
        world.Tick(0.25f);
        // Each tick uses the scale set before it and leaves earlier time alone: 0.25 + 0 + 0 +
        // 0.25 × 4 = 1.25 scaled seconds.
        world.Time.TimeScale = 4f;
        world.Tick(0.25f);

        Assert.Equal(1.25, world.Time.TimeSinceStart);
        Assert.Equal(1.0, world.Time.UnscaledTimeSinceStart);
    }
}
