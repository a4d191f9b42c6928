namespace Zelquin.Game.Core;

using System.Globalization;
using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Garage;
using Zelquin.Game.Menu;
using Zelquin.Game.Rewards;
using Zelquin.Game.Services;
using Zelquin.Game.World;

/// <summary>
/// The level's screen controller: the level number and progress bar, the touch state that drives the player,
/// the home and level-end panels, the reload of the level behind a fade, and the second chance.
/// </summary>
public sealed class CanvasControl : SceneController<CanvasControl>
{
    public Image? fillbar;
    public Text? currentLevelText;
    public bool levelOver;
    public RectTransform? TopPanel;
    public RectTransform? TopPanelMain;
    public HomePanelControl? HomePanel;
    public GameOverPanelControl? GameOverPanel;
    public bool TouchDetected;
    public GarageControl? CharSelect;
    public SceneObject? DeadEnemy;
    public SceneObject? Player;
    public bool GameBegan;
    public float distanceTravelledAtDeath;
    public Image? OverLayImage;

    protected override void OnPublished()
    {
        if (currentLevelText is not null)
        {
            currentLevelText.Value = "LEVEL " + World.Store.GetInt(Keys.CurrentLevel).ToString(CultureInfo.InvariantCulture);
        }

        if ((float)World.Screen.Height / World.Screen.Width >= 1.9f && TopPanel is not null)
        {
            TopPanel.AnchoredPosition = new Vector2(0, -200);
        }

        World.Store.SetInt(Keys.Unlocked(0), 1);
        Player = World.FindWithTag("Player");
        var sdk = SDKManager.Instance;
        if (sdk.LevelComplete && OverLayImage is not null)
        {
            var overlay = OverLayImage;
            overlay.SceneObject.SetActive(true);
            overlay.Color = overlay.Color.WithAlpha(1f);
            Tween.Fade(overlay, 0f, 0.25f).OnComplete(() => overlay.SceneObject.SetActive(false));
        }

        sdk.LevelComplete = false;
    }

    protected override void OnEnabled()
    {
        HomePanel?.OpenPanel();
        GameOverPanel?.ClosePanel();
        if (CharSelect is not null)
        {
            CharSelect.Transform.LocalScale = new Vector3(1.25f);
        }
    }

    /// <summary>The level's touch surface: true when a touch starts, false when it ends.</summary>
    public void OnTouchDetected(bool MouseDown) => TouchDetected = MouseDown;

    /// <summary>
    /// What the player's touches on the level's touch surface mean: holding to run, or in the hold-free control mode
    /// each touch that starts flips between running and slowing down (the end of a touch does nothing). The autoplay
    /// holds and releases through <see cref="OnTouchDetected"/> itself, in either mode.
    /// </summary>
    public void OnPlayerTouch(bool down)
    {
        if (!PlaySettings.ToggleControl(World))
        {
            OnTouchDetected(down);
        }
        else if (down)
        {
            OnTouchDetected(!TouchDetected);
        }
    }

    /// <summary>The first touch of a run: starts the play clock and closes the home panel, once per run.</summary>
    public void GameStarted()
    {
        if (GameBegan)
        {
            return;
        }

        GameBegan = true;
        TimerManager.Instance.recordTime();
        HomePanel?.ClosePanel();
    }

    /// <summary>Opens the level-end panel in its completed or failed form.</summary>
    public void OpenRestartButton()
    {
        SDKManager.Instance.LevelComplete = levelOver;
        if (GameOverPanel is not null)
        {
            GameOverPanel.OpenPanel(levelOver);
        }
        else
        {
            ReloadGame();
        }
    }

    /// <summary>Leaves the level: straight away after a failure, behind a 0.25 s fade after a completed level.</summary>
    public void ReloadGame()
    {
        if (!SDKManager.Instance.LevelComplete || OverLayImage is null)
        {
            ReloadActivity();
            return;
        }

        var overlay = OverLayImage;
        overlay.Color = overlay.Color.WithAlpha(0f);
        overlay.SceneObject.SetActive(true);
        Tween.Fade(overlay, 1f, 0.25f).OnComplete(ReloadActivity);
    }

    /// <summary>Counts the run and loads the scene of the stored level.</summary>
    public void ReloadActivity()
    {
        var n = World.Store.GetInt(Keys.TotalGamesPlayed) + 1;
        World.Store.SetInt(Keys.TotalGamesPlayed, n);
        if (n >= 1 && n % 10 == 0)
        {
            World.Trace.Record("reviewRequest", "gamesPlayed", n);
            RatePopUpAndroid.Instance.RequestStoreReview();
        }

        World.LoadScene(LevelScenes.SceneForLevel(World.Store.GetInt(Keys.CurrentLevel), World.SceneCount));
    }

    /// <summary>Undoes the death: debris gone, the killer and its companions hidden, the player back on the road.</summary>
    public void GiveSecondChance()
    {
        GameBegan = false;
        if (PlaySettings.ToggleControl(World))
        {
            // Back on the road the runner waits for a tap, as a player who holds starts by pressing again.
            TouchDetected = false;
        }

        DeadEnemy?.SetActive(false);
        foreach (var cube in World.FindAllWithTag("DestroyCube"))
        {
            World.Destroy(cube);
        }

        var companions = DeadEnemy?.GetComponent<ComplimentaryEnemy>();
        if (companions is not null)
        {
            foreach (var companion in companions.ComplimentaryEnemies)
            {
                companion?.SetActive(false);
            }
        }

        Player ??= World.FindWithTag("Player");
        if (Player is not null)
        {
            Player.GetComponent<CharChanger>()?.ChangeChar();
            var box = Player.GetComponent<BoxCollider>();
            if (box is not null)
            {
                box.Enabled = true;
            }

            var body = Player.GetComponent<RigidBody>();
            if (body is not null)
            {
                body.IsKinematic = false;
            }
        }

        PathFollower.GameOver = false;
        PathFollower.levelOver = false;
        if (GameOverPanel is not null)
        {
            GameOverPanel.ClosePanel();
            GameOverPanel.SceneObject.SetActive(false);
        }
    }
}
