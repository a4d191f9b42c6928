/*
 * Picks one theme index from the stored level and applies it to the scene in two steps.
 * OnPublished fixes the index and dresses the water, trail and particles, then OnFirstFrame uses
 * that same index for the progress bar. A scene object that is absent is skipped.
 */
namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

/// <summary>Gives consecutive levels a rotating colour theme: the water, the trail, the movement particles and the progress bar.</summary>
public sealed class LevelManager : SceneController<LevelManager>
{
    public Color[] waterColor = new Color[5];
    public PathFollower? player;
    public Material[] trailRendererMaterial = new Material[5];
    public Color[] particleColor = new Color[5];
    /// <summary>
    /// Must be above zero and no larger than the colour and material arrays, because the index runs
    /// from 0 to modulo − 1.
    /// </summary>
    public int modulo = 5;
    public Color[] fillBarColor = new Color[5];
    public SceneObject? waters;

    /// <summary>The theme of the stored level: (level − 1) mod the number of themes.</summary>
    public int ThemeIndex
    {
        get
        {
            var k = (World.Store.GetInt(Keys.CurrentLevel) - 1) % modulo;
            // A C# remainder keeps the sign of the left side: level 6 gives 0, while level 0 gives
            // −1, which becomes 4.
            return k < 0 ? k + modulo : k;
        }
    }

    private int theme;

    protected override void OnPublished()
    {
        theme = ThemeIndex;
        if (waters is not null && theme < waters.Transform.ChildCount)
        {
            waters.Transform.GetChild(theme).Owner.SetActive(true);
        }

        var trail = player?.TrailRendererObject?.GetComponent<TrailRenderer>();
        if (trail is not null && trailRendererMaterial[theme] is { } material)
        {
            trail.Material = material;
        }

        if (player?.MoveParticle is { } particles)
        {
            particles.StartColor = particleColor[theme];
        }
    }

    protected override void OnFirstFrame()
    {
        var bar = CanvasControl.Instance?.fillbar;
        if (bar is not null)
        {
            bar.Color = fillBarColor[theme];
        }
    }
}
