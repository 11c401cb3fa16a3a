using Skidfire.Engine;

namespace Skidfire.Game.Content.Arena;

/// <summary>The arena: where a match is played.</summary>
public static class ArenaScene
{
    public const string Name = "SampleScene";

    public static void Build(Scene scene)
    {
        ArenaWorld.Build(scene);
        ArenaHud.Build();
        CombatArena.Build(scene);
        ArenaFrontEnd.Build(scene);
    }
}
