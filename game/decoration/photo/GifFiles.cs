namespace CakeGame;

/// <summary>
/// Where GIF recordings live: the game's GIF folder in the data folder (where the library lists them) and
/// the album, a folder of the same name beside the share folder in the user's pictures folder. Deleting
/// takes only a real file directly inside one of the two, ending in ".gif".
/// </summary>
public static class GifFiles
{
    /// <summary>The album: &lt;pictures&gt;/CakeGame/&lt;GIF folder name&gt;, beside "Shared".</summary>
    public static string AlbumFolder(string? picturesRoot = null) =>
        Path.Combine(picturesRoot ?? UserFolders.Pictures, "CakeGame", SaveSystem.GifFolderName);

    /// <summary>
    /// The GIF folder comes from the data folder. It is stored under "keyGifFolder" for the library; a stored
    /// value that differs (an older data folder, an edited store) is ignored, logged and written again.
    /// </summary>
    public static string SyncFolderKey()
    {
        var folder = SaveSystem.SAVE_FOLDER_GIF;
        var stored = PlayerPrefs.GetString(MyConstant.keyGifFolder, "");
        if (stored != folder)
        {
            if (stored.Length > 0) Debug.LogWarning($"GIF: the stored GIF folder '{stored}' is not the data folder's; using {folder}");
            PlayerPrefs.SetString(MyConstant.keyGifFolder, folder);
            PlayerPrefs.Save();
        }
        if (Gamemanager.instance is { } gm && gm) gm.pathGifForder = folder;
        return folder;
    }

    /// <summary>Copies a saved GIF into the album under the same name; returns the album path, or null (logged).</summary>
    public static string? CopyToAlbum(string gifPath, string? picturesRoot = null)
    {
        try
        {
            var album = AlbumFolder(picturesRoot);
            Directory.CreateDirectory(album);
            var dest = Path.Combine(album, Path.GetFileName(gifPath));
            var temp = dest + ".part";
            File.Copy(gifPath, temp, overwrite: true);
            File.Move(temp, dest, overwrite: true);
            Debug.Log("GIF: copied to the album: " + dest);
            return dest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning("GIF: the album copy failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Deletes <paramref name="path"/> when it is a regular file ending in ".gif" directly inside one of
    /// <paramref name="folders"/> (compared as full paths); anything else is refused with a log line.
    /// </summary>
    public static bool DeleteGuarded(string? path, params string[] folders)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            Debug.LogWarning("GIF: no file to delete");
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            bool inside = dir is not null && folders.Any(f => !string.IsNullOrEmpty(f) && string.Equals(Path.GetFullPath(f).TrimEnd(Path.DirectorySeparatorChar), dir, StringComparison.Ordinal));
            if (!inside || !full.EndsWith(".gif", StringComparison.OrdinalIgnoreCase))
            {
                Debug.LogWarning($"GIF: refused to delete '{path}' (not a GIF directly in the GIF folder or the album)");
                return false;
            }
            var info = new FileInfo(full);
            if (!info.Exists) return false;
            if (info.LinkTarget is not null || (info.Attributes & FileAttributes.ReparsePoint) != 0 || (info.Directory?.LinkTarget is not null))
            {
                Debug.LogWarning($"GIF: refused to delete '{path}' (a symbolic link)");
                return false;
            }
            info.Delete();
            Debug.Log("GIF: deleted " + full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"GIF: cannot delete '{path}': {e.Message}");
            return false;
        }
    }
}
