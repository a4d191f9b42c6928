namespace Zelquin.Game.Menu;

using System.Numerics;
using System.Text;
using Zelquin.Engine.Core;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Scenes;

/// <summary>
/// A window over everything else: a dimmed screen that takes every press, and a panel with a title that pops in.
/// It lives on a canvas of its own kept across scene loads, so a window asked for just before a level reloads
/// stays up. Closing pops it out and removes it. Its animations run on unscaled time.
/// </summary>
public sealed class MenuWindow : Component
{
    public static readonly Color PanelColor = Color.FromHex("#24306B");
    public static readonly Color TitleColor = Color.FromHex("#FFE066");
    public static readonly Color ButtonGrey = new(0.45f, 0.48f, 0.62f);
    public static readonly Color ButtonGreen = Color.FromHex("#35C46A");
    public static readonly Color ButtonBlue = Color.FromHex("#3D8BFF");
    public static readonly Color ButtonOrange = Color.FromHex("#FF9F1C");

    public Image? Dimmer;

    /// <summary>The window's panel; builders put its contents here.</summary>
    public RectTransform? Panel;

    public Text? Title;

    /// <summary>Escape closes the window.</summary>
    public bool CloseOnEscape = true;

    /// <summary>What Escape does instead of closing, for a window that asks for an answer (the rate dialog's "Later").</summary>
    public Action? OnBack;

    public bool IsClosing { get; private set; }

    /// <summary>Raised once when the window starts closing.</summary>
    public event Action? Closed;

    /// <summary>Opens a window of <paramref name="size"/> reference units with a title and, if asked, a close button at its top right.</summary>
    public static MenuWindow Open(World world, string name, string title, Vector2 size, bool closeButton = true, int sortOrder = 40)
    {
        MenuWindow window = null!;
        world.Build(() =>
        {
            var canvas = Widgets.CreateCanvas(world, name, sortOrder, keptAcrossLoads: true);
            window = canvas.SceneObject.AddComponent<MenuWindow>();
            var dimmer = Widgets.CreateImage(canvas.Transform, name + "Dimmer", Sprite.Rect, new Color(0.03f, 0.04f, 0.12f, 0f), AnchorPreset.Stretch, Vector2.Zero);
            window.Dimmer = dimmer;
            var panel = Widgets.CreateImage(canvas.Transform, name + "Panel", Sprite.RoundedRect(64), PanelColor, AnchorPreset.Center, size);
            panel.OutlineWidth = 7;
            panel.OutlineColor = Color.White.WithAlpha(0.85f);
            panel.Shadow = true;
            panel.Transform.LocalScale = Vector3.Zero;
            window.Panel = panel.GetComponent<RectTransform>();
            var heading = Widgets.CreateText(panel.Transform, name + "Title", title, 84, AnchorPreset.Top, new Vector2(size.X - 240, 130), new Vector2(0, -40));
            heading.Color = TitleColor;
            heading.ShrinkToFit = true;
            window.Title = heading;
            if (closeButton)
            {
                var close = Widgets.CreateIconButton(panel.Transform, name + "CloseButton", Sprite.Close, Palette.Hazard, 120, AnchorPreset.TopRight, new Vector2(30, 30));
                close.OnClick += window.Close;
            }
        });
        return window;
    }

