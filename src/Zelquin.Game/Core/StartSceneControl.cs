namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;

/// <summary>The boot scene: seeds a fresh install and loads the scene of the current level.</summary>
public sealed class StartSceneControl : Component
{
    public int currentLevelNum = 1;
    public bool isTabletDevice;
    public SceneObject? splash_iPhoneX;
    public SceneObject? splash_iPhone;
    public SceneObject? splash_iPad;

    private Action<AdNetworkConfiguration>? initializedHandler;

    protected override void OnCreate()
    {
        var store = World.Store;
        if (store.GetInt(Keys.CurrentLevel) <= 0)
        {
            store.SetInt(Keys.CurrentLevel, 1);
            store.SetString(Keys.CharType, "NormalChar");
            store.SetInt(Keys.CharId, 0);
            store.SetInt(Keys.Unlocked(0), 1);
        }

        // A save written by hand or by an older build may name no character: the player runs as the ball.
        if (!store.HasKey(Keys.CharId) || string.IsNullOrEmpty(store.GetString(Keys.CharType)))
        {
            store.SetString(Keys.CharType, "NormalChar");
            store.SetInt(Keys.CharId, store.HasKey(Keys.CharId) ? store.GetInt(Keys.CharId) : 0);
        }

        store.SetInt(Keys.Unlocked(0), 1);
        splash_iPhoneX?.SetActive(false);
        splash_iPhone?.SetActive(false);
        splash_iPad?.SetActive(false);
        LoadLevel();
    }

    protected override void OnEnabled() => CallLater(nameof(LoadLevel), isInternetAvailable() ? 4f : 1f);

    protected override void OnFirstFrame()
    {
        initializedHandler = OnAdSdkInitialized;
        World.Platform.Ads.Initialized += initializedHandler;
    }

    protected override void OnDestroyed()
    {
        if (initializedHandler is not null)
        {
            World.Platform.Ads.Initialized -= initializedHandler;
        }
    }

    /// <summary>Cancels this component's pending calls and loads the scene of the stored level.</summary>
    public void LoadLevel()
    {
        CancelCalls();
        var level = World.Store.GetInt(Keys.CurrentLevel);
        World.LoadScene(LevelScenes.SceneForLevel(level, World.SceneCount));
    }

    public void OnAdSdkInitialized(AdNetworkConfiguration configuration) => CallLater(nameof(LoadLevel), 1f);

    public bool isInternetAvailable()
    {
        var reachability = World.Platform.Network.Reachability;
        return reachability is NetworkReachability.ViaCarrierData or NetworkReachability.ViaLocalAreaNetwork;
    }
}
