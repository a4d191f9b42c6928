namespace Zelquin.Hosting;

using System.Numerics;
using Raylib_cs;
using Zelquin.Engine.Core;
using Zelquin.Rendering;

/// <summary>
/// Loads a scene off the window's frame loop. The step that loads it (a restart, the next level) runs on a worker
/// while the window keeps showing a still of the last picture and answering; once it is done, the new scene's meshes
/// go to the GPU a slice a frame (<see cref="UploadBudget"/>), the still showing meanwhile, so that the scene's first
/// frame draws without uploading anything.
/// </summary>
internal sealed class SceneLoadWorker(SceneRenderer scene, StepBlend blend) : IDisposable
{
    /// <summary>The time a frame may spend uploading a newly loaded scene's meshes while the still shows.</summary>
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(8);

    private Task? loading;
    private bool uploading;
    private Texture2D still;

    /// <summary>A scene is loading or uploading: the frame shows the still instead of playing.</summary>
    public bool Busy => loading is not null || uploading;

    /// <summary>
    /// Starts the loading step on a worker, inside a frame that has drawn its picture but not yet presented it: that
    /// picture is kept as the still. The worker has the world until the load is done.
    /// </summary>
    public void Start(FrameLoop loop)
    {
        UnloadStill();
        var image = Raylib.LoadImageFromScreen();
        still = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        loading = Task.Run(loop.Step);
    }

    /// <summary>
    /// Moves a load on at the start of a frame: takes a finished load back (its fault, if it had one, is thrown here)
    /// and uploads a slice of its meshes. True while the frame is to show the still; false once the new scene is ready
    /// and the frame plays it.
    /// </summary>
    public bool Advance(World world)
    {
        if (loading is { IsCompleted: true })
        {
            var task = loading;
            loading = null;
            task.GetAwaiter().GetResult();

            // The new scene's poses start afresh: nothing of the last scene is drawn blended into its first frame.
            blend.Reset();
            blend.Capture(world);
            uploading = true;
        }

        if (uploading && loading is null)
        {
            uploading = !scene.Prepare(world, UploadBudget);
        }

        if (Busy)
        {
            return true;
        }

        UnloadStill();
        return false;
    }

    /// <summary>Draws the still over the whole window (stretched if the window changed size meanwhile).</summary>
    public void DrawStill()
    {
        if (still.Id == 0)
        {
            Raylib.ClearBackground(WindowHost.Sky);
            return;
        }

        var source = new Rectangle(0, 0, still.Width, still.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(still, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Waits for a loading step to finish: the world is the worker's until it has.</summary>
    public void Wait() => loading?.Wait();

    public void Dispose()
    {
        Wait();
        UnloadStill();
    }

    private void UnloadStill()
    {
        if (still.Id != 0)
        {
            Raylib.UnloadTexture(still);
            still = default;
        }
    }
}
