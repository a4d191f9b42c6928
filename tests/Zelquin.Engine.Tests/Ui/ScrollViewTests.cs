/*
 * Drives a scroll view through simulated pointer input and checks how far its content moves, which
 * drag events fire and who receives the press. Each drag or press test builds a Garage, which puts
 * a scroll view above a touch surface and two buttons inside the content, then moves the pointer
 * frame by frame through UiFixture. The 540-pixel screen shows 1080 reference units, so one pixel
 * is two units. The position tests set NormalizedPosition directly and compare the content's
 * screen rectangle with the expected offset.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

public class ScrollViewTests
{
    // A 900 × 600 viewport in the middle (x 45..495, y 330..630 on a 540 × 960 screen) over three pages of 900.
    private sealed class Garage
    {
        /// <summary>
        /// The surface is created before the view, so the view lies over it and can take presses
        /// first. Content 2700 wide in a 900 viewport leaves 1800 units, or 900 pixels, of travel.
        /// </summary>
        public Garage(bool horizontal = true)
        {
            Ui = new UiFixture();
            Surface = Widgets.CreateTouchSurface(Ui.Root, "touchArea");
            View = Widgets.CreateScrollView(Ui.Root, "pages", AnchorPreset.Center, new Vector2(900, 600), 2700);
            View.Horizontal = horizontal;
            Character = Widgets.CreateButton(View.Content!.Transform, "character0", null, Sprite.RoundedRect(30), Color.White, new Vector2(200, 200), AnchorPreset.Left, new Vector2(100, 0));
            NextPageCharacter = Widgets.CreateButton(View.Content!.Transform, "character6", null, Sprite.RoundedRect(30), Color.White, new Vector2(200, 200), AnchorPreset.Left, new Vector2(1000, 0));
            View.OnBeginDrag += p => Heard.Add(("begin", p));
            View.OnDrag += p => Heard.Add(("drag", p));
            View.OnEndDrag += p => Heard.Add(("end", p));
        }

        public UiFixture Ui { get; }

        public TouchSurface Surface { get; }

        public ScrollView View { get; }

        public Button Character { get; }

        public Button NextPageCharacter { get; }

        /// <summary>
        /// Drag events in the order they fired, with the pointer position each one carried, so one
        /// comparison covers order and arguments together.
        /// </summary>
        public List<(string Name, Vector2 Position)> Heard { get; } = new();
    }

    [Fact]
    public void Drag_Left_MovesTheContentWithThePointerAndFiresBeginDragEnd()
    {
        var g = new Garage();

        // The first move passes the drag threshold, so begin and drag both fire in that frame at
        // 300, not at the press point. Travel still counts from the press: 400 - 175 = 225 pixels.
        g.Ui.Press(400, 500);
        g.Ui.MoveTo(300, 500);
        g.Ui.MoveTo(175, 500);
        g.Ui.Release();

        // 225 pixels are 450 reference units: a quarter of the 1800 the content can travel.
        UiFixture.Near(0.25f, g.View.NormalizedPosition, 1e-4f);
        Assert.Equal(
            [("begin", new Vector2(300, 500)), ("drag", new Vector2(300, 500)), ("drag", new Vector2(175, 500)), ("end", new Vector2(175, 500))],
            g.Heard);
        Assert.False(g.View.IsDragging);
        Assert.Equal(new Vector2(400, 500), g.View.PressPosition);
    }

    [Fact]
    public void Drag_PastTheEnds_StopsAtThem()
    {
        var g = new Garage();

        // The content already rests at its start, so pulling right has nothing to reveal and the
        // position must stay 0.
        g.Ui.Press(100, 500);
        g.Ui.MoveTo(480, 500);
        Assert.Equal(0f, g.View.NormalizedPosition);

        g.Ui.MoveTo(60, 500);
        // The pointer ends 2100 pixels left of the press, well beyond the 900 pixels of travel, so
        // the position has to clamp at 1.
        g.Ui.MoveTo(-2000, 500);
        g.Ui.Release();
        Assert.Equal(1f, g.View.NormalizedPosition);
    }

    [Fact]
    public void Drag_HorizontalOff_IsIgnored()
    {
        var g = new Garage(horizontal: false);

        g.Ui.Press(400, 500);
        g.Ui.MoveTo(200, 500);
        g.Ui.Release();

        Assert.Equal(0f, g.View.NormalizedPosition);
        Assert.Empty(g.Heard);
    }

    [Fact]
    public void Drag_StartedOnAButtonInside_EndsItsPressWithoutAClick()
    {
        var g = new Garage();
        var ups = 0;
        // Counts releases so the test can tell that the drag itself ends the press, and that the
        // real release does not raise a second one.
        g.Character.OnPointerUp += () => ups++;

        g.Ui.Press(120, 480);
        Assert.True(g.Character.IsPressed);
        g.Ui.MoveTo(60, 480);
        Assert.False(g.Character.IsPressed);
        Assert.Equal(1, ups);
        // Returning to the press point puts the release over the button again, so the missing
        // click comes from the drag and not from where the pointer ended.
        g.Ui.MoveTo(120, 480);
        g.Ui.Release();

        Assert.Empty(g.Ui.Clicks());
        Assert.Equal(1, ups);
        Assert.Equal("begin", g.Heard[0].Name);
    }

    [Fact]
    public void Press_SmallMoveOnAButtonInside_StillClicks()
    {
        var g = new Garage();

        g.Ui.Press(120, 480);
        // About 6 pixels of movement stays below the drag threshold, so the press still belongs to
        // the button and the view hears nothing.
        g.Ui.MoveTo(126, 482);
        g.Ui.Release();

        Assert.Equal(["character0"], g.Ui.Clicks());
        Assert.Empty(g.Heard);
        Assert.Equal(0f, g.View.NormalizedPosition);
    }

    [Fact]
    public void Press_OnTheViewport_DoesNotReachTheTouchSurface()
    {
        var g = new Garage();
        var touched = false;
        // The or-assignment latches the first held touch, so a later call with false cannot erase
        // it.
        g.Surface.OnTouch += held => touched |= held;

        // y 600 is inside the viewport (330..630) but below the button, so the view itself must
        // stop the press. y 800 is outside and reaches the surface.
        g.Ui.Tap(400, 600);
        Assert.False(touched);
        g.Ui.Tap(400, 800);
        Assert.True(touched);
    }

    [Fact]
    public void Press_OnAButtonScrolledOutOfTheViewport_MissesIt()
    {
        var g = new Garage();

        // character6 starts at content x 1000, off the right of the viewport at 45 + 500 pixels.
        g.View.NormalizedPosition = 0.1f;
        // Scrolling by 0.1 shifts the content 90 pixels left, so the button spans 455..555 with
        // its center at 505: on the screen, yet right of the viewport's edge at 495. Only clipping
        // to the viewport can make the tap miss.
        var center = g.NextPageCharacter.GetComponent<RectTransform>()!.GetScreenRect(g.Ui.World.Screen).Center;
        Assert.True(center.X > 495 && center.X < 540);
        g.Ui.Tap(center.X, center.Y);
        Assert.Empty(g.Ui.Clicks());
        Assert.False(g.NextPageCharacter.TryGetScreenCenter(g.Ui.World.Screen, out _));

        // Half the travel is 450 pixels, which brings the button's center to 145, inside the
        // viewport.
        g.View.NormalizedPosition = 0.5f;
        Assert.True(g.NextPageCharacter.TryGetScreenCenter(g.Ui.World.Screen, out center));
        g.Ui.Tap(center.X, center.Y);
        Assert.Equal(["character6"], g.Ui.Clicks());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void NormalizedPosition_Set_PlacesTheContentBetweenItsEnds(float set, float expected)
    {
        var g = new Garage();

        g.View.NormalizedPosition = set;

        UiFixture.Near(expected, g.View.NormalizedPosition, 1e-5f);
        var content = g.View.Content!.GetScreenRect(g.Ui.World.Screen);
        // The content's left edge runs from 45 at position 0 to -855 at position 1; at 0.5 it is
        // 45 - 450 = -405. Values outside 0..1 land on the nearer end.
        UiFixture.Near(45f - expected * 900f, content.X, 1e-2f);
    }

    [Fact]
    public void NormalizedPosition_ContentFitsTheViewport_IsZero()
    {
        var ui = new UiFixture();
        // Content of 500 in a viewport of 900 leaves no travel, so any position set must read back
        // as 0 and the content stays at the viewport's left edge, 45.
        var view = Widgets.CreateScrollView(ui.Root, "pages", AnchorPreset.Center, new Vector2(900, 600), 500);

        view.NormalizedPosition = 0.7f;

        Assert.Equal(0f, view.NormalizedPosition);
        UiFixture.Near(45f, view.Content!.GetScreenRect(ui.World.Screen).X, 1e-3f);
    }
}
