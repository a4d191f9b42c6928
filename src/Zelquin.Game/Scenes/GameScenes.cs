using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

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
        for (var level = 1; level <= LevelCount; level++)
        {
            var n = level;
            scenes[level] = new SceneDefinition($"Level{level}", w => BuildLevelPlaceholder(w, n));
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
    }

    private static void BuildLevelPlaceholder(World world, int sceneIndex)
    {
        var text = world.CreateObject("currentLevelText");
        var label = text.AddComponent<Label>();
        label.Text = "LEVEL " + world.Store.GetInt(Keys.CurrentLevel).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.FontSize = 96;
        label.ScreenPosition = new Vector2(0.5f, 0.12f);
        _ = sceneIndex;
    }
}
