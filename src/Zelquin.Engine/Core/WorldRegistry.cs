namespace Zelquin.Engine.Core;

/// <summary>
/// The one-per-world objects of a world: its systems (physics, tweens, the user interface, the render lists),
/// the game's long-lived managers, its per-scene controllers and its run state. Each type has at most one entry.
/// This is the single place a world's subsystems are found; the static names the game gives such things
/// (a controller's <c>Instance</c>, the run flags, static events) read the entry of <see cref="World.Current"/>.
/// Looking an entry up allocates nothing.
/// </summary>
public sealed class WorldRegistry
{
    private readonly World world;
    private object?[] entries = new object?[16];

    internal WorldRegistry(World world) => this.world = world;

    /// <summary>The entry of type <typeparamref name="T"/>, or null when there is none.</summary>
    public T? Find<T>()
        where T : class
    {
        var index = Slot<T>.Index;
        return index < entries.Length ? entries[index] as T : null;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>()
        where T : class, new() => Find<T>() ?? Add(new T());

    /// <summary>The entry of type <typeparamref name="T"/>, made by <paramref name="make"/> on first use (pass a static lambda: it is not kept).</summary>
    public T GetOrAdd<T>(Func<World, T> make)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        return Find<T>() ?? Add(make(world));
    }

    /// <summary>Makes <paramref name="value"/> the entry of its type, replacing any earlier one; null clears it.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        var index = Slot<T>.Index;
        if (index >= entries.Length)
        {
            if (value is null)
            {
                return;
            }

            Array.Resize(ref entries, Math.Max(index + 1, entries.Length * 2));
        }

        entries[index] = value;
    }

    /// <summary>Clears the entry of type <typeparamref name="T"/> only if it is still <paramref name="value"/> (a
    /// controller leaving must not clear the one that replaced it).</summary>
    public void Clear<T>(T value)
        where T : class
    {
        if (ReferenceEquals(Find<T>(), value))
        {
            Set<T>(null);
        }
    }

    private T Add<T>(T value)
        where T : class
    {
        Set(value);
        return value;
    }

    /// <summary>A small number per entry type, handed out on first use; every world uses the same numbers.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = SlotNumbers.Next();
    }

    private static class SlotNumbers
    {
        private static int last = -1;

        public static int Next() => Interlocked.Increment(ref last);
    }
}
