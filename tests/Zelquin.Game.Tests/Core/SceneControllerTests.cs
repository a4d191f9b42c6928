/*
 * Checks which object a SceneController type hands out as its Instance while scenes load and
 * objects are destroyed. A small TestController logs each publishing and withdrawal, so the first
 * test can check their order as well as the result. The last test repeats the check on the game's
 * own controllers across a change of level, opening the garage in both levels because its
 * controllers have no Instance before that.
 */
namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Menu;
using Zelquin.Game.Rewards;

public sealed class SceneControllerTests
{
    [Fact]
    public void Instance_FollowsTheLoadedScene_AndIsNullOnceASceneWithoutOneIsLoaded()
    {
        var game = new GameHarness(scenes:
        [
            new SceneDefinition("with", w => w.CreateObject("controller").AddComponent<TestController>()),
            new SceneDefinition("again", w => w.CreateObject("controller").AddComponent<TestController>()),
            new SceneDefinition("without", _ => { }),
        ]);
        game.Boot();
        game.Frames(1);
        // Held on to across the load, so the old controller can be compared with the new one and
        // seen to be destroyed.
        var first = TestController.Instance;
        Assert.NotNull(first);

        game.World.LoadScene(1);
        game.Frames(1);
        var second = TestController.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);

        game.World.LoadScene(2);
        game.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Null(TestController.Instance);
        // The old controller withdraws before the new one publishes; the other way round, the late
        // withdrawal could clear the newcomer's place.
        Assert.Equal(["published", "withdrawn", "published", "withdrawn"], TestController.Steps(game.World));
    }

    [Fact]
    public void OlderController_DestroyedAfterANewerOneIsPublished_LeavesTheNewerOne()
    {
        var game = new GameHarness(scenes: [new SceneDefinition("one", _ => { })]);
        game.Boot();
        game.Frames(1);
        var older = game.World.CreateObject("older").AddComponent<TestController>();
        var newer = game.World.CreateObject("newer").AddComponent<TestController>();
        game.Frames(1);
        // With two alive in one scene, the one published last is the Instance.
        Assert.Same(newer, TestController.Instance);

        // Destroying the older one must not empty the Instance, since it no longer holds that
        // place.
        game.World.Destroy(older.SceneObject);
        game.Frames(1);
        Assert.Same(newer, TestController.Instance);
    }

    [Fact]
    public void LevelControllers_NextLevelLoaded_AreTheNewScenesAndTheOldOnesAreGone()
    {
        var game = new GameHarness();
        game.Boot();
        game.Frames(3);
        OpenGarage(game);
        var before = Controllers();
        Assert.All(before, c => Assert.NotNull(c));

        game.World.LoadScene(2);
        game.Frames(2);
        OpenGarage(game);
        var after = Controllers();
        // Controllers() lists the types in a fixed order, so the same index compares the same type
        // before and after.
        for (var i = 0; i < before.Length; i++)
        {
            Assert.NotNull(after[i]);
            Assert.NotSame(before[i], after[i]);
            Assert.True(before[i]!.IsDestroyed, before[i]!.GetType().Name);
            Assert.False(after[i]!.IsDestroyed, after[i]!.GetType().Name);
        }
    }

    // The garage and its preview are created closed, and publish themselves when it first opens.
    private static void OpenGarage(GameHarness game)
    {
        HomePanelControl.Instance!.OnCharSelectButtonPressed();
        game.Frames(2);
    }

    private static Component?[] Controllers() =>
    [
        CanvasControl.Instance, HomePanelControl.Instance, GameOverPanelControl.Instance, GarageControl.Instance,
        CharDisplayPanelControl.Instance, LevelManager.Instance,
    ];

    public sealed class TestController : SceneController<TestController>
    {
        /// <summary>
        /// The log lives in the world's registry, not in the controller, so it outlasts the scenes
        /// and isn't shared between worlds.
        /// </summary>
        public static List<string> Steps(World world) => world.Registry.Get<StepLog>().Steps;

        protected override void OnPublished() => Steps(World).Add("published");

        protected override void OnWithdrawn() => Steps(World).Add("withdrawn");

        private sealed class StepLog
        {
            public List<string> Steps { get; } = new();
        }
    }
}
