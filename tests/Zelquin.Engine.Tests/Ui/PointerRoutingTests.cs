/*
 * Checks which widget a press reaches and which events follow, for buttons, touch surfaces, images
 * and modal windows. The tests build widgets under a UiFixture's root, drive the pointer or the
 * Space key, and then compare ui.Clicks() or a list filled by event handlers. Creation order
 * matters throughout: a later sibling lies above an earlier one, so a touch surface is created
 * before the widgets meant to cover it. Positions passed to the pointer are screen pixels, while
 * widget sizes are reference units, two to a pixel here.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

public class PointerRoutingTests
{
    // At 540 × 960 a reference unit is half a pixel: a 400 × 200 button in the middle spans x 170..370, y 430..530.
    private static Button MiddleButton(UiFixture ui, string name, Vector2 position = default) =>
        Widgets.CreateButton(ui.Root, name, "OK", Sprite.RoundedRect(40), Color.White, new Vector2(400, 200), AnchorPreset.Center, position);

    /// <summary>
    /// The second button is moved 100 units, which is 50 pixels, so it spans x 220..420. A tap at
    /// 300 lies on both and goes to the later one; a tap at 180 lies on the first alone.
    /// </summary>
    [Fact]
    public void Press_OverlappingButtons_GoesToTheLaterChild()
    {
        var ui = new UiFixture();
        MiddleButton(ui, "underButton");
        MiddleButton(ui, "overButton", new Vector2(100, 0));

        ui.Tap(300, 480);
        ui.Tap(180, 480);

        Assert.Equal(["overButton", "underButton"], ui.Clicks());
    }

    /// <summary>
    /// playButton is created last but sits on the fixture's own canvas, so the sort order of 10
    /// outranks creation order. The canvas list runs in that same order, with the topmost canvas at
    /// its end.
    /// </summary>
    [Fact]
    public void Press_HigherSortOrder_WinsOverALaterCanvas()
    {
        var ui = new UiFixture();
        var overlay = Widgets.CreateCanvas(ui.World, "AdsCanvas", sortOrder: 10);
        Widgets.CreateButton(overlay.Transform, "closeButton", "X", Sprite.Circle, Color.White, new Vector2(200, 200));
        MiddleButton(ui, "playButton");

        ui.Tap(270, 480);

        Assert.Equal(["closeButton"], ui.Clicks());
        Assert.Same(overlay, ui.System.Canvases[^1]);
    }

    /// <summary>
    /// Whoever takes the press keeps it until release. The second press starts on open screen at y
    /// 800, so the surface gets the matching false even though the pointer is let go over
    /// playButton, and the one recorded click is still that of the first tap.
    /// </summary>
    [Fact]
    public void Press_OnButton_IsNotSeenByTheTouchSurface()
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        MiddleButton(ui, "playButton");
        var touches = new List<bool>();
        surface.OnTouch += touches.Add;

        ui.Tap(270, 480);
        Assert.Empty(touches);

        ui.Press(270, 800);
        Assert.Equal([true], touches);
        Assert.True(surface.IsHeld);
        ui.MoveTo(270, 480);
        ui.Release();
        Assert.Equal([true, false], touches);
        Assert.Equal(["playButton"], ui.Clicks());
    }

    /// <summary>
    /// okButton spans x 170..370, y 430..530. The second row moves between two points inside it and
    /// still clicks. otherButton sits 500 units up, which is 250 pixels, so its middle is at y 230:
    /// the last row releases on a different button and neither one clicks.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 270f, 480f, "okButton")]
    [InlineData(180f, 450f, 360f, 510f, "okButton")]
    [InlineData(270f, 480f, 270f, 700f, null)]
    [InlineData(270f, 700f, 270f, 480f, null)]
    [InlineData(270f, 480f, 270f, 230f, null)]
    public void Click_NeedsPressAndReleaseOnTheSameButton(float pressX, float pressY, float releaseX, float releaseY, string? clicked)
    {
        var ui = new UiFixture();
        MiddleButton(ui, "okButton");
        Widgets.CreateButton(ui.Root, "otherButton", "NO", Sprite.RoundedRect(40), Color.White, new Vector2(400, 200), AnchorPreset.Center, new Vector2(0, 500));

        ui.Press(pressX, pressY);
        ui.MoveTo(releaseX, releaseY);
        ui.Release();

        Assert.Equal(clicked is null ? [] : [clicked], ui.Clicks());
    }

    /// <summary>
    /// Leaving the button and coming back before the release still gives a click, with no second
    /// down event. Up is heard before click.
    /// </summary>
    [Fact]
    public void Click_ListenersAndPointerEvents_FireInOrder()
    {
        var ui = new UiFixture();
        var button = MiddleButton(ui, "claimButton");
        var heard = new List<string>();
        button.OnPointerDown += () => heard.Add("down");
        button.OnPointerUp += () => heard.Add("up");
        button.OnClick += () => heard.Add("click:" + ui.Clicks().Count);

        ui.Press(270, 480);
        Assert.Equal(["down"], heard);
        Assert.True(button.IsPressed);
        ui.MoveTo(270, 700);
        ui.MoveTo(270, 480);
        ui.Release();

        // The trace event is recorded before the listeners run.
        Assert.Equal(["down", "up", "click:1"], heard);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Press_Held_DrawsTheButtonAtPressedScale()
    {
        var ui = new UiFixture();
        var button = MiddleButton(ui, "playButton");
        var rect = button.GetComponent<RectTransform>()!;

        // The pressed look is a scale of 0.95 that layout applies: 200 × 100 pixels become 190 ×
        // 95. ScreenSize is read after Layout because layout is what works it out.
        ui.Press(270, 480);
        ui.System.Layout();
        UiFixture.Near(new Vector2(190, 95), rect.ScreenSize);

        ui.Release();
        ui.System.Layout();
        UiFixture.Near(new Vector2(200, 100), rect.ScreenSize);
    }

    /// <summary>
    /// A button that is not interactable still covers what lies beneath it. The press is swallowed,
    /// so neither the button nor the touch surface hears anything. Turning it back on restores the
    /// events, and the surface still stays silent.
    /// </summary>
    [Fact]
    public void Press_NotInteractable_NoEventsAndTheTouchSurfaceStaysOut()
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        var button = MiddleButton(ui, "claimButton");
        button.Interactable = false;
        var heard = new List<string>();
        button.OnPointerDown += () => heard.Add("down");
        button.OnClick += () => heard.Add("click");
        surface.OnTouch += held => heard.Add("touch " + held);

        ui.Tap(270, 480);

        Assert.Empty(heard);
        Assert.Empty(ui.Clicks());
        button.Interactable = true;
        ui.Tap(270, 480);
        Assert.Equal(["down", "click"], heard);
    }

    /// <summary>
    /// Interactable counts at the release as well as at the press. Turning it off in between drops
    /// the click, yet the release must still clear IsPressed.
    /// </summary>
    [Fact]
    public void Press_TurnedOffWhileHeld_GivesNoClick()
    {
        var ui = new UiFixture();
        var button = MiddleButton(ui, "claimButton");

        ui.Press(270, 480);
        button.Interactable = false;
        ui.Release();

        Assert.Empty(ui.Clicks());
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// The bar is 300 units high, which is 150 pixels, so a tap at y 50 lands on it. An image that
    /// is no raycast target lets the press through to the surface below.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Press_OnImageAboveTheSurface_StopsOnlyWhenItIsARaycastTarget(bool raycastTarget, bool surfaceTouched)
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        Widgets.CreateImage(ui.Root, "topBar", Sprite.Rect, Color.Black, AnchorPreset.TopStretch, new Vector2(0, 300), raycastTarget: raycastTarget);
        var touched = false;
        surface.OnTouch += held => touched |= held;

        ui.Tap(270, 50);

        Assert.Equal(surfaceTouched, touched);
    }

    [Fact]
    public void Press_OnIconInsideAButton_ClicksTheButton()
    {
        var ui = new UiFixture();
        Widgets.CreateIconButton(ui.Root, "settingsButton", Sprite.Gear, Color.White, 200);
        // The badge covers the middle 30 × 30 pixels of the button and is made a raycast target,
        // so the tap hits the text first. The text has no press handling, and the press climbs to
        // the button that is its parent.
        var label = Widgets.CreateText(ui.World.FindByName("settingsButton")!.Transform, "badge", "!", 40, AnchorPreset.Center, new Vector2(60, 60));
        label.RaycastTarget = true;

        ui.Tap(270, 480);

        Assert.Equal(["settingsButton"], ui.Clicks());
    }

    /// <summary>
    /// The surface reports changes of one combined hold. While Space is down, a pointer press and
    /// release changes nothing, so the list stays at a single true until the key is let go.
    /// </summary>
    [Fact]
    public void TouchSurface_SpaceKey_HoldsLikeThePointer()
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        var touches = new List<bool>();
        surface.OnTouch += touches.Add;

        ui.World.Input.SetKeyHeld(Key.Space, true);
        ui.Tick();
        ui.Press(270, 480);
        ui.Release();
        Assert.Equal([true], touches);
        ui.World.Input.SetKeyHeld(Key.Space, false);
        ui.Tick();
        Assert.Equal([true, false], touches);

        // A press and release of Space inside one frame still counts as a touch.
        ui.World.Input.SetKeyHeld(Key.Space, true);
        ui.World.Input.SetKeyHeld(Key.Space, false);
        ui.Tick();
        Assert.Equal([true, false, true, false], touches);
    }

    /// <summary>
    /// A modal window ends a hold that is already running, not just new ones. The second tick with
    /// the window open checks that false is reported once. Space is never released here, so hiding
    /// the window starts the hold again and gives another true.
    /// </summary>
    [Fact]
    public void TouchSurface_ModalShown_SpaceNoLongerHoldsIt()
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        var overlay = Widgets.CreateCanvas(ui.World, "ServiceCanvas", sortOrder: 100);
        var window = Widgets.CreateImage(overlay.Transform, "window", Sprite.Rect, Color.Black, AnchorPreset.Stretch, Vector2.Zero);
        window.SceneObject.AddComponent<ModalBlocker>();
        // The window starts hidden so that the first tick can begin the hold; showing it later is
        // the change under test.
        window.SceneObject.SetActive(false);
        var touches = new List<bool>();
        surface.OnTouch += touches.Add;

        ui.World.Input.SetKeyHeld(Key.Space, true);
        ui.Tick();
        window.SceneObject.SetActive(true);
        ui.Tick();
        ui.Tick();
        Assert.Equal([true, false], touches);

        window.SceneObject.SetActive(false);
        ui.Tick();
        Assert.Equal([true, false, true], touches);
    }

    [Fact]
    public void TouchSurface_TapInsideOneFrame_GivesTrueThenFalse()
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        var touches = new List<bool>();
        surface.OnTouch += touches.Add;

        // Input is set directly, with no tick between press and release. Looking at the held state
        // at tick time would find nothing, so both edges have to be remembered and delivered in
        // order.
        ui.World.Input.SetPointerPosition(new Vector2(100, 100));
        ui.World.Input.SetPointerHeld(true);
        ui.World.Input.SetPointerHeld(false);
        ui.Tick();

        Assert.Equal([true, false], touches);
    }

    /// <summary>
    /// An inactive surface is deaf to both sources, the pointer and the Space key.
    /// </summary>
    [Fact]
    public void TouchSurface_Inactive_HearsNothing()
    {
        var ui = new UiFixture();
        var surface = Widgets.CreateTouchSurface(ui.Root, "touchArea");
        var touches = new List<bool>();
        surface.OnTouch += touches.Add;
        surface.SceneObject.SetActive(false);

        ui.Tap(270, 480);
        ui.World.Input.SetKeyHeld(Key.Space, true);
        ui.Tick();

        Assert.Empty(touches);
    }

    /// <summary>
    /// There are two ways to take a button out of play: deactivating its object and disabling the
    /// component. The object is made active again before the second tap, so that tap tests Enabled
    /// alone.
    /// </summary>
    [Fact]
    public void Press_HiddenButton_IsNotTaken()
    {
        var ui = new UiFixture();
        var button = MiddleButton(ui, "playButton");
        button.SceneObject.SetActive(false);

        ui.Tap(270, 480);
        button.SceneObject.SetActive(true);
        button.Enabled = false;
        ui.Tap(270, 480);

        Assert.Empty(ui.Clicks());
    }
}