    /// <summary>Adds a label to the panel, its top at <paramref name="y"/> below the panel's top.</summary>
    public Text AddText(string name, string value, float fontSize, float y, float height, TextAlignment alignment = TextAlignment.Center, float inset = 70)
    {
        var text = Widgets.CreateText(Panel!.Transform, name, value, fontSize, AnchorPreset.TopStretch, new Vector2(-inset * 2, height), new Vector2(0, -y), alignment);
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>Adds a long button to the panel, its middle at <paramref name="y"/> above the panel's middle.</summary>
    public Button AddButton(string name, string label, Color color, float y, Action click, float width = 620, float height = 150, Sprite? icon = null)
    {
        var button = Widgets.CreateButton(Panel!.Transform, name, label, Sprite.Pill, color, new Vector2(width, height), AnchorPreset.Center, new Vector2(0, y), icon);
        button.OnClick += click;
        return button;
    }

    /// <summary>Pops the window out, then removes it; nothing in it answers presses meanwhile.</summary>
    public void Close()
    {
        if (IsClosing)
        {
            return;
        }

        IsClosing = true;
        Closed?.Invoke();
        if (Panel is not null)
        {
            var buttons = new List<Button>();
            Panel.SceneObject.GetComponentsInChildren(buttons);
            foreach (var button in buttons)
            {
                button.Interactable = false;
            }

            Tween.Scale(Panel.Transform, 0f, 0.15f).SetEase(Ease.InBack).SetUnscaled().OnComplete(() => World.Destroy(SceneObject));
        }
        else
        {
            World.Destroy(SceneObject);
        }

        if (Dimmer is not null)
        {
            Tween.Fade(Dimmer, 0f, 0.15f).SetUnscaled();
        }
    }

    /// <summary>
    /// The window a back press is for: the one drawn on top of the others that are not closing (the highest canvas,
    /// the newest among equals, as the world lists them in the order they were made), or null when none is up.
    /// </summary>
    public static MenuWindow? Topmost(World world)
    {
        MenuWindow? top = null;
        foreach (var window in world.FindComponents<MenuWindow>())
        {
            if (window.IsClosing || !window.IsActiveAndEnabled)
            {
                continue;
            }

            if (top is null || Order(window) >= Order(top))
            {
                top = window;
            }
        }

        return top;

        static int Order(MenuWindow window) => window.GetComponent<Canvas>()?.SortOrder ?? 0;
    }

    /// <summary>
    /// A back press on this window: its own answer if it has one, else it closes if Escape may close it. It takes the
    /// press either way, so nothing under the window acts on it.
    /// </summary>
    public void Back()
    {
        if (IsClosing)
        {
            return;
        }

        if (OnBack is not null)
        {
            OnBack();
        }
        else if (CloseOnEscape)
        {
            Close();
        }
    }

    protected override void OnCreate()
    {
        World.Trace.Record("panel", "name", SceneObject.Name, "open", true);
        if (Panel is not null)
        {
            Tween.Scale(Panel.Transform, 1f, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
        }

        if (Dimmer is not null)
        {
            Tween.Fade(Dimmer, 0.6f, 0.2f).SetUnscaled();
        }
    }

    protected override void OnFrame()
    {
        // The level's back button hands Escape to the window on top; where there is none, the top window takes it.
        if (World.Input.KeyDown(Key.Escape) && Topmost(World) == this && World.FindComponent<BackButtonControl>() is null)
        {
            World.Trace.Record("back", "action", "modal");
            Back();
        }

        // The dimmer keeps presses from the game under the window; Space must not start a run there either
        // (a scene loaded meanwhile brings a fresh touch surface).
        var heldBack = World.Registry.Get<HeldBackSurfaces>();
        foreach (var surface in World.FindComponents<TouchSurface>())
        {
            if (surface.SpaceHolds)
            {
                surface.SpaceHolds = false;
                heldBack.Surfaces.Add(surface);
            }
        }
    }

    protected override void OnDestroyed()
    {
        // The last window to go gives Space back.
        if (World.FindComponent<MenuWindow>() is null && World.Registry.Find<HeldBackSurfaces>() is { } heldBack)
        {
            foreach (var surface in heldBack.Surfaces)
            {
                surface.SpaceHolds = true;
            }

            heldBack.Surfaces.Clear();
        }

        World.Trace.Record("panel", "name", SceneObject.Name, "open", false);
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters at its spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var result = new StringBuilder();
        var line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > width)
            {
                result.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                result.Append(' ');
                line++;
            }

            result.Append(word);
            line += word.Length;
        }

        return result.ToString();
    }

    private sealed class HeldBackSurfaces
    {
        public List<TouchSurface> Surfaces { get; } = new();
    }
}
