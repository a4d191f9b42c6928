namespace Zelquin.Game.Scenes;

using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Rendering;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Menu;
using Zelquin.Game.Rewards;
using Zelquin.Game.World;

/// <summary>
/// Turns a level file into a level scene, from the parts each feature builds: the road and its surroundings, the
/// player and its camera, the finish chest, the hazards, then the canvas with the home, level-end and garage
/// panels over it. The order is the scene's creation order, which the game's random draws depend on.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>The objects of a built level that other builders and tests want at hand.</summary>
    public sealed class Built
    {
        public required PathCreator Path { get; init; }

        public required PathFollower Player { get; init; }

        public required CameraFollow Camera { get; init; }

        public required SceneObject Finish { get; init; }

        public required SceneObject Chest { get; init; }

        public required LevelManager Theme { get; init; }

        public List<SceneObject> Hazards { get; } = new();
    }

    public static Built Build(World world, LevelData level)
    {
        var path = RoadSceneBuilder.BuildPath(world, level);
        var vertexPath = path.Path;

        RoadSceneBuilder.BuildLight(world);
        RoadSceneBuilder.BuildRoads(world, level, path);
        var waters = RoadSceneBuilder.BuildWater(world, level, vertexPath);
        var player = PlayerSceneBuilder.BuildPlayer(world, level, path);
        var finish = RoadSceneBuilder.BuildFinish(world, level, vertexPath);
        var chest = ChestSceneBuilder.BuildChest(world, vertexPath);
        var camera = PlayerSceneBuilder.BuildCamera(world, level, player);
        var theme = PlayerSceneBuilder.BuildTheme(world, player, waters);

        var built = new Built { Path = path, Player = player, Camera = camera, Finish = finish, Chest = chest, Theme = theme };
        HazardSceneBuilder.BuildHazards(world, level, vertexPath, built.Hazards);
        RoadSceneBuilder.BuildParticleZones(world, level, vertexPath);
        BuildCanvas(world, built);
        FinishConfetti.Create(world, finish, chest, level.Water.Level);
        Scenery.Build(world, level, built);
        return built;
    }

    /// <summary>The level canvas with its panels, bottom to top: home, level end, garage, the fade's overlay, the quit question.</summary>
    private static void BuildCanvas(World world, Built built)
    {
        var parts = CanvasSceneBuilder.BuildCanvas(world);
        var home = HomePanelSceneBuilder.BuildHomePanel(world, parts.Canvas.Transform);
        PlayForEveryoneSceneBuilder.BuildPlaySettingsRow(home, home.TopPanelHome!.Transform);
        parts.Control.HomePanel = home;
        LevelEndSceneBuilder.BuildLevelEndPanel(parts);
        GarageSceneBuilder.BuildGaragePanel(world, parts);
        CrashFlash.Create(world, parts.Canvas.Transform, built.Player, built.Camera, built.Player.GetComponent<CharChanger>()?.charDestroyMat);
        CanvasSceneBuilder.BuildOverlay(parts);
        PlayForEveryoneSceneBuilder.BuildBackButtonAndLayout(parts);
        PauseScreen.Build(parts.Canvas.Transform, parts.Control);
    }
}
