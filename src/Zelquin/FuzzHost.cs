namespace Zelquin;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Fuzz;

/// <summary>The program's side of <c>zelquin fuzz</c> (<see cref="FuzzCommand"/>): the worlds it plays in.</summary>
internal static class FuzzHost
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        FuzzCommand.Run(args, MakeWorld, output, errors);

    /// <summary>A world like the one the headless program makes for <c>--headless --seed --window</c>, on a save in memory.</summary>
    internal static World MakeWorld(FuzzStart start)
    {
        var store = new MemoryStore();
        start.WriteSave(store);
        var network = new SwitchableNetworkStatus(new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork));
        var log = new EngineLog();

        // The ad network and its identifiers as the program sets them up (no settings file: the shipped ones).
        var services = ServiceSettings.Load(Path.Combine(AppContext.BaseDirectory, ServiceSettings.IdentifiersFileName), "", log);
        var platform = PlatformSetup.BuildForFuzz(store, network, services, start.GameSeed, start.Width, start.Height);
        var world = GameWorld.Create(platform, start.GameSeed, log);
        world.Registry.Set(services.MakeIdentifiers());
        world.LoadScene(0);
        return world;
    }
}
