using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window library reports them. Raylib keeps
/// only each button's state at a poll, so a click whose press and release arrive in one poll (a touchpad's
/// tap, a click from a remote desktop or an input tool) would vanish. This takes the window library's button
/// callback ahead of raylib's, which it still calls. Raylib links the window library in without exporting it,
/// so the callback's setter is found in the library file's symbol table, checked against two functions raylib
/// does export; where any of that fails, <see cref="Install"/> says so and the host samples the buttons.
/// All of it runs on the main thread: the callback is called from within the window's event poll. Scripted
/// clicks (<see cref="ScriptedInput"/>) join the same queue, so they are read exactly as the player's are.
/// The window library's wait for events with a timeout is reached the same way (<see cref="Wait"/>): the host
/// sleeps in it between frames and wakes at once for input; and so is its call for the window's contents again
/// (<see cref="TakeRefresh"/>), so a still window is drawn again only when uncovered.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback", WaitTimeout = "glfwWaitEventsTimeout", PostEmpty = "glfwPostEmptyEvent",
        RefreshSetter = "glfwSetWindowRefreshCallback";

    // Where each change happened, in window pixels; none for the player's, which land where the pointer is at the read.
    private static readonly Queue<(MouseButton Button, bool Down, Vector2? At)> Events = new();

    // Raylib's own callback, called after each event is queued so its button state stays right.
    private static delegate* unmanaged<nint, int, int, int, void> raylibCallback;

    private static delegate* unmanaged<double, void> waitEvents;
    private static delegate* unmanaged<void> postEmptyEvent;

    // The window system asked for the window's contents again (uncovered, exposed); see TakeRefresh.
    private static bool refreshAsked;
    private static delegate* unmanaged<nint, void> raylibRefresh;

    // Whether the main thread is in (or entering) the wait: only then may another thread wake it, never once the window closed.
    private static readonly Lock Gate = new();
    private static bool waiting;

    // Whether something woke the loop since it last asked (see TakeWake): a wake just before a wait ends it at once.
    private static bool woken;

    /// <summary>Takes the callback of the open window; the reason when it cannot.</summary>
    public static string? Install()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "not a Linux build of raylib";
        }
        string? file = LoadedFile("libraylib.so");
        if (file is null)
        {
            return "libraylib.so is not among the loaded files";
        }
        Dictionary<string, ulong> symbols = ElfSymbols.Read(file, Setter, "IsMouseButtonDown", "InitWindow", WaitTimeout, PostEmpty, RefreshSetter);
        nint library = NativeLibrary.Load(file);
        if (!symbols.ContainsKey(Setter) || !symbols.ContainsKey("IsMouseButtonDown") || !symbols.ContainsKey("InitWindow")
            || !NativeLibrary.TryGetExport(library, "IsMouseButtonDown", out nint down)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out nint init))
        {
            return "the symbols of " + file + " do not name the window library's button callback";
        }
        nint loadedAt = down - (nint)symbols["IsMouseButtonDown"];
        if (init - (nint)symbols["InitWindow"] != loadedAt)
        {
            return "the symbols of " + file + " do not match the loaded library";
        }

        var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
            (loadedAt + (nint)symbols[Setter]);
        raylibCallback = setCallback((nint)Raylib.GetWindowHandle(), &OnButton);
        if (symbols.TryGetValue(WaitTimeout, out ulong wait) && symbols.TryGetValue(PostEmpty, out ulong post))
        {
            waitEvents = (delegate* unmanaged<double, void>)(loadedAt + (nint)wait);
            postEmptyEvent = (delegate* unmanaged<void>)(loadedAt + (nint)post);
        }
        if (symbols.TryGetValue(RefreshSetter, out ulong refresh))
        {
            var setRefresh = (delegate* unmanaged<nint, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>>)(loadedAt + (nint)refresh);
            raylibRefresh = setRefresh((nint)Raylib.GetWindowHandle(), &OnRefresh);
            HearsRefresh = true;
        }
        return null;
    }

    /// <summary>
    /// Sleeps until the window's next event, or <paramref name="seconds"/> at most, handing what arrives to raylib's
    /// callbacks as its poll does (read it before raylib's next poll, which forgets the last one's keys); at once when
    /// <paramref name="unless"/> already holds. False when the window library's wait was not found.
    /// </summary>
    public static bool Wait(double seconds, Func<bool> unless)
    {
        if (waitEvents == null)
        {
            return false;
        }
        lock (Gate)
        {
            if (woken || unless())
            {
                return true;
            }
            waiting = true;
        }
        waitEvents(seconds);
        lock (Gate)
        {
            waiting = false;
        }
        return true;
    }

    /// <summary>Ends a <see cref="Wait"/> at once, or the next one should none be under way; from any thread.</summary>
    public static void Wake()
    {
        lock (Gate)
        {
            woken = true;
            if (waiting)
            {
                postEmptyEvent();
            }
        }
    }

    /// <summary>Whether <see cref="Wake"/> was called since the last time this was asked.</summary>
    public static bool TakeWake()
    {
        lock (Gate)
        {
            (bool was, woken) = (woken, false);
            return was;
        }
    }

    /// <summary>Whether the window system's requests to draw the window again are heard (<see cref="TakeRefresh"/>).</summary>
    public static bool HearsRefresh { get; private set; }

    /// <summary>Whether a call to draw the window again waits to be taken.</summary>
    public static bool RefreshAsked => refreshAsked;

    /// <summary>Whether the window system asked for the window's contents again since this was last asked; on the main thread.</summary>
    public static bool TakeRefresh()
    {
        (bool was, refreshAsked) = (refreshAsked, false);
        return was;
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(nint window)
    {
        refreshAsked = true;
        if (raylibRefresh != null)
        {
            raylibRefresh(window);
        }
    }

    /// <summary>The next press or release since the last poll, oldest first.</summary>
    public static bool TryNext(out (MouseButton Button, bool Down, Vector2? At) e) => Events.TryDequeue(out e);

    /// <summary>Queues a press or release at a point of the window, behind the ones already heard.</summary>
    public static void Post(MouseButton button, bool down, Vector2 at) => Events.Enqueue((button, down, at));

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The window library's actions: 1 press, 0 release.
        Events.Enqueue(((MouseButton)button, action != 0, null));
        if (raylibCallback != null)
        {
            raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>The path of the loaded file whose name is <paramref name="name"/>, from the process's memory map.</summary>
    private static string? LoadedFile(string name)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int path = line.IndexOf('/', StringComparison.Ordinal);
            if (path >= 0 && line.EndsWith("/" + name, StringComparison.Ordinal))
            {
                return line[path..];
            }
        }
        return null;
    }
}

