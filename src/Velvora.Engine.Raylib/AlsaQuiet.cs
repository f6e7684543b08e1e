using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Silences libasound's own error printing (it writes straight to stderr, dozens of lines, on machines without a
/// sound card such as CI); whether a device opened is still reported through our log.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_done;

    public static void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)fn)(&Ignore);
    }

    // The native handler is variadic; the fixed leading arguments are all we receive, which is all we need (none).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
