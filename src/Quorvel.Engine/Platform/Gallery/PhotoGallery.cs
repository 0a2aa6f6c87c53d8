using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// The simulated phone's photo gallery. A saved image lands, as on a phone, in an album the user can browse: here
/// the folder <c>&lt;persistent data directory&gt;/gallery/&lt;album&gt;/&lt;file&gt;</c>, replacing a file of the same name.
/// The simulated user's answer to the gallery permission is <see cref="Permission"/>; every save asked for is kept
/// in <see cref="Requests"/>. Each engine run (each host) gets a fresh gallery.
/// </summary>
public sealed class PhotoGallery
{
    readonly EngineWorld _world;

    internal PhotoGallery(EngineWorld world) => _world = world;

    /// <summary>The gallery of the running engine.</summary>
    public static PhotoGallery Current => EngineWorld.Current.Gallery;

    /// <summary>What the user answers when a save asks for access to the gallery.</summary>
    public GalleryPermission Permission { get; set; } = GalleryPermission.Granted;

    /// <summary>Every save asked for, in order, with its outcome.</summary>
    public List<GallerySaveRequest> Requests { get; } = new();

    /// <summary>The folder holding the albums.</summary>
    public string RootDirectory => Path.GetFullPath(Path.Combine(_world.App.Device.PersistentDataPath, "gallery"));

    /// <summary>Where a saved image of the album and file name is kept, or null when the names are not plain names.</summary>
    public string? PathOf(string album, string fileName)
    {
        if (!IsPlainName(album) || !IsPlainName(fileName))
            return null;
        var root = RootDirectory;
        var path = Path.GetFullPath(Path.Combine(root, album, fileName));
        // Plain names cannot leave the root; the check stays in case a platform reads names differently.
        return path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>Saves encoded image bytes (PNG, JPEG) under the album and file name. The names must be plain names:
    /// no folders, no "." or "..", nothing that would reach outside the album.</summary>
    public GallerySaveResult SaveImage(byte[] image, string album, string fileName)
    {
        var result = Save(image, album, fileName);
        Requests.Add(new GallerySaveRequest(album, fileName, image.Length, result));
        if (result != GallerySaveResult.Saved)
            Log.Warning($"Gallery: {album}/{fileName} not saved: {result}.");
        return result;
    }

    /// <summary>Saves a texture as a PNG image.</summary>
    public GallerySaveResult SaveImage(Texture2D texture, string album, string fileName)
        => SaveImage(ScreenCapture.EncodeToPng(texture), album, fileName);

    GallerySaveResult Save(byte[] image, string album, string fileName)
    {
        // A bad name is the caller's mistake, so the user is not asked about it.
        if (PathOf(album, fileName) is not { } path)
            return GallerySaveResult.InvalidName;
        if (Permission != GalleryPermission.Granted)
            return GallerySaveResult.PermissionDenied;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, image);
            return GallerySaveResult.Saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Gallery: {e.Message}");
            return GallerySaveResult.WriteFailed;
        }
    }

    static bool IsPlainName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || name.Length > 255)
            return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
                return false;
        }
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}

/// <summary>The user's answer to the gallery permission.</summary>
public enum GalleryPermission { Granted, Denied }

public enum GallerySaveResult { Saved, PermissionDenied, InvalidName, WriteFailed }

/// <summary>One save asked of the gallery.</summary>
public sealed record GallerySaveRequest(string Album, string FileName, int ByteCount, GallerySaveResult Result);
