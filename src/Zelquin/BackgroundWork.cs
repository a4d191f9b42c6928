namespace Zelquin;

using System.Runtime.InteropServices;

/// <summary>
/// Long work beside the window (the autoplay's planning): its threads are set below the frame loop's priority where
/// the system allows it, so that on a busy machine the frames come first.
/// </summary>
internal static partial class BackgroundWork
{
    /// <summary>
    /// How much nicer than the frame loop a planner thread is. It runs in a process of its own, so its collections
    /// never stop the frames; at the nicest level (19) a busy machine starved it for minutes, and with it the first
    /// level's start. At 10 it weighs about a tenth of a frame loop's thread.
    /// </summary>
    private const int Niceness = 10;

    /// <summary>Lowers the calling thread's priority (a thread's own on Linux; elsewhere nothing changes).</summary>
    public static void Lower()
    {
        if (!OperatingSystem.IsLinux())
        {
            // Windows and macOS take the thread's own priority.
            Thread.CurrentThread.Priority = ThreadPriority.Lowest;
            return;
        }

        try
        {
            // On Linux a thread's nice level is its own: PRIO_PROCESS with a thread id sets just this thread.
            _ = SetPriority(0, GetThreadId(), Niceness);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An older C library: the work runs at the normal priority.
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
