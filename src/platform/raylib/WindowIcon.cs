using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quadrelle.Platform.Desktop;

/// <summary>
/// The window's icon: the square PNGs in the assets' icons folder, named NAME-SIZE.png, handed to the
/// window all at once so the desktop picks the size it draws (title bar, task switcher).
/// </summary>
internal static class WindowIcon
{
    // past this a title-bar icon is never drawn, and each one is copied into a window property
    private const int LargestSize = 256;

    /// <summary>The icon files to use, smallest first; none when the folder is missing.</summary>
    public static List<string> Files(string iconFolder)
    {
        var files = new List<(int Size, string Path)>();
        if (!Directory.Exists(iconFolder)) return new List<string>();
        foreach (var path in Directory.GetFiles(iconFolder, "*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var dash = name.LastIndexOf('-');
            if (dash < 0 || !int.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var size)) continue;
            if (size <= LargestSize) files.Add((size, path));
        }
        files.Sort((a, b) => a.Size.CompareTo(b.Size));
        return files.ConvertAll(f => f.Path);
    }

    /// <summary>The square icons of <paramref name="iconFolder"/>, read; an unreadable one is left out with a warning.</summary>
    public static List<PngImage> Read(string iconFolder)
    {
        var images = new List<PngImage>();
        if (OperatingSystem.IsMacOS()) return images; // a Mac window has no icon of its own: the app bundle's is shown
        foreach (var path in Files(iconFolder))
        {
            try
            {
                var image = Png.Read(path);
                if (image.Width == image.Height) images.Add(image);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[Display] The window icon {path} could not be read: {e.Message}");
            }
        }
        return images;
    }

    /// <summary>Gives the open window <paramref name="images"/> as its icon; none leaves the default.</summary>
    public static unsafe void Set(List<PngImage> images)
    {
        if (images.Count == 0) return;
        var handles = images.ConvertAll(i => GCHandle.Alloc(i.Rgba, GCHandleType.Pinned));
        try
        {
            var icons = stackalloc Raylib_cs.Image[images.Count];
            for (var i = 0; i < images.Count; i++)
            {
                icons[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = images[i].Width,
                    Height = images[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // the window system copies the pixels
            RL.SetWindowIcons(icons, images.Count);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
