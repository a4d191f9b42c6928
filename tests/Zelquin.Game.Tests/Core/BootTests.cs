/*
 * Checks the start of the game: which scene a level number maps to, how missing or invalid save
 * data is repaired, and when the boot scene asks for the level to load. Most tests prepare the
 * store of a GameHarness, call Boot and run a few frames before reading the store or the active
 * scene. The timing tests use a build whose only scene is the boot scene, so the level request
 * fails and leaves a log message that can be counted.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Services;
using Zelquin.Services.Ads;

public sealed class BootTests
{
    /// <summary>
    /// With 31 scenes, index 0 is the boot scene and 1 to 30 are levels. Past 30 the scene is 6 +
    /// (level - 31) % 25; level 1000 gives 969 % 25 = 19, so scene 25.
    /// </summary>
    [Theory]
    // Levels up to the last scene play their own scene.
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(30, 30)]
    // Later levels cycle through scenes 6 to 30.
    [InlineData(31, 6)]
    [InlineData(49, 24)]
    [InlineData(50, 25)]
    [InlineData(55, 30)]
    [InlineData(56, 6)]
    [InlineData(80, 30)]
    [InlineData(81, 6)]
    [InlineData(1000, 25)]
    public void SceneForLevel_WithThirtyOneScenes_CyclesThroughSixToThirty(int level, int scene)
    {
        Assert.Equal(scene, LevelScenes.SceneForLevel(level, 31));
    }

    /// <summary>
    /// Levels 31 to 399 cover more than fourteen full cycles of 25, so a slip at either end of the
    /// cycle would show.
    /// </summary>
    [Fact]
    public void SceneForLevel_PastTheLastScene_NeverPicksTheTeachingScenes()
    {
        for (var level = 31; level < 400; level++)
        {
            var scene = LevelScenes.SceneForLevel(level, 31);
            Assert.InRange(scene, 6, 30);
            Assert.Equal(6 + ((level - 31) % 25), scene);
        }
    }

    [Fact]
    public void Boot_FreshInstall_SeedsLevelOneAndCharacterZeroThenLoadsSceneOne()
    {
        var game = new GameHarness();
        game.Boot();
        // Booting goes through scene 0 before the level's scene, so a few frames pass before the
        // list of loaded scenes is read.
        game.Frames(3);

        Assert.Equal(1, game.Store.GetInt("CurrentLevel"));
        Assert.Equal("NormalChar", game.Store.GetString("CharType"));
        Assert.Equal(0, game.Store.GetInt("CharId"));
        Assert.Equal(1, game.Store.GetInt("NormalChar0"));
        Assert.Equal(0, game.Store.GetInt("Coin"));
        // A fresh start must not write the consent key; its absence is what is checked, not a
        // value of 0.
        Assert.False(game.Store.HasKey("isGDPRVerified"));
        Assert.Equal([0, 1], game.LoadedScenes());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Boot_LevelZeroOrBelow_StartsAsAFreshInstall(int stored)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", stored);
        // A leftover character id shows that an invalid level resets the character as well, not
        // just the level.
        game.Store.SetInt("CharId", 7);
        game.Boot();
        game.Frames(3);

        Assert.Equal(1, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(0, game.Store.GetInt("CharId"));
        Assert.Equal(1, game.World.ActiveSceneIndex);
    }

    [Theory]
    [InlineData(31, 6)]
    [InlineData(49, 24)]
    [InlineData(55, 30)]
    [InlineData(56, 6)]
    [InlineData(30, 30)]
    public void Boot_StoredLevel_LoadsItsScene(int level, int scene)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetInt("CharId", 4);
        game.Boot();
        game.Frames(3);

        Assert.Equal(scene, game.World.ActiveSceneIndex);
        // Only the scene index wraps. The stored level keeps its real number, so level 56 plays
        // scene 6 but remains 56 in the save, and the chosen character is left alone.
        Assert.Equal(level, game.Store.GetInt("CurrentLevel"));
        Assert.Equal(4, game.Store.GetInt("CharId"));
    }

    [Theory]
    // As "prefs set CurrentLevel 5" leaves it: no character at all.
    [InlineData(null)]
    // An older build wrote the type but not the id.
    [InlineData("NormalChar")]
    public void Boot_SaveWithoutCharId_RunsAsTheBallAndTheGarageSelectsIt(string? charType)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 5);
        // Null leaves the key out entirely, which is a different case from storing an empty
        // string.
        if (charType is not null)
        {
            game.Store.SetString("CharType", charType);
        }

        game.Boot();
        game.Frames(3);

        Assert.Equal("NormalChar", game.Store.GetString("CharType"));
        Assert.Equal(0, game.Store.GetInt("CharId"));
        // Repairing the save is not enough on its own: the player in the level and the garage
        // button must both act on the repaired id.
        var player = game.World.FindComponent<CharChanger>()!;
        Assert.True(player.FirstChar!.GetComponent<MeshRenderer>()!.Enabled, "the ball is on the road");
        game.Canvas.HomePanel!.OnCharSelectButtonPressed();
        game.Seconds(0.5f);
        Assert.True(game.Find("CharButton0").GetComponent<ButtonControl>()!.isSelected, "the garage shows the ball selected");
    }

    [Fact]
    public void Boot_DeletedUnlockOfCharacterZero_IsWrittenAgain()
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", 3);
        // The level is valid, so this is not a fresh install; the unlock has to be restored on an
        // ordinary boot too.
        game.Store.DeleteKey("NormalChar0");
        game.Boot();
        game.Frames(1);

        Assert.Equal(1, game.Store.GetInt("NormalChar0"));
    }

    [Fact]
    public void Boot_HidesTheThreeSplashImages()
    {
        StartSceneControl? control = null;
        var scenes = new[]
        {
            new SceneDefinition("boot", w =>
            {
                // The scene builder runs when scene 0 loads and hands the component out through
                // the captured variable, with three plain objects standing as its splash images.
                control = w.CreateObject("boot").AddComponent<StartSceneControl>();
                control.splash_iPhoneX = w.CreateObject("a");
                control.splash_iPhone = w.CreateObject("b");
                control.splash_iPad = w.CreateObject("c");
            }),
        };
        var game = new GameHarness(scenes: Pad(scenes));
        game.Boot();
        game.Frames(1);

        Assert.False(control!.splash_iPhoneX!.ActiveSelf);
        Assert.False(control.splash_iPhone!.ActiveSelf);
        Assert.False(control.splash_iPad!.ActiveSelf);
    }

    [Fact]
    public void LoadLevel_CancelsTheBootScenesPendingCalls()
    {
        StartSceneControl? control = null;
        // Padding to 31 scenes gives the requested level a scene to load, unlike the one-scene
        // builds below.
        var scenes = Pad([new SceneDefinition("boot", w => control = w.CreateObject("boot").AddComponent<StartSceneControl>())]);
        var game = new GameHarness(scenes: scenes);
        game.Boot();
        game.Frames(1);
        // Without this check the last assertion could pass simply because nothing had ever been
        // scheduled.
        Assert.True(control!.HasPendingCalls(), "enabling the boot scene schedules a second load");

        control.LoadLevel();

        Assert.False(control.HasPendingCalls());
    }

    [Theory]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, 4f)]
    [InlineData(NetworkReachability.NotReachable, 1f)]
    public void Boot_WhileStillShown_AsksForTheLevelAgainAfterItsDelay(NetworkReachability network, float delay)
    {
        // A boot scene that lingers (its level request is refused here by a build with only one scene) repeats
        // the request after 4 s online or 1 s offline.
        var platform = LocalPlatform.InMemory(network);
        var scenes = new[] { new SceneDefinition("boot", w => w.CreateObject("boot").AddComponent<StartSceneControl>()) };
        var game = new GameHarness(platform, scenes);
        var errors = new List<string>();
        // The listener is attached before Boot so that the first refused request is included in
        // the starting count.
        game.World.Log.Written += (_, m) => errors.Add(m);
        game.Boot();
        game.Frames(1);
        var requestsAtStart = errors.Count;

        // The window is narrow on both sides: online, nothing new may appear by 3.95 s and exactly
        // one message must have come by 4.05 s. Offline the limits are 0.95 s and 1.05 s.
        game.Seconds(delay - 0.05f);
        Assert.Equal(requestsAtStart, errors.Count);
        game.Seconds(0.1f);
        Assert.Equal(requestsAtStart + 1, errors.Count);
    }

    [Fact]
    public void Boot_AdNetworkInitialised_AsksForTheLevelOneSecondLater()
    {
        var platform = LocalPlatform.InMemory();
        var ads = (LocalAdNetwork)platform.Ads;
        // The key is set before Initialize is called, so initialisation can complete and trigger
        // the level request.
        ads.SetSdkKey(TestIds.Key);
        var scenes = new[] { new SceneDefinition("boot", w => w.CreateObject("boot").AddComponent<StartSceneControl>()) };
        var game = new GameHarness(platform, scenes);
        var requests = new List<string>();
        game.World.Log.Written += (_, m) => requests.Add(m);
        game.Boot();
        game.Frames(2);
        // Counted after boot, so the boot scene's own first request is not mistaken for the one
        // caused by the ad network.
        var before = requests.Count;

        ads.Initialize();
        // Initialisation itself takes StartDelay, and the one-second wait starts after that. The
        // check stops 0.05 s short of the sum, then steps 0.05 s past it.
        game.Seconds(ads.StartDelay + 0.95f);
        Assert.Equal(before, requests.Count);
        game.Seconds(0.1f);
        Assert.Equal(before + 1, requests.Count);
    }

    /// <summary>
    /// Keeps the given scenes at the front, so their indices do not change, and fills the rest up
    /// to 31 with scenes that build nothing. More than 31 given scenes would make CopyTo throw.
    /// </summary>
    private static SceneDefinition[] Pad(SceneDefinition[] first)
    {
        var all = new SceneDefinition[31];
        first.CopyTo(all, 0);
        for (var i = first.Length; i < all.Length; i++)
        {
            all[i] = new SceneDefinition("empty" + i, _ => { });
        }

        return all;
    }
}
