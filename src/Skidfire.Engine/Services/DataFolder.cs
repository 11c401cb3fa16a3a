using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// The player's data folder (the host's, from --data-dir or the platform default) and paths inside it.
/// Folders are created when missing. Relative parts are always taken inside the data folder, even when
/// written with a leading slash ("/Screenshot/"), and a part that would climb out of it is refused.
/// </summary>
public static class DataFolder
{
    /// <summary>The data folder's full path (not created by reading it).</summary>
    public static string path => GameHost.RequireCurrent().DataFolder;

    /// <summary>Creates the data folder when missing; returns its path, or null (with a warning) when it cannot be made.</summary>
    public static string? Ensure() => EnsureDirectory(path);

    /// <summary>Creates a folder inside the data folder when missing; returns its full path, or null with a warning.</summary>
    public static string? Ensure(string relativeFolder)
    {
        var full = Combine(relativeFolder);
        return full is null ? null : EnsureDirectory(full);
    }

    /// <summary>
    /// The full path of a file or folder inside the data folder; null (with a warning) for a part that
    /// leaves it ("../x") or is not a valid path.
    /// </summary>
    public static string? Combine(params string[] parts) => Combine(path, parts);

    internal static string? Combine(string root, string[] parts)
    {
        string rootFull = Path.GetFullPath(root);
        string result = rootFull;
        try
        {
            foreach (var part in parts)
            {
                if (string.IsNullOrEmpty(part)) continue;
                if (part.IndexOf('\0') >= 0) throw new ArgumentException("a path with a null character");
                result = Path.Combine(result, part.TrimStart('/', '\\'));
            }
            result = Path.GetFullPath(result);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning("Refused the data path \"{0}\": {1}", string.Join("/", parts), ex.Message);
            return null;
        }
        string rootTrim = Path.TrimEndingDirectorySeparator(rootFull);
        string prefix = Path.EndsInDirectorySeparator(rootTrim) ? rootTrim : rootTrim + Path.DirectorySeparatorChar;
        result = Path.TrimEndingDirectorySeparator(result);
        if (result != rootTrim && !result.StartsWith(prefix, StringComparison.Ordinal))
        {
            Log.Warning("Refused the data path \"{0}\": it leaves the data folder", string.Join("/", parts));
            return null;
        }
        return result;
    }

    internal static string? EnsureDirectory(string full)
    {
        try
        {
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Could not create the folder {0}: {1}", full, ex.Message);
            return null;
        }
    }
}
