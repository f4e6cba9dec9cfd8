using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dashline.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error lines off stderr. raylib's audio backend opens the sound card through ALSA, and on a
/// machine without one ALSA prints a screenful of "ALSA lib ... cannot find card" before the device fails; the
/// development log already says that the game runs silently. A handler that ignores the messages is installed in the
/// ALSA library the audio backend loads (the same shared library, so the same handler).
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    /// <summary>Installs the silent handler; false where there is no ALSA (not Linux, library missing).</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return SetErrorHandler(&Ignore) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic (a printf format and its arguments); the fixed arguments are all it needs to ignore.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
