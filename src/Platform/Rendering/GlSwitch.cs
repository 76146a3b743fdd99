using System.Runtime.InteropServices;

namespace Quenby.Platform.Rendering;

/// <summary>OpenGL switches raylib does not offer, called on the window's context; a driver without them is left as it is.</summary>
internal static partial class GlSwitch
{
    private const int MultisampleCap = 0x809D;
    private static bool s_missing;

    /// <summary>Turns multisampled drawing on or off for the draws that follow (raylib's batch must be flushed first).</summary>
    public static void Multisample(bool on)
    {
        if (s_missing) return;
        try
        {
            if (on) Enable(MultisampleCap);
            else Disable(MultisampleCap);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void Enable(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(int cap);
}
