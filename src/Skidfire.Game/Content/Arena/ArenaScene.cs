using Skidfire.Engine;

namespace Skidfire.Game.Content.Arena;

/// <summary>The arena: where a match is played.</summary>
public static class ArenaScene
{
    public const string Name = "SampleScene";

    public static void Build(Scene scene)
    {
        // The demo stage stands in for the arena's floor and walls until the cars bring their own.
        DemoScene.Build();
        var game = ArenaHud.Build();
        ArenaFrontEnd.Build(scene);
        ResultsCanvas.Build(game);
    }
}
