using Skidfire.Engine;

namespace Skidfire.Game.Content;

/// <summary>Look-ups inside a scene that is still being built (the engine's own look-ups only see loaded scenes).</summary>
public static class SceneSearch
{
    /// <summary>The first entity of that name, roots first, then depth-first; inactive ones included.</summary>
    public static Entity? Find(Scene scene, string name)
    {
        foreach (var root in scene.GetRootEntities())
        {
            var found = Find(root.transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    public static Entity? Find(Transform under, string name)
    {
        if (under.entity.name == name) return under.entity;
        for (int i = 0; i < under.childCount; i++)
        {
            var found = Find(under.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}
