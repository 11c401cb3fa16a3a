/*
 * Loads sprite textures on first request and keeps them until Dispose, remembering failures as
 * well, so that callers can fall back to another drawing.
 */
using Raylib_cs;
using Skidfire.Engine;

namespace Skidfire.Desktop.UI;

/// <summary>Pictures named by images, from Sprites/&lt;name&gt;.png beside the executable; a missing one is reported once.</summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> loaded = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Texture2D texture)
    {
        // A stored null counts as found, so a name that failed is neither looked for nor warned
        // about again.
        if (!loaded.TryGetValue(name, out var t))
        {
            t = Load(name);
            loaded[name] = t;
        }
        texture = t ?? default;
        return t is not null;
    }

    private static Texture2D? Load(string name)
    {
        // Checked before the path is built, so a name with a directory separator or two dots never
        // reaches the disk.
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
        {
            Log.Warning("The sprite name \"{0}\" is not a file name; the image draws its shape", name);
            return null;
        }
        var path = Path.Combine(AppContext.BaseDirectory, "Sprites", name + ".png");
        if (!File.Exists(path))
        {
            Log.Warning("No sprite \"{0}\" at {1}; the image draws its shape", name, path);
            return null;
        }
        var tex = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(tex))
        {
            Log.Warning("The sprite {0} could not be loaded; the image draws its shape", path);
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        // The cache owns its textures, so one handed out by TryGet must not be used after this.
        foreach (var t in loaded.Values) if (t is Texture2D tex) Raylib.UnloadTexture(tex);
        loaded.Clear();
    }
}
