using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Raylib.Audio;

/// <summary>
/// ALSA prints its errors to stderr itself, many lines for one missing sound card. While a hold is open its error
/// handler keeps them instead (as the file, line, function and message format, since the arguments cannot be read),
/// and releasing the hold writes them to the log as debug lines. Where there is no ALSA library a hold does nothing.
/// </summary>
public static class AlsaErrors
{
    private const string Library = "libasound.so.2";

    private static readonly Lock Gate = new();
    private static List<string>? _lines;

    /// <summary>Keeps ALSA's error lines until the hold is released or disposed; one hold at a time.</summary>
    public static unsafe AlsaErrorHold Hold()
    {
        lock (Gate)
        {
            if (_lines is not null)
            {
                throw new InvalidOperationException("ALSA's error lines are already held: release that hold first.");
            }

            var setHandler = SetHandler();
            if (setHandler is null)
            {
                return new AlsaErrorHold(null);
            }

            var lines = new List<string>();
            _lines = lines;
            ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnError);
            return new AlsaErrorHold(lines);
        }
    }

    /// <summary>Puts ALSA's own handler back and logs the kept lines as debug lines.</summary>
    internal static unsafe void Release(List<string> lines)
    {
        string[] kept;
        lock (Gate)
        {
            if (!ReferenceEquals(_lines, lines))
            {
                return;
            }

            // A null handler is ALSA's default one, which prints to stderr.
            var setHandler = SetHandler();
            if (setHandler is not null)
            {
                ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)(0);
            }

            _lines = null;
            kept = [.. lines];
        }

        foreach (var line in kept)
        {
            Log.Debug("[Audio] " + line);
        }
    }

    /// <summary>snd_lib_error_set_handler, or null where ALSA is not installed.</summary>
    private static unsafe void* SetHandler() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Library, out var library) &&
        NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (void*)export
            : null;

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the arguments after fmt are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        // Nothing may be thrown back into native code.
        try
        {
            var text = $"ALSA lib {Marshal.PtrToStringUTF8((nint)file)}:{line}:({Marshal.PtrToStringUTF8((nint)function)}) {Marshal.PtrToStringUTF8((nint)fmt)}";
            lock (Gate)
            {
                _lines?.Add(err == 0 ? text : $"{text} (error {err})");
            }
        }
        catch
        {
        }
    }
}

/// <summary>ALSA's error lines kept by <see cref="AlsaErrors.Hold"/>.</summary>
public sealed class AlsaErrorHold : IDisposable
{
    private readonly List<string>? _lines;

    internal AlsaErrorHold(List<string>? lines) => _lines = lines;

    /// <summary>Whether ALSA is there and its lines are being kept.</summary>
    public bool IsActive => _lines is not null;

    /// <summary>Gives ALSA its own handler back and writes the kept lines to the log as debug lines.</summary>
    public void Release()
    {
        if (_lines is not null)
        {
            AlsaErrors.Release(_lines);
        }
    }

    public void Dispose() => Release();
}