/// <summary>The values of named symbols in a 64-bit little-endian ELF file's full symbol table (local ones too).</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The names found, with their values; an unreadable or foreign file gives none.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[][] wanted = [.. names.Select(Encoding.ASCII.GetBytes)];
        try
        {
            using var file = File.OpenHandle(path);
            ReadOnlySpan<byte> header = Bytes(file, 0, 64);
            if (!header[..4].SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || header[4] != 2 || header[5] != 1)
            {
                return found;
            }
            long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
            int size = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]), count = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
            byte[] table = Bytes(file, sections, size * count);
            for (int s = 0; s < count; s++)
            {
                ReadOnlySpan<byte> section = table.AsSpan(s * size, size);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }
                ReadOnlySpan<byte> strings = table.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]) * size, size);
                byte[] text = Bytes(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
                byte[] symbols = Bytes(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
                for (int at = 0; at + 24 <= symbols.Length; at += 24)
                {
                    ReadOnlySpan<byte> rest = text.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(at)));
                    ReadOnlySpan<byte> symbol = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                    for (int n = 0; n < names.Length; n++)
                    {
                        if (symbol.SequenceEqual(wanted[n]))
                        {
                            found.TryAdd(names[n], BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(at + 8)));
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            found.Clear();
        }
        return found;
    }

    private static byte[] Bytes(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        if (RandomAccess.Read(file, bytes, offset) != length)
        {
            throw new IOException("the file ends early");
        }
        return bytes;
    }
}
