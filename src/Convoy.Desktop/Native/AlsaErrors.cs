using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Convoy.Desktop.Native;

/// <summary>
/// libasound prints each step of a failed device search to stderr (three dozen lines on a machine
/// without a sound card) through its error printer. While the audio device opens, its own
/// <c>snd_lib_error_set_handler</c> swaps the printer for one that only keeps the first complaint, so
/// the program can say in one line why sound is off; afterwards the default printer is back, so ALSA's
/// errors during play still show.
/// </summary>
public static unsafe class AlsaErrors
{
    private static nint library;
    private static delegate* unmanaged<nint, int> setHandler;
    private static delegate* unmanaged<int, byte*> describe;
    private static string? lastFunction;
    private static int lastError;
    private static string? lastFormat;

    /// <summary>How many complaints the quiet printer kept back since <see cref="Quiet"/>.</summary>
    public static int Swallowed { get; private set; }

    /// <summary>The first complaint (the root of the search's failure), as "function: error text", or null.</summary>
    public static string? First
    {
        get
        {
            if (lastFunction is null)
            {
                return null;
            }

            // The format's arguments are out of reach; their places are marked.
            var text = lastFormat is null ? "" : System.Text.RegularExpressions.Regex.Replace(lastFormat, "%[-+ #0-9.lhzjt]*[a-zA-Z]", "…").Replace("%%", "%");
            var error = lastError == 0 || describe is null ? "" : $": {Marshal.PtrToStringUTF8((nint)describe(lastError))}";
            return $"{lastFunction}: {text}{error}";
        }
    }

    /// <summary>Routes libasound's errors to the quiet printer; false where there is no libasound.</summary>
    public static bool Quiet()
    {
        if (!Load())
        {
            return false;
        }

        Swallowed = 0;
        lastFunction = null;
        lastFormat = null;
        lastError = 0;
        delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler = &Keep;
        return setHandler((nint)handler) == 0;
    }

    /// <summary>Gives libasound its default printer back.</summary>
    public static void Restore()
    {
        if (setHandler is not null)
        {
            setHandler(0);
        }
    }

    private static bool Load()
    {
        if (setHandler is not null)
        {
            return true;
        }

        // The same soname that the audio backend opens, so both share the one handler.
        if (!OperatingSystem.IsLinux() || (library == 0 && !NativeLibrary.TryLoad("libasound.so.2", out library)))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set))
        {
            return false;
        }

        if (NativeLibrary.TryGetExport(library, "snd_strerror", out var text))
        {
            describe = (delegate* unmanaged<int, byte*>)text;
        }

        setHandler = (delegate* unmanaged<nint, int>)set;
        return true;
    }

    // ALSA's handler is variadic; the fixed arguments come first in registers, and the format's
    // arguments after them are left alone.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Keep(byte* file, int line, byte* function, int error, byte* format)
    {
        if (Swallowed++ > 0)
        {
            return;
        }

        lastFunction = function is null ? "libasound" : Marshal.PtrToStringUTF8((nint)function);
        lastFormat = format is null ? null : Marshal.PtrToStringUTF8((nint)format);
        lastError = error;
    }
}
