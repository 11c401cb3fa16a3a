using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Sound;
using Skidfire.Game.Stats;

namespace Skidfire.Game.Content.Arena;

/// <summary>The arena: where a match is played.</summary>
public static class ArenaScene
{
    public const string Name = "SampleScene";

    public static void Build(Scene scene)
    {
        ArenaWorld.Build(scene);
        var game = ArenaHud.Build();
        HudCanvas.Build();
        CombatArena.Build(scene);
        ArenaFrontEnd.Build(scene);
        ResultsCanvas.Build(game);
        new Entity("Match Stats").AddComponent<MatchStats>();
        new Entity("Combat Sounds").AddComponent<CombatSounds>();
        MatchWarmup.Prepare(GameHost.RequireCurrent());
    }
}
