using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;
using Skidfire.Game;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Effects;
using Skidfire.Game.Match;

namespace Skidfire.Testing;

/// <summary>
/// The arena loaded for a whole headless match, the player's car flown by the finger that uses every
/// weapon, vibration on; the match itself is started by the caller. Its data folder goes with it.
/// </summary>
public sealed class PilotedArena : IDisposable
{
    private readonly string dir;

    public GameHost host { get; }
    public GameManager game { get; }

    /// <summary>The player's car first, then the computer's.</summary>
    public List<Entity> cars { get; }
    public WeaponPilot pilot { get; }

    /// <param name="folderTag">names the temporary data folder, to tell a leftover's owner</param>
    /// <param name="matchSeconds">the match's length, when not the arena's own</param>
    public PilotedArena(string folderTag, int seed, bool captureLog, float? matchSeconds = null)
    {
        dir = TestFolder.NewPath(folderTag);
        var input = new ScriptedInput(1920, 1080);
        host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, CaptureLog = captureLog, InputSource = input });
        try
        {
            GameLayers.Define(host);
            Prefs.SetInt(Haptics.VibrationKey, 1);
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(1 / 60f);
            host.Step(1 / 60f);
            game = GameManager.Instance!;
            if (matchSeconds is float seconds) game.matchTime = game.timeRemaining = seconds;
            var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
            cars = new List<Entity> { spawner.playerCar! };
            cars.AddRange(spawner.enemyCars);
            pilot = new WeaponPilot(input);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        host.Dispose();
        TestFolder.Delete(dir);
    }
}
