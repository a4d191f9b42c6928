using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>The level-end panel. For now it leaves the level at once: a completed level goes on to the next,
/// a failed one restarts.</summary>
public sealed class GameOverPanelControl : Component
{
    public static GameOverPanelControl? Instance;

    protected override void OnCreate() => Instance = this;

    public void OpenPanel(bool completed)
    {
        SceneObject.SetActive(true);
        World.Trace.Record("panel", "name", SceneObject.Name, "open", true);
        CanvasControl.Instance?.ReloadGame();
    }

    public void ClosePanel()
    {
        World.Trace.Record("panel", "name", SceneObject.Name, "open", false);
    }
}
