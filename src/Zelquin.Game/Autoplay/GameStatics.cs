using System.Reflection;

namespace Zelquin.Game;

/// <summary>
/// The game keeps its run state in static fields (the run flags, the per-scene instances), so a second world made
/// in the same process would overwrite the running game's. The planner's worlds therefore run on a thread of their
/// own (the world the engine calls current is per thread) and every static field of the game is put back when they
/// are done; a planning world that is run again later gets its own values swapped in for the while.
/// </summary>
internal sealed class GameStatics
{
    private static readonly FieldInfo[] Fields = FindFields();

    private readonly object?[] values = new object?[Fields.Length];

    private GameStatics()
    {
    }

    /// <summary>The values the game's static fields hold now.</summary>
    public static GameStatics Capture()
    {
        var snapshot = new GameStatics();
        snapshot.Recapture();
        return snapshot;
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and gives the game's static fields back their values afterwards.</summary>
    public static T Isolated<T>(Func<T> work)
    {
        var saved = Capture();
        T result = default!;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                fault = e;
            }
        })
        {
            Name = "Level planner",
            IsBackground = true,
        };
        thread.Start();
        thread.Join();
        saved.Apply();
        if (fault is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        }

        return result;
    }

    /// <summary>Stores the values the fields hold now in this snapshot.</summary>
    public void Recapture()
    {
        for (var i = 0; i < Fields.Length; i++)
        {
            values[i] = Fields[i].GetValue(null);
        }
    }

    /// <summary>Puts this snapshot's values back into the fields.</summary>
    public void Apply()
    {
        for (var i = 0; i < Fields.Length; i++)
        {
            Fields[i].SetValue(null, values[i]);
        }
    }

    /// <summary>Swaps this snapshot in until the returned scope ends, then keeps what the fields became and restores the previous values.</summary>
    public Scope Enter() => new(this);

    /// <summary>The time during which a world's own statics are in the fields.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly GameStatics own;
        private readonly GameStatics before;

        public Scope(GameStatics own)
        {
            this.own = own;
            before = Capture();
            own.Apply();
        }

        public void Dispose()
        {
            own.Recapture();
            before.Apply();
        }
    }

    private static FieldInfo[] FindFields()
    {
        var types = new HashSet<Type>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                if (t.Assembly == typeof(GameStatics).Assembly && !t.ContainsGenericParameters)
                {
                    types.Add(t);
                }
            }
        }

        var fields = new List<FieldInfo>();
        foreach (var type in types)
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsLiteral && !field.IsInitOnly && field.GetCustomAttribute<ThreadStaticAttribute>() is null)
                {
                    fields.Add(field);
                }
            }
        }

        fields.Sort((a, b) => string.CompareOrdinal(a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        return fields.ToArray();
    }
}
