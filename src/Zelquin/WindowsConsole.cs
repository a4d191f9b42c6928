namespace Zelquin;

using System.Runtime.InteropServices;

/// <summary>
/// On Windows the game is a desktop program (no console window opens when it is started from the desktop or the
/// Start menu). Started from a terminal, it writes to that terminal all the same: it attaches to the console of the
/// program that started it, when there is one and its output is not already going to a file or a pipe.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const int ParentProcess = -1;

    /// <summary>Called first of all, before anything looks at the console.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }

        if (GetStdHandle(StandardOutput) != 0 && GetStdHandle(StandardError) != 0)
        {
            return;
        }

        // No parent console (started from the desktop): the log file has every line, as before.
        _ = AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
