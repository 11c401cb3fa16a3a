using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Storage;

/// <summary>The running host's saved settings, for game code. Every write is saved at once.</summary>
public static class Prefs
{
    private static KeyValueStore Store => GameHost.RequireCurrent().Store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    /// <summary>Several values in one save: all of them reach the disk, or none.</summary>
    public static void SetInts(params ReadOnlySpan<(string key, int value)> entries) => Store.SetInts(entries);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
