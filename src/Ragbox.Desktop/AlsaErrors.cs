using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ragbox.Desktop;

/// <summary>
/// Linux's sound library writes a line to standard error for every device it fails to open,
/// about three dozen on a machine without a sound card, straight past our log. Its error handler
/// is replaced with one that drops them; our own log says once that the game runs silent.
/// </summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The library's handler is variadic; the arguments after the format are the caller's to clean up, so ignoring them is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    /// <summary>Silences the library's messages; without the library (not Linux, no ALSA) there is nothing to silence.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Drop);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
    }
}
