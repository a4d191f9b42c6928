using System.Runtime.InteropServices;

namespace Zelquin;

/// <summary>
/// Waits until the GPU has done everything drawn so far, for timing a frame's drawing whole: software GL does most of
/// its work after the calls have returned. Only the window host's frame report uses it; without a GL library it does
/// nothing.
/// </summary>
internal static partial class GpuSync
{
    private static readonly bool Available = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out _);

    public static void Finish()
    {
        if (!Available)
        {
            return;
        }

        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
