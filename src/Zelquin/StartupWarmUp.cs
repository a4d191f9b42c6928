namespace Zelquin;

using System.Numerics;
using Microsoft.Data.Sqlite;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Game.Garage;
using Zelquin.Game.Scenes;
using Zelquin.Hosting;
using Zelquin.Services.Desktop;

/// <summary>
/// Work done on three helper threads as the program starts, so that the first level is ready sooner: the code the
/// start and the first level run for the first time (physics, mesh building, the level parser, the save's database
/// library, the settings reader, the network check) is compiled there while the main thread opens the save and
/// builds the world, and the character models and the first level's data are made once and kept. None of it
/// touches the game's save, world, files or random draws, so a run plays exactly the same with or without it;
/// anything that fails here is simply done again when it is needed.
/// </summary>
internal static class StartupWarmUp
{
    private static readonly string[] OtherCommands =
        ["prefs", "levels", "fuzz", "sounds", "completion", "help", "--help", "-h", "-?", "/?", "/h", "--version"];

    /// <summary>
    /// True for a run of the game: the commands that do not play (and anything that might name one) go without.
    /// Told only the raw arguments, as it runs before they are read.
    /// </summary>
    public static bool WorthIt(IReadOnlyList<string> args) =>
        !args.Any(a => OtherCommands.Contains(a) || a.StartsWith("[suggest", StringComparison.Ordinal));

    public static void Begin()
    {
        Start("Zelquin warm-up: physics", WarmPhysics);
        Start("Zelquin warm-up: level", WarmLevel);
        Start("Zelquin warm-up: services", WarmServices);
    }

    private static void Start(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception)
            {
                // Only a head start: the game does the same work itself when it gets there.
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
    }

    /// <summary>A small world of its own: a box falling onto a triangle mesh through a trigger, past a sweeping bar.</summary>
    private static void WarmPhysics()
    {
        var scene = new SceneDefinition("warm-up", world =>
        {
            var ground = world.CreateObject("ground");
            ground.AddComponent<MeshCollider>().SetMesh(
                [new Vector3(-2f, 0f, 2f), new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, -2f), new Vector3(-2f, 0f, -2f)],
                [0, 1, 2, 0, 2, 3]);

            var gate = world.CreateObject("gate");
            gate.Transform.Position = new Vector3(0f, 0.6f, 0f);
            var trigger = gate.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;

            var box = world.CreateObject("box");
            box.Transform.Position = new Vector3(0f, 1.2f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            box.AddComponent<RigidBody>();

            var bar = world.CreateObject("bar");
            bar.Transform.Position = new Vector3(0f, 0.2f, 0f);
            bar.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.1f, 0.1f);
            bar.AddComponent<Sweep>();

            var runner = world.CreateObject("runner");
            runner.Transform.Position = new Vector3(0.5f, 0.2f, 0f);
            runner.AddComponent<BoxCollider>().Size = new Vector3(0.26f);
            var frozen = runner.AddComponent<RigidBody>();
            frozen.FreezeMotion = true;
            frozen.UseGravity = false;
        });

        using var warm = new World([scene], Platform.InMemory());
        warm.LoadScene(0);
        for (var i = 0; i < 40; i++)
        {
            warm.Tick(FixedStep.Seconds);
        }
    }

    /// <summary>The first level's data and the character models with their outlines, all kept for the levels to come.</summary>
    private static void WarmLevel()
    {
        LevelLibrary.Load(1);
        for (var id = 0; id < CharacterModels.Count; id++)
        {
            CharacterOutline.Shell(id);
        }
    }

    /// <summary>The save's database library, the local time zone, the settings reader and the network check.</summary>
    private static void WarmServices()
    {
        using (var connection = new SqliteConnection("Data Source=:memory:"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE t(k TEXT PRIMARY KEY, v BLOB); INSERT INTO t VALUES ('k', 1); SELECT v FROM t;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                _ = reader.GetValue(0);
            }
        }

        _ = TimeZoneInfo.Local;
        var identifiers = Path.Combine(AppContext.BaseDirectory, ServiceSettings.IdentifiersFileName);
        ServiceSettings.Load(identifiers, identifiers, new EngineLog());
        _ = new MachineNetworkStatus().Reachability;
    }

    /// <summary>Turns its object a little every frame, as the sweeping hazards do.</summary>
    private sealed class Sweep : Component
    {
        protected override void OnFrame() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
    }
}
