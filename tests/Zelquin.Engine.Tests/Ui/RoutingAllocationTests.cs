/*
 * Checks that steady pointer, keyboard and layout work allocates no managed memory. The test
 * builds a busy screen, runs a few rounds of input as a warm-up, and then compares the thread's
 * allocation counter before and after fifty more.
 */
namespace Zelquin.Engine.Tests.Ui;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;

public class RoutingAllocationTests
{
    [Fact]
    public void Frames_PressesDragsAndLayout_AllocateNothing()
    {
        var ui = new UiFixture();
        var touches = 0;
        Widgets.CreateTouchSurface(ui.Root, "touchArea").OnTouch += _ => touches++;
        var hud = Widgets.CreatePanel(ui.Root, "topBar", AnchorPreset.TopStretch, new Vector2(0, 260));
        Widgets.CreateImage(hud.Transform, "coinIcon", Sprite.Coin, Color.White, AnchorPreset.TopLeft, new Vector2(100, 100));
        Widgets.CreateText(hud.Transform, "coinText", "1,250", 60, AnchorPreset.TopLeft, new Vector2(300, 100), new Vector2(120, 0));
        var bar = Widgets.CreateImage(hud.Transform, "progressBar", Sprite.Pill, Color.White, AnchorPreset.Top, new Vector2(700, 50), new Vector2(0, -150));
        bar.Type = ImageType.Filled;
        for (var i = 0; i < 12; i++)
        {
            Widgets.CreateIconButton(ui.Root, "settingButton" + i, Sprite.Gear, Color.White, 120, AnchorPreset.Right, new Vector2(-20, 600 - i * 130));
        }

        var view = Widgets.CreateScrollView(ui.Root, "pages", AnchorPreset.Center, new Vector2(900, 600), 2700);
        var drags = 0;
        view.OnDrag += _ => drags++;
        for (var i = 0; i < 18; i++)
        {
            Widgets.CreateButton(view.Content!.Transform, "character" + i, null, Sprite.RoundedRect(30), Color.White, new Vector2(200, 200), AnchorPreset.Left, new Vector2(50 + i * 150, i % 2 * 220 - 110), Sprite.Lock);
        }

        // One round covers the different routes a press can take. The drag moves 30 pixels a step
        // for six steps and changes direction from round to round, so the pages travel both ways.
        void Frames(int rounds)
        {
            for (var r = 0; r < rounds; r++)
            {
                // A hold on the touch surface, a drag of the garage that starts on a character, a press on the HUD.
                ui.Press(270, 900);
                ui.MoveTo(280, 890);
                ui.Release();
                ui.Press(150, 480);
                for (var k = 1; k <= 6; k++)
                {
                    ui.MoveTo(150 + (r % 2 == 0 ? -k : k) * 30, 480);
                }

                ui.Release();
                ui.Tap(100, 30);
                ui.World.Input.SetKeyHeld(Key.Space, r % 3 == 0);
                ui.System.Layout();
            }
        }

        // First-time costs such as growing buffers fall into these rounds and stay out of the
        // measurement.
        Frames(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(50);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Zero bytes would prove little if the input had reached nothing, so the surface and the
        // scroll view must both have been hit. The empty click list shows that the drags beginning
        // on a character did not end as clicks.
        Assert.True(touches > 0 && drags > 0);
        Assert.Empty(ui.Clicks());
    }
}
