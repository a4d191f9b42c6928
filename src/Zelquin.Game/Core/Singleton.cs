namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;

/// <summary>
/// Base of the long-lived managers: one instance per type and world, found or made on first use, surviving scene
/// loads. The instance lives in the world's registry. The base creation step keeps the object across loads,
/// registers the first copy and removes later copies; managers with a creation step of their own override
/// <see cref="OnCreate"/> and only keep themselves alive.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    /// <summary>The live instance of the current world: the registered one, else any in the loaded scenes, else a new object named after the type.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            var instance = world.Registry.Find<T>();
            if (instance is null || instance.IsDestroyed)
            {
                instance = world.FindComponent<T>();
                if (instance is null)
                {
                    var obj = world.CreateObject(typeof(T).FullName ?? typeof(T).Name);
                    instance = obj.AddComponent<T>();
                    world.KeepAcrossLoads(obj);
                }

                world.Registry.Set(instance);
            }

            return instance;
        }
    }

    /// <summary>True when the current world has a live instance, without making one.</summary>
    public static bool HasInstance => World.Current?.Registry.Find<T>() is { IsDestroyed: false };

    protected override void OnCreate()
    {
        World.KeepAcrossLoads(SceneObject);
        var instance = World.Registry.Find<T>();
        if (instance is null || instance.IsDestroyed)
        {
            World.Registry.Set((T)this);
        }
        else if (instance != this)
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>The creation step of managers that only keep themselves across loads.</summary>
    protected void KeepAcrossLoadsOnly() => World.KeepAcrossLoads(SceneObject);
}
