using System.Runtime.InteropServices;

namespace Tessera.Desktop;

/// <summary>
/// The C library's allocator, tuned for a program that holds little native memory but runs many threads (the
/// runtime's, the software renderer's, the embedded service's). glibc only; other C libraries are left alone.
/// </summary>
internal static unsafe class Glibc
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>
    /// One allocation arena for every thread from now on. glibc gives each thread that allocates an arena of its own
    /// (up to eight per core), each keeping what its thread freed; the game's threads allocate little and seldom
    /// at once, so sharing costs nothing and some megabytes of such leftovers are not held. Call it first thing.
    /// </summary>
    public static void ShareOneArena()
    {
        if (Export("mallopt") is { } mallopt)
        {
            _ = ((delegate* unmanaged<int, int, int>)mallopt)(ArenaMax, 1);
        }
    }

    /// <summary>
    /// Gives the system back the free memory at the top of each arena and the free pages inside them: start-up's
    /// buffers (glyphs rasterized and pictures decoded on workers), some megabytes, in a few milliseconds.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (Export("malloc_trim") is { } trim)
        {
            _ = ((delegate* unmanaged<nuint, int>)trim)(0);
        }
    }

    private static nint? Export(string name) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out nint libc) && NativeLibrary.TryGetExport(libc, name, out nint entry)
            ? entry
            : null;
}
