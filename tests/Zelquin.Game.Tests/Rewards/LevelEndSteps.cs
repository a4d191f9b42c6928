namespace Zelquin.Game.Tests;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;
using Zelquin.Services.Ads;

/// <summary>The level end's steps of the harness: a level whose run the test ends, completed or failed, and the panel that opens.</summary>
internal static class LevelEndSteps
{
    extension(GameHarness game)
    {
        /// <summary>A built level on <paramref name="currentLevel"/> over the fake ad network, or over <paramref name="network"/> when given (started by the controller as usual).</summary>
        public static GameHarness LevelEnd(
            int currentLevel = 2, bool rewardedReady = false, bool interstitialReady = false, int width = 540, int height = 960, int coins = 0,
            LocalAdNetwork? network = null) => GameHarness.Level(new GameSetup
            {
                Width = width,
                Height = height,
                Ads = (IAdNetwork?)network ?? new FakeAds { IsRewardedReady = rewardedReady, IsInterstitialReady = interstitialReady },
                Save = store =>
                {
                    store.SetInt(Keys.CurrentLevel, currentLevel);
                    store.SetInt(Keys.Coin, coins);
                },
            });

        public GameOverPanelControl Panel => GameOverPanelControl.Instance!;

        public CashDisplay TopDisplay => game.Panel.TopCoinDisplay!.GetComponent<CashDisplay>()!;

        public CashDisplay BoxDisplay => game.Panel.coinPanel!.GetComponent<CashDisplay>()!;

        /// <summary>The run reached the end of a completed level: the panel opens in its completed form.</summary>
        public void Complete()
        {
            game.Canvas.levelOver = true;
            game.Canvas.OpenRestartButton();
        }

        /// <summary>The run failed with the progress bar at <paramref name="fill"/>, <paramref name="distance"/> units along the road: the panel opens in its failed form.</summary>
        public void Fail(float fill, float distance = 0f)
        {
            game.Canvas.fillbar!.FillAmount = fill;
            game.Canvas.distanceTravelledAtDeath = distance;
            game.Canvas.OpenRestartButton();
        }

        /// <summary>The coins flying under the panel now, in the order they were made.</summary>
        public List<SceneObject> FlyingCoins() =>
            game.Panel.Transform.Children.Select(c => c.Owner).Where(o => o.Name == "CoinPrefab" && !o.IsDestroyed).ToList();
    }
}
