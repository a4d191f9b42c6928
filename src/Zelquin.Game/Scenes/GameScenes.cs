/*
 * Lists the scenes that GameWorld hands to a new World and holds the methods that fill them. A
 * level scene looks for its file through LevelLibrary, in the folder set for the world or among
 * the shipped levels, and passes the parsed data to LevelSceneBuilder. Without a file it shows a
 * plain level label, and a file that breaks the format gives a fault text instead. The list holds
 * delegates, so making it reads no level file.
 */
namespace Zelquin.Game.Scenes;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Services;

/// <summary>The scenes of the build: the boot scene at index 0, then one scene per hand-made level.</summary>
public static class GameScenes
{
    /// <summary>The number of hand-made level scenes.</summary>
    public const int LevelCount = 30;

    public static IReadOnlyList<SceneDefinition> All { get; } = Make();

    private static SceneDefinition[] Make()
    {
        var scenes = new SceneDefinition[LevelCount + 1];
        scenes[0] = new SceneDefinition("Boot", BuildBoot);
        // Slot 0 is the boot scene, so a level's number is also its scene index.
        for (var level = 1; level <= LevelCount; level++)
        {
            // A for loop has one variable for all its passes, so a delegate that captured level
            // would see 31 once the loop had ended; the copy keeps this scene's own number.
            var n = level;
            scenes[level] = new SceneDefinition($"Level{level}", w => BuildLevel(w, n));
        }

        return scenes;
    }

    private static void BuildBoot(World world)
    {
        var boot = world.CreateObject("StartScene");
        var control = boot.AddComponent<StartSceneControl>();
        control.splash_iPhoneX = world.CreateObject("splash_iPhoneX");
        control.splash_iPhone = world.CreateObject("splash_iPhone");
        control.splash_iPad = world.CreateObject("splash_iPad");
        ServiceScreens.Build(world);
    }

    private static void BuildLevel(World world, int sceneIndex)
    {
        var folder = LevelLibrary.FolderOf(world);
        if (!LevelLibrary.Exists(sceneIndex, folder))
        {
            BuildLevelPlaceholder(world, sceneIndex);
            return;
        }

        // Only a LevelFormatException turns into a fault screen; other exceptions leave this
        // method.
        try
        {
            LevelSceneBuilder.Build(world, LevelLibrary.Load(sceneIndex, folder));
        }
        catch (LevelFormatException e)
        {
            world.Log.Error($"Level scene {sceneIndex} cannot be built: {e.Message}");
            BuildFault(world, e.Message);
        }
    }

    /// <summary>What the player sees when a level file is broken: the fault, instead of a crash.</summary>
    private static void BuildFault(World world, string message)
    {
        var canvas = Widgets.CreateCanvas(world, "Canvas");
        var text = Widgets.CreateText(canvas.Transform, "LevelFault", "This level could not be loaded:\n" + message, 40, AnchorPreset.MiddleStretch, new Vector2(-80, 600));
        text.ShrinkToFit = true;
    }

    private static void BuildLevelPlaceholder(World world, int sceneIndex)
    {
        var canvas = Widgets.CreateCanvas(world, "Canvas");
        // The label takes its number from the store, not from the scene index.
        var level = world.Store.GetInt(Keys.CurrentLevel).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Widgets.CreateText(canvas.Transform, "currentLevelText", "LEVEL " + level, 96, AnchorPreset.Top, new Vector2(900, 160), new Vector2(0, -160));
        _ = sceneIndex;
    }
}
