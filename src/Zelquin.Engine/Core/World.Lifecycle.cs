/*
 * Keeps components' Created, Live and Started flags in step with their objects' active state and
 * makes the matching lifecycle calls. Changes arrive through Reconcile, which acts at once or,
 * while building is above zero, queues the component until FlushCreation settles the batch. Newly
 * live components wait in pendingFirstFrame for RunFirstFrameCalls. Destruction has two stages:
 * MarkDestroyed flags a whole tree immediately, and FlushDestroyed later makes the closing calls
 * and purges the lists. LoadNow runs that teardown before building the next scene.
 */
namespace Zelquin.Engine.Core;

// How components move through their life: creation, enabling, the first frame, disabling and destruction.
public sealed partial class World
{
    internal void ComponentAdded(Component component)
    {
        components.Add(component);
        Reconcile(component);
    }

    /// <summary>An object's active flag or parent changed: bring its whole subtree's components up to date.</summary>
    internal void HierarchyChanged(SceneObject obj) => ReconcileTree(obj);

    private void ReconcileTree(SceneObject obj)
    {
        // Indexed rather than foreach, since a lifecycle call made by Reconcile may add a
        // component to this same list, which would invalidate an enumerator.
        for (var i = 0; i < obj.components.Count; i++)
        {
            Reconcile(obj.components[i]);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ReconcileTree(children[i].Owner);
        }
    }

    /// <summary>Calls whatever lifecycle steps the component now owes: creation, then enabled or disabled.</summary>
    internal void Reconcile(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // While a build runs, whatever it touches (new or not) is settled with its batch when it returns.
        if (building > 0)
        {
            pendingCreation.Add(c);
            return;
        }

        var active = c.SceneObject.ActiveInHierarchy;
        if (!c.Created)
        {
            if (!active)
            {
                return;
            }

            // Set before the call, so a Reconcile re-entered from OnCreate cannot create the
            // component twice.
            c.Created = true;
            c.OnCreate();
            if (c.IsDestroyed)
            {
                return;
            }

            // OnCreate may have switched the object off; active is then false, and the component
            // stays created but not live, with no OnEnabled.
            active = c.SceneObject.ActiveInHierarchy;
        }

        var wanted = active && c.Enabled;
        if (wanted && !c.Live)
        {
            c.Live = true;
            if (!c.Started)
            {
                pendingFirstFrame.Add(c);
            }

            c.OnEnabled();
        }
        else if (!wanted && c.Live)
        {
            c.Live = false;
            c.OnDisabled();
        }
    }

    private void FlushCreation()
    {
        if (building > 0 || pendingCreation.Count == 0)
        {
            return;
        }

        // Copied and cleared first because the calls below may run another build, which fills and
        // flushes pendingCreation itself. A component queued twice still gets one OnCreate, as
        // Created is checked.
        var batch = pendingCreation.ToArray();
        pendingCreation.Clear();

        // Every object of the batch exists and has its references before any of them hears of it:
        // all creation calls first, then all enabled calls.
        foreach (var c in batch)
        {
            if (!c.IsDestroyed && !c.Created && c.SceneObject.ActiveInHierarchy)
            {
                c.Created = true;
                c.OnCreate();
            }
        }

        foreach (var c in batch)
        {
            Reconcile(c);
        }
    }

    private void RunFirstFrameCalls()
    {
        var count = pendingFirstFrame.Count;
        if (count == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var c = pendingFirstFrame[i];
            if (c.Live && !c.Started && !c.IsDestroyed)
            {
                c.Started = true;
                c.OnFirstFrame();
            }
        }

        // Components enabled during these calls wait for the next frame; disabled ones wait until enabled again.
        pendingFirstFrame.RemoveRange(0, count);
        // A component disabled and re-enabled before its turn is queued twice: with count 3 its
        // second entry sits at index 3, survives RemoveRange, and is dropped here because the
        // first entry already started it.
        pendingFirstFrame.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.components)
        {
            if (!c.IsDestroyed)
            {
                c.IsDestroyed = true;
                Scheduler.Forget(c);
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            MarkDestroyed(child.Owner);
        }
    }

    private void FlushDestroyed()
    {
        if (componentDestroyQueue.Count > 0)
        {
            FlushDestroyedComponents();
        }

        if (destroyQueue.Count == 0)
        {
            return;
        }

        // Destruction calls may destroy more objects; take them in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            Dispose(destroyQueue[i]);
        }

        // Detaching follows the Dispose calls, so closing calls still see the parent links. It
        // matters for a destroyed child of a surviving parent, whose Children would otherwise keep
        // it.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            destroyQueue[i].Transform.DetachFromParent();
        }

        destroyQueue.Clear();
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsDestroyed);
        pendingFirstFrame.RemoveAll(static c => c.IsDestroyed);
    }

    private void FlushDestroyedComponents()
    {
        // Count is read again on each pass, so a component destroyed by one of these calls is
        // closed in the same loop.
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.Live)
            {
                c.Live = false;
                c.OnDisabled();
            }

            if (c.Created)
            {
                c.Created = false;
                c.OnDestroyed();
            }

            c.SceneObject.components.Remove(c);
        }

        componentDestroyQueue.Clear();
        components.RemoveAll(static c => c.IsDestroyed);
        pendingFirstFrame.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>
    /// A child destroyed before its parent in one frame is reached twice, but the cleared Live and
    /// Created flags keep its closing calls to one each.
    /// </summary>
    private void Dispose(SceneObject obj)
    {
        foreach (var c in obj.components)
        {
            if (c.Live)
            {
                c.Live = false;
                c.OnDisabled();
            }

            if (c.Created)
            {
                c.Created = false;
                c.OnDestroyed();
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            Dispose(child.Owner);
        }
    }

    private void LoadNow(int index)
    {
        foreach (var obj in objects)
        {
            // Only roots are queued, since marking and disposal walk down to descendants; a kept
            // root therefore spares its whole tree.
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.KeptAcrossLoads)
            {
                MarkDestroyed(obj);
                destroyQueue.Add(obj);
            }
        }

        // Closing calls run while ActiveSceneIndex still holds the previous index.
        FlushDestroyed();
        ActiveSceneIndex = index;
        var scene = scenes[index];
        building++;
        try
        {
            scene.Build(this);
        }
        finally
        {
            // Lowered even if Build throws; a count stuck above zero would leave Reconcile
            // queueing components that FlushCreation never settles.
            building--;
        }

        FlushCreation();
        Trace.Record("scene", "index", index);
        SceneLoaded?.Invoke(index);
    }

    private void OnStoreChanged(string key, object? value)
    {
        if (value is null)
        {
            Trace.Record("store", "key", key, "deleted", true);
        }
        else
        {
            Trace.Record("store", "key", key, "value", value);
        }
    }

    private void OnLogWritten(LogLevel level, string message)
    {
        Trace.Record("log", "message", message, "level", level.ToString().ToLowerInvariant());
    }
}
