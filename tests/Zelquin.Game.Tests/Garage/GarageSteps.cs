namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;

/// <summary>The garage's steps of the harness: a level over a save the test fills in, its garage opened, swiped and tapped like a finger.</summary>
internal static class GarageSteps
{
    extension(GameHarness game)
    {
        /// <summary>A built level on level 2 with the given coins, selection and unlocked characters.</summary>
        public static GameHarness GarageLevel(
            int coins = 0, int selected = 0, string charType = "NormalChar", int[]? unlocked = null, bool rewardedReady = false,
            int width = 540, int height = 960, bool vibration = true, NetworkReachability network = NetworkReachability.ViaLocalAreaNetwork,
            int seed = 1) => GameHarness.Level(new GameSetup
            {
                Width = width,
                Height = height,
                Seed = seed,
                Reachability = network,
                Ads = new FakeAds { IsRewardedReady = rewardedReady },
                Save = store =>
                {
                    store.SetInt(Keys.CurrentLevel, 2);
                    store.SetInt(Keys.Coin, coins);
                    store.SetString(Keys.CharType, charType);
                    store.SetInt(Keys.CharId, selected);
                    store.SetInt(Keys.Vibration, vibration ? 0 : 1);
                    foreach (var id in unlocked ?? [])
                    {
                        store.SetInt(Keys.Unlocked(id), 1);
                    }
                },
            });

        /// <summary>The garage; null until it has been opened once.</summary>
        public GarageControl? Garage => GarageControl.Instance;

        public RandomUnlockButtonControl RandomButton => game.Find("RandomUnLockButton").GetComponent<RandomUnlockButtonControl>()!;

        public RewardedVideoButtonControl VideoButton => game.Find("CashRewardedButton").GetComponent<RewardedVideoButtonControl>()!;

        public SubGarageControl Page(int index) => game.Garage!.SubPanels[index].GetComponent<SubGarageControl>()!;

        public ButtonControl Button(int id) => game.Find("CharButton" + id).GetComponent<ButtonControl>()!;

        /// <summary>Opens the garage the way the home panel's character button does, and lets its opening run.</summary>
        public GarageControl Open(float seconds = 0.5f)
        {
            game.Canvas.HomePanel!.OnCharSelectButtonPressed();
            game.Seconds(seconds);
            return game.Garage!;
        }

        /// <summary>
        /// A finger put down in the middle of the pages, moved <paramref name="dx"/> pixels sideways evenly over
        /// <paramref name="frames"/> frames and lifted in the frame after.
        /// </summary>
        public void Swipe(float dx, int frames, float dy = 0f) =>
            game.Drag(game.Garage!.SR!.GetComponent<RectTransform>()!.ScreenCenter, new Vector2(dx, dy), frames);

        public List<TraceEvent> GarageEvents(string action) =>
            game.Events.Where(e => e.Name == "garage" && (string?)e["action"] == action).ToList();

        /// <summary>Scene loads after the level was first loaded (a garage never moves the game on).</summary>
        public IEnumerable<int> LoadedScenesAfterStart() => game.LoadedScenes().Skip(1);
    }
}
