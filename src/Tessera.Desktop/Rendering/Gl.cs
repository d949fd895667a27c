using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Desktop;

/// <summary>
/// The few GL calls rlgl does not offer, on GL_TEXTURE_2D of the current context: all GL 1.1, taken from the
/// system's GL library (on Linux through GLX, as GLFW does for the window). Use them on the window's thread
/// and only when <see cref="Available"/>; otherwise keep to rlgl.
/// </summary>
internal static unsafe class Gl
{
    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMaxLevel = 0x813D;
    public const int TextureSwizzleA = 0x8E45;
    public const int LinearMipmapLinear = 0x2703;
    public const int Red = 0x1903;
    public const int Rgba = 0x1908;
    public const int Rgba8 = 0x8058;
    public const int UnsignedByte = 0x1401;

    private static readonly string[] Names = ["glGenTextures", "glBindTexture", "glTexParameteri", "glTexImage2D"];
    private static readonly Lazy<Entries> Loaded = new(Load);

    /// <summary>Whether the calls were found and the context is GL 3.3 or later (which has texture swizzles).</summary>
    public static bool Available => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 && Loaded.Value.Complete;

    public static uint GenTexture()
    {
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Loaded.Value.GenTextures)(1, &id);
        return id;
    }

    public static void BindTexture(uint id) => ((delegate* unmanaged<int, uint, void>)Loaded.Value.BindTexture)(Texture2D, id);

    public static void TexParameter(int name, int value) => ((delegate* unmanaged<int, int, int, void>)Loaded.Value.TexParameteri)(Texture2D, name, value);

    public static void TexImage(int level, int internalFormat, int width, int height, int format, int type, void* pixels) =>
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Loaded.Value.TexImage2D)(Texture2D, level, internalFormat, width, height, 0, format, type, pixels);

    private static Entries Load()
    {
        if (OperatingSystem.IsWindows())
        {
            return FromExports("opengl32.dll");
        }
        if (OperatingSystem.IsMacOS())
        {
            return FromExports("/System/Library/Frameworks/OpenGL.framework/OpenGL");
        }
        foreach (string name in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out nint lookup))
            {
                var getProcAddress = (delegate* unmanaged<byte*, nint>)lookup;
                return new Entries(Names.Select(n =>
                {
                    fixed (byte* symbol = System.Text.Encoding.ASCII.GetBytes(n + "\0"))
                    {
                        return getProcAddress(symbol);
                    }
                }).ToArray());
            }
        }
        return new Entries([]);
    }

    private static Entries FromExports(string libraryName) =>
        new(NativeLibrary.TryLoad(libraryName, out nint library)
            ? [.. Names.Select(n => NativeLibrary.TryGetExport(library, n, out nint address) ? address : 0)]
            : []);

    private sealed class Entries(nint[] addresses)
    {
        public bool Complete { get; } = addresses.Length == Names.Length && addresses.All(a => a != 0);

        public nint GenTextures => addresses[0];

        public nint BindTexture => addresses[1];

        public nint TexParameteri => addresses[2];

        public nint TexImage2D => addresses[3];
    }
}
