namespace Zelquin.Engine.Core;

using System.Collections;
using System.Numerics;

/// <summary>
/// Behaviour attached to a scene object. The world calls a component, in this order over its life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is first active (for objects of a loading scene: after every
/// object of the scene exists and its references are set);</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled on an active object (right after creation too);</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame in which it is enabled;</item>
/// <item><see cref="OnFrame"/> every frame while enabled, then <see cref="OnAfterFrame"/> after every component's
/// per-frame update;</item>
/// <item><see cref="OnDisabled"/> when it is disabled, its object deactivated, or before destruction;</item>
/// <item><see cref="OnDestroyed"/> once, when its object goes away.</item>
/// </list>
/// Physics calls <see cref="OnTriggerEntered"/> and <see cref="OnContact"/> between the fixed steps.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Tag => SceneObject.Tag;

    /// <summary>An enabled component runs while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (owner is not null)
            {
                World.Reconcile(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is not null && owner.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Live { get; set; }

    internal bool Started { get; set; }

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Calls the parameterless void method <paramref name="methodName"/> of this component after
    /// <paramref name="seconds"/> of scaled time. The call dies with the component.</summary>
    public void CallLater(string methodName, float seconds) => World.Scheduler.CallLater(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelCalls() => World.Scheduler.CancelCalls(this);

    /// <summary>Cancels this component's pending delayed calls of one method.</summary>
    public void CancelCalls(string methodName) => World.Scheduler.CancelCalls(this, methodName);

    /// <summary>True while a delayed call of this component is pending.</summary>
    public bool HasPendingCalls() => World.Scheduler.HasPendingCalls(this);

    /// <summary>Starts a routine: it runs at once up to its first wait, then resumes as its waits end
    /// (after the per-frame updates). It dies with the component.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Scheduler.StartRoutine(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Scheduler.StopRoutines(this);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called when this object's collider enters a trigger volume, or another collider enters this one's.</summary>
    protected internal virtual void OnTriggerEntered(SceneObject other)
    {
    }

    /// <summary>Called when this object's collider starts touching another solid collider.</summary>
    protected internal virtual void OnContact(SceneObject other, Vector3 point)
    {
    }
}
