using System.Runtime.InteropServices;
using Raylib_cs;

namespace Turnabout.Desktop.Art;

/// <summary>
/// Uploads an RGBA8 mipmap chain into storage made for all its levels at once. Sent level by
/// level into a texture that grows as it goes (raylib's way), a software driver copies the
/// chain again when the texture is first drawn: 7 cards turned up by the deal cost its first
/// frame over a millisecond more. Null where the driver lacks such storage.
/// </summary>
internal static unsafe partial class TextureStorage
{
    private const string Gl = "libGL.so.1";
    private const int Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static bool looked;
    private static delegate* unmanaged<int, int, int, int, int, void> storage;

    /// <summary>The texture (filter and wrap still to be set), or null to upload it another way.</summary>
    public static Texture2D? Upload(byte* data, int width, int height, int levels)
    {
        if (!Available()) return null;
        uint id;
        glGenTextures(1, &id);
        if (id == 0) return null;
        glBindTexture(Texture2D, id);
        storage(Texture2D, levels, Rgba8, width, height);
        var offset = 0L;
        for (int level = 0, w = width, h = height; level < levels; level++)
        {
            glTexSubImage2D(Texture2D, level, 0, 0, w, h, Rgba, UnsignedByte, data + offset);
            offset += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        glBindTexture(Texture2D, 0);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static bool Available()
    {
        if (looked) return storage != null;
        looked = true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            storage = (delegate* unmanaged<int, int, int, int, int, void>)glXGetProcAddressARB("glTexStorage2D");
            // a name the driver does not know may still give a pointer: ask it what it offers
            var version = Marshal.PtrToStringAnsi(glGetString(0x1F02));
            if (version == null || !GlAtLeast(version, 4, 2) && !HasExtension("GL_ARB_texture_storage")) storage = null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            storage = null;
        }
        return storage != null;
    }

    private static bool GlAtLeast(string version, int major, int minor)
    {
        var parts = version.Split(' ')[0].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], out var a) && int.TryParse(parts[1], out var b) && (a > major || (a == major && b >= minor));
    }

    private static bool HasExtension(string name)
    {
        var count = 0;
        glGetIntegerv(0x821D, &count);
        for (var i = 0u; i < count; i++)
            if (Marshal.PtrToStringAnsi(glGetStringi(0x1F03, i)) == name) return true;
        return false;
    }

    [LibraryImport(Gl)] private static partial void glGenTextures(int n, uint* textures);
    [LibraryImport(Gl)] private static partial void glBindTexture(int target, uint texture);
    [LibraryImport(Gl)] private static partial void glTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);
    [LibraryImport(Gl)] private static partial nint glGetString(int name);
    [LibraryImport(Gl)] private static partial void glGetIntegerv(int name, int* data);

    private static nint glGetStringi(int name, uint index) =>
        ((delegate* unmanaged<int, uint, nint>)glXGetProcAddressARB("glGetStringi"))(name, index);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);
}
