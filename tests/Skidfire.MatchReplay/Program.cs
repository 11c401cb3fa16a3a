using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;
using Skidfire.Game;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Effects;
using Skidfire.Game.Match;
using Skidfire.Game.Replays;

namespace Skidfire.MatchReplay;

/// <summary>
/// Usage: Skidfire.MatchReplay record &lt;folder&gt; records the matches kept with the tests. Or:
/// Skidfire.MatchReplay &lt;seed&gt; &lt;seconds&gt; &lt;data folder&gt; [pilot|coast|autopilot] [twice]. Plays the
/// arena match with that seed for that long at 1/60 s a frame, the player's car flown by the scripted
/// finger (pilot) or left to drive straight on (coast), and prints one line per simulated second
/// ("t=N digest") and a last line "final digest": a hash of every car's exact pose and velocity.
/// Two runs with the same arguments must print the same lines; "twice" plays the match a second time
/// in the same process, after a line "again". "autopilot" starts as a first run does (the privacy
/// page, the loading screen, the start button) with the autopilot's hands on the screen, cuts the
/// match to that many seconds and digests the board's cars and kills each second until the end.
/// With REPLAY_TRACE set it also prints
/// every body's position and velocity every frame, to find the first frame where two runs part.
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;

    /// <summary>The matches kept with the tests: different seeds, cars and so weapons (folder name, seed, car, seconds).</summary>
    public static readonly (string name, int seed, int car, float seconds)[] KeptMatches =
    [
        ("seed3-hornet", 3, 0, 45f),
        ("seed8-viper", 8, 2, 45f),
        ("seed21-phantom", 21, 4, 45f),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "record") return Record(args[1]);
        if (args.Length < 3 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out int seed)
            || !float.TryParse(args[1], CultureInfo.InvariantCulture, out float seconds) || seconds <= 0f
            || (args.Length > 3 && args[3] is not ("pilot" or "coast" or "autopilot"))
            || (args.Length > 4 && args[4] != "twice"))
        {
            Console.Error.WriteLine("usage: Skidfire.MatchReplay <seed> <seconds> <data folder> [pilot|coast|autopilot] [twice]");
            return 2;
        }
        string mode = args.Length < 4 ? "pilot" : args[3];
        Action<string> play = mode == "autopilot"
            ? folder => PlayFromTheStart(seed, seconds, folder)
            : folder => Play(seed, seconds, folder, mode == "pilot");
        play(Path.Combine(args[2], "first"));
        if (args.Length > 4)
        {
            // The same match again in this process, after the first host is gone: "again" marks where it starts.
            Console.WriteLine("again");
            play(Path.Combine(args[2], "second"));
        }
        return 0;
    }

    /// <summary>Records the kept matches again into the folder (after a change to gameplay made on purpose).</summary>
    private static int Record(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, seed, car, seconds) in KeptMatches)
        {
            string scratch = Path.Combine(Path.GetTempPath(), "skidfire-record-" + Guid.NewGuid().ToString("N"));
            try
            {
                string saved = RecordedRun.Play(scratch, seed, 1, seconds, car, logToConsole: Environment.GetEnvironmentVariable("RECORD_LOG") is not null)[0];
                string target = Path.Combine(folder, name + MatchReplays.Extension);
                File.Copy(saved, target, overwrite: true);
                Console.WriteLine($"recorded {target} ({new FileInfo(target).Length} bytes)");
            }
            finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
        }
        return 0;
    }

    private static void PlayFromTheStart(int seed, float seconds, string dataFolder)
    {
        var hands = new Autopilot();
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataFolder, InputSource = hands });
        TouchPointerBridge.Install(host);
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScenes.StartScene);
        GameManager? game = null;
        int frame = 0, startedAt = -1;
        for (; frame < 60 * 60 && startedAt < 0; frame++)
        {
            host.Step(Frame);
            if (GameManager.Instance is { } g && g != game)
            {
                game = g;
                game.matchTime = game.timeRemaining = seconds;
            }
            if (game is { hasStarted: true }) startedAt = frame;
        }
        Console.WriteLine(startedAt < 0 ? "no match started" : $"started at frame {startedAt} with {SceneManager.entityCount} entities");
        if (game is null || startedAt < 0) return;
        for (int f = 1; !game.GameOver && f <= (seconds + 20) * 60; f++)
        {
            host.Step(Frame);
            if (f % 60 == 0) Console.WriteLine($"t={f / 60} {MatchDigest.OfArena():x16}");
        }
        Console.WriteLine($"final {MatchDigest.OfArena():x16} game over {game.GameOver}");
    }

    private static void Play(int seed, float seconds, string dataFolder, bool piloted)
    {
        var input = new ScriptedInput(1920, 1080);
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataFolder, InputSource = input });
        GameLayers.Define(host);
        Prefs.SetInt(Haptics.VibrationKey, 1);
        GameScenes.RegisterAll(host);
        host.LoadScene(ArenaScene.Name);
        host.Step(Frame);
        host.Step(Frame);
        var game = GameManager.Instance!;
        game.matchTime = game.timeRemaining = seconds + 30f;
        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        var cars = new List<Entity> { spawner.playerCar! };
        cars.AddRange(spawner.enemyCars);
        game.StartGame();
        var pilot = new WeaponPilot(input);
        int frames = (int)MathF.Round(seconds * 60f);
        bool trace = Environment.GetEnvironmentVariable("REPLAY_TRACE") is not null;
        for (int f = 1; f <= frames; f++)
        {
            if (piloted) pilot.BeforeFrame();
            host.Step(Frame);
            if (f % 60 == 0) Console.WriteLine($"t={f / 60} {PoseDigest.Of(cars):x16}");
            if (trace)
                foreach (var b in SceneObject.FindObjectsOfType<Skidfire.Engine.Physics.PhysicsBody>())
                    Console.WriteLine($"f={f} {b.entity.name} {PoseDigest.Describe(b.entity)} {b.velocity.X:R} {b.velocity.Y:R} {b.velocity.Z:R}");
        }
        foreach (var car in cars)
            Console.WriteLine($"{car.name} {PoseDigest.Describe(car)}");
        Console.WriteLine($"final {PoseDigest.Of(cars):x16}");
    }
}
