/*
 * Drives the character buttons of an opened garage and checks what selecting and unlocking leave
 * behind in the save, the logged events, the haptic counts, the player and the preview. A test
 * sets up coins and unlocked ids through GameHarness.GarageLevel, opens the garage, then taps a
 * button or calls unlockRandomColor directly. The route matters, because a tap on the unlock
 * button adds a light pulse of its own and a direct call does not. Rolls, flashes and the profile
 * page unlock take time, so frames must pass before their results are read.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;

public sealed class CharacterButtonTests
{
    /// <summary>The save with ids 2 to 8 unlocked except the last <paramref name="locked"/> of them.</summary>
    private static int[] AllButLast(int locked) => Enumerable.Range(2, 7 - locked).ToArray();

    /// <summary>
    /// Each row gives the number of locked characters, the flashes expected and the length of the
    /// roll in seconds. The fewer there are left to choose from, the shorter the roll.
    /// </summary>
    [Theory]
    [InlineData(7, 20, 3.9f)]
    [InlineData(4, 20, 3.9f)]
    [InlineData(3, 15, 2.55f)]
    [InlineData(2, 10, 1.45f)] // the two alternate
    public void Roll_FlashesADifferentButtonEachCycle_ThenUnlocksAFreshPickAndTakesThePriceAtTheEnd(int locked, int cycles, float seconds)
    {
        // With 3 locked, AllButLast gives Range(2, 4), ids 2 to 5, and leaves 6, 7 and 8 to be
        // rolled.
        var g = GameHarness.GarageLevel(coins: 1500, unlocked: AllButLast(locked));
        g.Open();
        var page = g.Page(0);
        // LockedChar holds positions in the page's CharButtons, so they are turned into character
        // ids before being compared with the save or the event.
        var lockedIds = page.LockedChar.Select(k => page.CharButtons[k]!.CharId).ToList();
        Assert.Equal(locked, lockedIds.Count);

        g.Tap("RandomUnLockButton");
        var started = g.World.Time.FrameCount;
        var flashes = new List<int>();
        var frames = 0;
        // The limit of 600 frames is ten seconds at 60 a second. It ends the loop if no unlock
        // ever comes, and Single below then fails instead of the test hanging.
        while (g.GarageEvents("unlock").Count == 0 && frames++ < 600)
        {
            // A flash is noticed by its light pulse: the count is read on both sides of a single
            // frame, so a rise belongs to that frame.
            var before = g.Haptics("light");
            g.Frames(1);
            if (g.Haptics("light") > before)
            {
                // The button just flashed stands largest: the one before it has had a tenth of a second to settle.
                flashes.Add(lockedIds.MaxBy(id => g.Button(id).Transform.LocalScale.X));
            }

            // Half a second in, even the shortest roll of 1.45 seconds (87 frames) is still
            // running, so the coins must be untouched in every row.
            if (frames == 30)
            {
                Assert.Equal(1500, g.Store.GetInt(Keys.Coin));
            }
        }

        // The press itself gave the first light pulse, and the first flash came with it.
        var unlock = g.GarageEvents("unlock").Single();
        Assert.Equal(cycles, (int)unlock["cycles"]!);
        Assert.Equal(seconds, (float)(double)unlock["seconds"]!, 0.017f);
        // The measured frame count may differ by one frame from the seconds times 60, for example
        // 3.9 seconds is 234 frames. The 0.017 allowed above is the same single frame in seconds.
        Assert.Equal(seconds * 60f, g.World.Time.FrameCount - started, 1.01f);
        // The loop starts after the tap, so it misses the first flash and sees one fewer than the
        // cycles. The pulse total below counts them all plus the press: 20 cycles give 21.
        Assert.Equal(cycles - 1, flashes.Count);
        Assert.Equal(1 + cycles, g.Haptics("light"));
        // Zipping the list with itself shifted by one pairs each flash with the next, so no button
        // may flash twice running.
        Assert.All(flashes.Zip(flashes.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));

        var id = (int)unlock["id"]!;
        Assert.Contains(id, lockedIds);
        // The pick must also differ from the last flash, so with two locked it is the other of the
        // pair.
        Assert.NotEqual(flashes[^1], id);
        Assert.Equal(500, g.Store.GetInt(Keys.Coin));
        Assert.Equal(500, (int)unlock["coins"]!);
        Assert.Equal(1, g.Store.GetInt(Keys.Unlocked(id)));
        Assert.Equal(id, g.Store.GetInt(Keys.CharId));
        Assert.Equal(locked - 1, page.LockedChar.Count);
    }

    /// <summary>
    /// Ids 2 to 7 are unlocked, so 8 is the only possible pick and the result can be checked
    /// exactly. The coins match the price of 1000 and must end at zero, which also covers a player
    /// who can only just pay.
    /// </summary>
    [Fact]
    public void Roll_OneLockedCharacter_UnlocksSelectsAndChargesAtOnce_WithNoFlash()
    {
        var g = GameHarness.GarageLevel(coins: 1000, unlocked: AllButLast(1));
        var garage = g.Open();

        garage.unlockRandomColor();

        var unlock = g.GarageEvents("unlock").Single();
        Assert.Equal(8, (int)unlock["id"]!);
        Assert.Equal(0, (int)unlock["cycles"]!);
        Assert.Equal(0, g.Store.GetInt(Keys.Coin));
        Assert.Equal(8, g.Store.GetInt(Keys.CharId));
        // The method is called without a tap, so there is no press pulse, and zero proves that
        // nothing flashed.
        Assert.Equal(0, g.Haptics("light"));
        Assert.False(garage.disableScrolling);
    }

    [Fact]
    public void Unlock_SelectsTheNewCharacter_OnThePlayerAndInThePreview_AndFlashesItsButton()
    {
        var g = GameHarness.GarageLevel(coins: 1000, unlocked: AllButLast(2), selected: 3);
        var garage = g.Open();
        garage.unlockRandomColor();
        // Two locked characters roll for 1.45 seconds, so 1.6 seconds is past the unlock but soon
        // enough to find the flash still running.
        g.Seconds(1.6f);

        var id = (int)g.GarageEvents("unlock").Single()["id"]!;
        var player = g.World.FindWithTag("Player")!.GetComponent<CharChanger>()!;
        // The player's NormalChars starts at character 1, so an id is looked up at id - 1. The
        // preview's CharModelNormal below is indexed by the id itself.
        Assert.True(player.NormalChars[id - 1]!.ActiveSelf);
        Assert.False(player.NormalChars[3 - 1]!.ActiveSelf);
        Assert.True(garage.CharDisplayPanel!.CharModelNormal[id]!.ActiveSelf);
        Assert.Equal(id, garage.CharDisplayPanel.selectedChar);
        var button = g.Button(id);
        Assert.True(button.isUnlocked && button.isSelected);
        Assert.False(g.Button(3).isSelected);
        Assert.True(g.Tweens.IsTweening(ButtonControl.UnlockFlashId));
        Assert.Equal(1, g.Haptics("medium"));
    }

    /// <summary>
    /// The flash animates the button's colour, so stopping it is not enough: button 8 must also be
    /// put back to its plain unselected colour, not left at whatever shade the flash had reached.
    /// </summary>
    [Fact]
    public void Selecting_AnotherCharacter_StopsTheUnlockFlash()
    {
        var g = GameHarness.GarageLevel(coins: 1000, unlocked: AllButLast(1));
        var garage = g.Open();
        garage.unlockRandomColor();
        g.Frames(3);
        Assert.True(g.Tweens.IsTweening(ButtonControl.UnlockFlashId));

        g.Tap("CharButton4");

        Assert.False(g.Tweens.IsTweening(ButtonControl.UnlockFlashId));
        Assert.Equal(g.Button(8).UnselectedColor, g.Button(8).GetComponent<Image>()!.Color);
        Assert.Equal(g.Button(4).selectedColor, g.Button(4).GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Only 5 is unlocked besides the defaults. The locked button is tapped first, while the save,
    /// events and pulses are still untouched, so any effect of that tap would show.
    /// </summary>
    [Fact]
    public void Press_UnlockedCharacter_SelectsIt_AndALockedOneDoesNothing()
    {
        var g = GameHarness.GarageLevel(unlocked: [5]);
        var garage = g.Open();

        g.Tap("CharButton3");
        Assert.Equal(0, g.Store.GetInt(Keys.CharId));
        Assert.Empty(g.GarageEvents("select"));
        Assert.Equal(0, g.Haptics("light"));

        g.Tap("CharButton5");
        Assert.Equal(5, g.Store.GetInt(Keys.CharId));
        Assert.Equal("NormalChar", g.Store.GetString(Keys.CharType));
        Assert.Equal(5, (int)g.GarageEvents("select").Single()["id"]!);
        Assert.Equal(1, g.Haptics("light"));
        Assert.True(g.World.FindWithTag("Player")!.GetComponent<CharChanger>()!.NormalChars[4]!.ActiveSelf);
        Assert.Equal(5, garage.CharDisplayPanel!.selectedChar);
        Assert.True(g.Button(5).isSelected);
        Assert.False(g.Button(0).isSelected);

        // The selected one only answers with a pulse.
        g.Tap("CharButton5");
        // Single still holds after the second tap: choosing the character already selected logs no
        // new event, while the pulse count goes from 1 to 2.
        Assert.Single(g.GarageEvents("select"));
        Assert.Equal(2, g.Haptics("light"));
    }

    [Fact]
    public void Buttons_ShowTheirCharacterUnlockedOrAsALockedPicture_AndCharacterZeroIsAlwaysUnlocked()
    {
        var g = GameHarness.GarageLevel(unlocked: [12]);
        // The save is made to say that character 0 is locked, to prove that the button does not
        // depend on that entry.
        g.Store.SetInt(Keys.Unlocked(0), 0);
        g.Open();

        Assert.True(g.Button(0).isUnlocked);
        Assert.True(g.Button(0).isSelected);
        Assert.True(g.Button(0).UnlockedModel!.ActiveSelf);
        Assert.False(g.Button(0).LockedModel!.ActiveSelf);
        Assert.False(g.Button(2).UnlockedModel!.ActiveSelf);
        Assert.True(g.Button(2).LockedModel!.ActiveSelf);
        Assert.True(g.Button(12).isUnlocked);
        Assert.False(g.Button(12).isSelected);

        // Every picture shows its own character.
        var subjects = Enumerable.Range(0, CharacterModels.Count)
            .Select(id => g.Button(id).UnlockedModel!.GetComponentInChildren<ModelView>()!.Subject!.GetComponent<MeshFilter>()!.Mesh)
            .ToList();
        // Distinct catches two buttons sharing a picture, and the comparison after it catches
        // pictures in the wrong order. BuildMesh hands back one cached mesh per id, so the meshes
        // can be compared directly.
        Assert.Equal(CharacterModels.Count, subjects.Distinct().Count());
        Assert.Equal(
            Enumerable.Range(0, CharacterModels.Count).Select(CharacterModels.BuildMesh),
            subjects);
    }

    /// <summary>
    /// On a fresh save the first page can roll 2 to 8 only. Character 0 is already unlocked, and 1
    /// is left out because it is earned through the profile page, so a paid roll must not hand it
    /// out.
    /// </summary>
    [Fact]
    public void ProfilePageCharacter_IsNeverRolled_AndShowsItsBadgeUntilUnlocked()
    {
        var g = GameHarness.GarageLevel();
        g.Open();
        var page = g.Page(0);

        Assert.Equal([2, 3, 4, 5, 6, 7, 8], page.LockedChar);
        Assert.True(g.Button(1).isInstaButton);
        Assert.True(g.Button(1).VideoAndInstaDisplay!.ActiveSelf);
        Assert.All(new[] { 0, 2, 9 }, id => Assert.False(g.Button(id).isInstaButton));
    }

    /// <summary>
    /// The save changes within the tap, while the button's look follows about half a second later.
    /// The badge is therefore checked twice, still shown right after the tap and gone after 0.55
    /// seconds.
    /// </summary>
    [Fact]
    public void ProfilePageCharacter_Online_OpensThePublishersPageAndUnlocksIt()
    {
        var g = GameHarness.GarageLevel();
        g.Open();

        g.Tap("CharButton1");

        Assert.Equal([g.Platform.Identifiers.PublisherProfilePage], g.Browser.Opened);
        Assert.Equal(1, g.Store.GetInt(Keys.Unlocked(1)));
        Assert.Equal(1, g.Store.GetInt(Keys.CharId));
        Assert.Equal(0, g.Haptics("light"));
        var unlock = g.GarageEvents("unlock").Single();
        Assert.Equal(1, (int)unlock["id"]!);
        Assert.Equal(true, unlock["profilePage"]);

        // Half a second later the buttons are repainted and the new one flashes.
        Assert.True(g.Button(1).VideoAndInstaDisplay!.ActiveSelf);
        g.Seconds(0.55f);
        Assert.False(g.Button(1).VideoAndInstaDisplay!.ActiveSelf);
        Assert.True(g.Button(1).isSelected);
        Assert.True(g.Tweens.IsTweening(ButtonControl.UnlockFlashId));
        Assert.DoesNotContain(1, g.Page(0).LockedChar);
    }

    /// <summary>
    /// The wait of 0.6 seconds runs past the half-second delay of the online case, so an unlock
    /// that merely came late would be caught too.
    /// </summary>
    [Fact]
    public void ProfilePageCharacter_Offline_DoesNothing()
    {
        var g = GameHarness.GarageLevel(network: NetworkReachability.NotReachable);
        g.Open();

        g.Tap("CharButton1");
        g.Seconds(0.6f);

        Assert.Empty(g.Browser.Opened);
        Assert.Equal(0, g.Store.GetInt(Keys.Unlocked(1)));
        Assert.Equal(0, g.Store.GetInt(Keys.CharId));
        Assert.False(g.Button(1).isUnlocked);
        Assert.Empty(g.GarageEvents("unlock"));
    }

    /// <summary>
    /// Button 4 is locked on this save, so the feedback is shown to work whether or not the press
    /// would select anything.
    /// </summary>
    [Fact]
    public void PressFeedback_ShrinksTheButtonWhileHeld()
    {
        var g = GameHarness.GarageLevel();
        g.Open();
        var button = g.Button(4);
        var center = button.GetComponent<RectTransform>()!.ScreenCenter;

        // The pointer is placed before it is pressed, so that the press begins on the button. A
        // frame must run after each change for the button to react to it.
        g.World.Input.SetPointerPosition(center);
        g.World.Input.SetPointerHeld(true);
        g.Frames(1);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 4);
        g.World.Input.SetPointerHeld(false);
        g.Frames(1);
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
    }
}
