using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Drillborne.Desktop.Audio;

/// <summary>
/// Stops ALSA from writing its own error lines to stderr. Opening audio on a machine without a sound card
/// makes the library print dozens of configuration errors while it looks for one; the audio adapter already
/// says in one line that the game runs silently. raylib's audio back-end loads the same shared library, so a
/// handler set here covers its calls. Where libasound is not installed (or the system is not Linux) this
/// does nothing.
/// </summary>
public static unsafe partial class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Installs a handler that drops ALSA's messages; true when it was installed.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SetHandler(&Ignore) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// ALSA's handler takes a printf format and its arguments; the arguments after the format are variadic,
    /// which a handler that reads none of them may leave out.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
