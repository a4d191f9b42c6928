using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>
/// Base of the long-lived managers: one instance per type, found or made on first use, surviving scene loads.
/// The base creation step keeps the object across loads, registers the first copy and removes later copies;
/// managers with a creation step of their own override <see cref="OnCreate"/> and only keep themselves alive.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    protected static T? instance;

    /// <summary>The live instance: the registered one, else any in the loaded scenes, else a new object named after the type.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            if (instance is null || instance.IsDestroyed || instance.World != world)
            {
                instance = world.FindComponent<T>();
            }

            if (instance is null)
            {
                var obj = world.CreateObject(typeof(T).FullName ?? typeof(T).Name);
                var made = obj.AddComponent<T>();
                world.KeepAcrossLoads(obj);
                instance = made;
            }

            return instance;
        }
    }

    /// <summary>True when a live instance exists, without making one.</summary>
    public static bool HasInstance =>
        instance is not null && !instance.IsDestroyed && instance.World == World.Current;

    protected override void OnCreate()
    {
        World.KeepAcrossLoads(SceneObject);
        if (instance is null || instance.IsDestroyed || instance.World != World)
        {
            instance = (T)this;
        }
        else if (instance != this)
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>The creation step of managers that only keep themselves across loads.</summary>
    protected void KeepAcrossLoadsOnly() => World.KeepAcrossLoads(SceneObject);
}
