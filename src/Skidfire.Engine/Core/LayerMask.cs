using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>The 32 named layers of one host. Index 0 is "Default".</summary>
public sealed class LayerTable
{
    private readonly string[] names = new string[32];

    public LayerTable()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    public void Define(int index, string name)
    {
        if ((uint)index >= 32) throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are numbered 0 to 31.");
        names[index] = name;
    }

    /// <summary>The layer with that name, or −1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int index) => (uint)index < 32 ? names[index] ?? "" : "";
}

public static class LayerMask
{
    public const int Everything = ~0;

    private static LayerTable Table => GameHost.RequireCurrent().Layers;

    public static int NameToLayer(string name) => Table.NameToLayer(name);
    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>A mask with a bit for each named layer; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = Table.NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
