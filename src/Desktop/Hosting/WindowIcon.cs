using System.Runtime.InteropServices;
using Lanternfield.Engine;

namespace Lanternfield.Desktop;

/// <summary>
/// Gives the window its icon: the lantern of our own art, scaled up by whole pixels, handed to
/// SDL (the window system under MonoGame's desktop build). Where SDL or the art cannot be found
/// the window keeps the default icon and one info line says why.
/// </summary>
internal static class WindowIcon
{
    public const string SpriteName = "gadgets/lantern_0";
    public const int Size = 64;

    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine.
    private const uint PixelFormat = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    public static void Set(Microsoft.Xna.Framework.GameWindow window, ArtLibrary art)
    {
        if (!art.TryGet(SpriteName, out var sprite))
        {
            Log.Info($"No window icon: the art has no '{SpriteName}'.");
            return;
        }

        if (!TryLoadSdl(out var sdl))
        {
            Log.Info("No window icon: SDL was not found.");
            return;
        }

        byte[] pixels = Pixels(sprite);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var create = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(NativeLibrary.GetExport(sdl, "SDL_CreateRGBSurfaceWithFormatFrom"));
            var set = Marshal.GetDelegateForFunctionPointer<SetIcon>(NativeLibrary.GetExport(sdl, "SDL_SetWindowIcon"));
            var free = Marshal.GetDelegateForFunctionPointer<FreeSurface>(NativeLibrary.GetExport(sdl, "SDL_FreeSurface"));
            IntPtr surface = create(handle.AddrOfPinnedObject(), Size, Size, 32, Size * 4, PixelFormat);
            if (surface == IntPtr.Zero)
            {
                Log.Info("No window icon: SDL could not make its picture.");
                return;
            }

            set(window.Handle, surface);
            free(surface);
        }
        catch (EntryPointNotFoundException e)
        {
            Log.Info("No window icon: " + e.Message);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>The sprite centred in a <see cref="Size"/>-pixel square, each art pixel a block of the largest whole size that fits.</summary>
    internal static byte[] Pixels(Sprite sprite)
    {
        var r = sprite.Rect;
        int w = r.Width, h = r.Height;
        int scale = Math.Max(1, (Size - 4) / Math.Max(w, h));
        int ox = (Size - (w * scale)) / 2, oy = (Size - (h * scale)) / 2;
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = sprite.Texture.GetPixel(r.X + x, r.Y + y);
                for (int j = 0; j < scale; j++)
                {
                    for (int i = 0; i < scale; i++)
                    {
                        int at = ((((oy + (y * scale) + j) * Size) + ox + (x * scale) + i) * 4);
                        pixels[at] = c.R;
                        pixels[at + 1] = c.G;
                        pixels[at + 2] = c.B;
                        pixels[at + 3] = c.A;
                    }
                }
            }
        }

        return pixels;
    }

    private static bool TryLoadSdl(out IntPtr sdl)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2" })
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out sdl))
            {
                return true;
            }
        }

        sdl = IntPtr.Zero;
        return false;
    }
}
