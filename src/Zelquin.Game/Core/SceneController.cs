namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;

/// <summary>
/// Base of the per-scene controllers (the canvas, its panels, the garage, the level's theme): one per scene, found
/// through <see cref="Instance"/>. A controller publishes itself in its world's registry when it is created, so the
/// newest scene's controller is the one found, and clears its entry when it is destroyed unless a newer one has
/// taken it. Nothing else sets the entry: a test that wants another controller creates one in its world.
/// </summary>
public abstract class SceneController<T> : Component
    where T : SceneController<T>
{
    /// <summary>The controller of the current world's scene, or null when the scene has none.</summary>
    public static T? Instance => World.Current?.Registry.Find<T>();

    protected sealed override void OnCreate()
    {
        World.Registry.Set((T)this);
        OnPublished();
    }

    protected sealed override void OnDestroyed()
    {
        World.Registry.Clear((T)this);
        OnWithdrawn();
    }

    /// <summary>The controller's creation step, once it is published.</summary>
    protected virtual void OnPublished()
    {
    }

    /// <summary>The controller's last step, once its entry is cleared.</summary>
    protected virtual void OnWithdrawn()
    {
    }
}
