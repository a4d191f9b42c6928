namespace Zelquin.Game.Core;

/// <summary>Which scene plays a level: levels 1 to n − 1 have their own scenes; later levels cycle through scenes 6 to n − 1.</summary>
public static class LevelScenes
{
    /// <summary>The build index of the scene for <paramref name="level"/> with <paramref name="sceneCount"/> scenes in the build.</summary>
    public static int SceneForLevel(int level, int sceneCount)
    {
        if (level <= sceneCount - 1)
        {
            return level;
        }

        var m = sceneCount - 6;
        var r = level % m;
        return r <= 5 ? r + m : r;
    }
}
