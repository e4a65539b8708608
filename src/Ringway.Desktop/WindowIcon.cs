using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// The window's icon: the game's own pictures at the sizes a window uses (Assets/Icons, up to 256 px; the larger
/// ones are for launchers), handed over together so the desktop picks the size it draws. Without them the window
/// keeps the desktop's default icon and says so once.
/// </summary>
static unsafe class WindowIcon
{
    const int LargestSize = 256;

    public static void Set(Log log, string folder)
    {
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "ringway-*.png") : [];
        var loaded = files.Select(Raylib.LoadImage).ToArray();
        try
        {
            var images = loaded.Where(i => i.Data != null && i.Format == PixelFormat.UncompressedR8G8B8A8 && i.Width <= LargestSize).OrderBy(i => i.Width).ToArray();
            if (images.Length == 0) { log.Error($"No window icon found in {folder}; the window shows the desktop's default icon"); return; }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
            log.Info($"Window icon set: {images.Length} sizes, {images[0].Width} to {images[^1].Width} px");
        }
        finally
        {
            foreach (var image in loaded) Raylib.UnloadImage(image); // the window keeps a copy
        }
    }
}
