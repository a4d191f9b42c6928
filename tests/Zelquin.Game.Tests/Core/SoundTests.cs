/*
 * Checks which sound effects the game asks for, by putting a recording ISoundEffects in place of
 * the real one. Level loads level 1 with a stored audio setting, and PlaySomeOfTheGame sets off
 * button, coin, unlock and run-start effects. The tests then compare the recorded names with the
 * traced sound events.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Services;

public sealed class SoundTests
{
    private sealed class RecordingSounds : ISoundEffects
    {
        public List<string> Played { get; } = new();

        public void Play(string effect) => Played.Add(effect);
    }

    private static (GameHarness Game, RecordingSounds Sounds) Level(int audio)
    {
        var sounds = new RecordingSounds();
        var game = new GameHarness(LocalPlatform.InMemory(sound: sounds));
        game.Store.SetInt("CurrentLevel", 1);
        // 0 turns the sound on and 1 turns it off, so a missing key that reads as 0 means on.
        game.Store.SetInt("Audio", audio);
        game.World.LoadScene(1);
        game.Frames(2);
        return (game, sounds);
    }

    private static void PlaySomeOfTheGame(GameHarness game)
    {
        game.World.FindByName("SettingsButton")!.GetComponent<Button>()!.Click();
        game.World.FindByName("RewardsButton")!.GetComponent<Button>()!.Click();
        game.Seconds(2f);
        // Writing the key is enough to sound the unlock; no garage screen is involved.
        game.Store.SetInt("NormalChar5", 1);
        CanvasControl.Instance!.OnTouchDetected(true);
        game.Seconds(0.5f);
    }

    [Fact]
    public void AudioOn_PlaysAndTracesEachEffect()
    {
        var (game, sounds) = Level(0);
        PlaySomeOfTheGame(game);

        Assert.Contains("button", sounds.Played);
        Assert.Contains("coin", sounds.Played);
        Assert.Contains("unlock", sounds.Played);
        Assert.Contains("runStart", sounds.Played);
        // Compares order and repeats too, so each played effect has exactly one trace event.
        Assert.Equal(sounds.Played, game.Events.Where(e => e.Name == "sound").Select(e => (string)e["name"]!));
    }

    [Fact]
    public void AudioOff_PlaysNoSoundAtAll()
    {
        var (game, sounds) = Level(1);
        PlaySomeOfTheGame(game);

        Assert.Empty(sounds.Played);
        Assert.DoesNotContain(game.Events, e => e.Name == "sound");
    }

    [Fact]
    public void Unlock_SoundsOnlyWhenACharacterBecomesUnlocked()
    {
        var (game, sounds) = Level(0);
        game.Store.SetInt("NormalChar0", 1);
        game.Store.SetInt("NormalChar3", 1);
        game.Store.SetInt("NormalChar3", 1);
        game.Store.SetInt("NormalChar17", 0);

        // One sound from four writes: character 0 makes none, 3 sounds on its first write but not
        // on the repeat, and writing 0 for 17 unlocks nothing.
        Assert.Equal(["unlock"], sounds.Played);
    }
}
