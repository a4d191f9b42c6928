namespace Zelquin.Game.Menu;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;

/// <summary>
/// Whether leaving the window (minimising it, or another window taking the focus) pauses a run: the window host
/// turns it on while the player plays, and leaves it off while a script or the autoplay plays, and headless.
/// </summary>
public sealed class PauseRule
{
    public bool PausesRuns { get; set; }
}

/// <summary>
/// The pause screen of a run: when the application is paused (the window minimised or left for another) during a
/// run, the world stands still under a dimmed "PAUSED" card, and a tap anywhere or any key goes on from where it
/// stopped. Records "pause" with "on" when it shows and when it goes.
/// </summary>
public sealed class PauseScreen : Component
{
    public const string ScreenName = "PauseScreen";

    private static readonly Color Shade = new(0.03f, 0.04f, 0.12f, 0.6f);
    private static readonly Color Card = new(0.08f, 0.1f, 0.24f, 0.92f);
    private static readonly Key[] AnyKey = [Key.A, Key.D, Key.Space, Key.Escape, Key.Enter, Key.Left, Key.Right];

    /// <summary>The dimmed screen with its card, hidden until a run is paused.</summary>
    public SceneObject? Screen;

    public CanvasControl? Canvas;

    private float scaleBefore = 1f;

    public bool IsShowing => Screen is { ActiveSelf: true };

    /// <summary>True while the current world's pause screen is up (the window keeps the sound off then).</summary>
    public static bool IsShowingIn(World world) => world.Registry.Find<PauseScreen>() is { IsDestroyed: false, IsShowing: true };

    /// <summary>Builds the pause screen on the level's canvas; call it last, so it covers every other panel.</summary>
    public static PauseScreen Build(Transform canvas, CanvasControl control)
    {
        var pause = canvas.Owner.AddComponent<PauseScreen>();
        pause.Canvas = control;
        var shade = Widgets.CreateImage(canvas, ScreenName, Sprite.Rect, Shade, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        shade.SceneObject.AddComponent<ModalBlocker>();
        var anywhere = shade.SceneObject.AddComponent<Button>();
        anywhere.PressedScale = 1f;
        anywhere.OnClick += pause.Resume;
        var card = Widgets.CreateImage(shade.Transform, "PauseCard", Sprite.RoundedRect(60), Card, AnchorPreset.Center, new Vector2(820, 640), new Vector2(0, 40), false);
        card.OutlineWidth = 6;
        card.OutlineColor = Color.White.WithAlpha(0.85f);
        Widgets.CreateText(card.Transform, "PauseTitle", "PAUSED", 110, AnchorPreset.Top, new Vector2(760, 150), new Vector2(0, -110)).ShrinkToFit = true;
        var play = Widgets.CreateIconButton(card.Transform, "PauseGoOnButton", Sprite.Play, Color.FromHex("#35C46A"), 190, AnchorPreset.Center, new Vector2(0, -20));
        play.OnClick += pause.Resume;
        Widgets.CreateText(card.Transform, "PauseHint", "TAP OR PRESS A KEY TO GO ON", 46, AnchorPreset.Bottom, new Vector2(740, 90), new Vector2(0, 70)).ShrinkToFit = true;
        shade.SceneObject.SetActive(false);
        pause.Screen = shade.SceneObject;
        return pause;
    }

    /// <summary>Pauses the run now, if one is going and leaving the window pauses runs.</summary>
    public void Pause()
    {
        if (IsShowing || Screen is null || World.Registry.Find<PauseRule>() is not { PausesRuns: true } || !InRun())
        {
            return;
        }

        scaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        Screen.SetActive(true);
        World.Trace.Record("pause", "on", true);
    }

    /// <summary>Goes on with the run where it stopped.</summary>
    public void Resume()
    {
        if (!IsShowing)
        {
            return;
        }

        Screen!.SetActive(false);
        if (World.Time.TimeScale == 0f)
        {
            World.Time.TimeScale = scaleBefore;
        }

        World.Trace.Record("pause", "on", false);
    }

    protected override void OnCreate() => World.Registry.Set(this);

    protected override void OnEnabled() => World.ApplicationPaused += OnApplicationPaused;

    protected override void OnDisabled() => World.ApplicationPaused -= OnApplicationPaused;

    protected override void OnFrame()
    {
        if (!IsShowing)
        {
            return;
        }

        foreach (var key in AnyKey)
        {
            if (World.Input.KeyDown(key))
            {
                Resume();
                return;
            }
        }
    }

    private void OnApplicationPaused(bool paused)
    {
        if (paused)
        {
            Pause();
        }
    }

    /// <summary>The player has started the run and it has neither failed nor reached the finish.</summary>
    private bool InRun() => Canvas is { GameBegan: true } && !RunState.Of(World).GameOver && !RunState.Of(World).levelOver;
}
