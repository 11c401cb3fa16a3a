using System.Diagnostics;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Game.Content.Sounds;

namespace Skidfire.Bench;

/// <summary>
/// The sound and input work of a busy match frame: four looping engine hums whose pitch changes every
/// frame, sixteen weapon sources firing overlapping one-shots, and a finger dragging across the
/// screen; plus the time to synthesise every clip once at start-up.
/// </summary>
public static class MediaFrameBench
{
    private sealed class Revver : Component
    {
        public AudioSource? engine;
        protected override void Update() => engine!.pitch = 1f + 0.5f * MathF.Sin(Time.time * 3f + transform.position.X);
    }

    private sealed class Gunner : Component
    {
        public AudioSource? source;
        public AudioClip? clip;
        public int every;
        protected override void Update() { if (Time.frameCount % every == 0) source!.PlayOneShot(clip, 0.8f); }
    }

    public static void Run()
    {
        var synth = Stopwatch.StartNew();
        var clips = GameSounds.All();
        synth.Stop();
        double seconds = clips.Sum(c => c.length);
        Console.WriteLine($"synth: {clips.Length} clips, {seconds:0.00} s of sound made in {synth.Elapsed.TotalMilliseconds:0.0} ms");

        const int warmup = 300, frames = 6000;
        var script = new ScriptedInput();
        using var folder = new TestFolder("bench-media");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path, InputSource = script });
        var hum = clips[0];
        var shots = new[] { clips[1], clips[2], clips[4], clips[6] };
        host.RegisterScene("Bench", _ =>
        {
            for (int i = 0; i < 4; i++)
            {
                var car = new Entity("car" + i);
                car.transform.position = new Vector3(i, 0, 0);
                var engine = car.AddComponent<AudioSource>(s => { s.clip = hum; s.loop = true; });
                car.AddComponent<Revver>(r => r.engine = engine);
            }
            for (int i = 0; i < 16; i++)
            {
                var gun = new Entity("gun" + i);
                var src = gun.AddComponent<AudioSource>(s => s.playOnAwake = false);
                gun.AddComponent<Gunner>(g => { g.source = src; g.clip = shots[i % shots.Length]; g.every = 3 + i % 5; });
            }
        });
        host.LoadScene("Bench");
        void Drag() => script.Drag(new Vector2(200, 300), new Vector2(900, 300), 50);
        for (int i = 0; i < warmup; i++) { if (i % 60 == 0) Drag(); host.Step(1f / 60f); }

        var audio = AudioSystem.For(host);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int maxVoices = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step(1f / 60f);
            maxVoices = Math.Max(maxVoices, audio.soundingVoices.Count);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"media-frame: {sw.Elapsed.TotalMicroseconds / frames:0.00} us per frame over {frames} frames, " +
            $"up to {maxVoices} voices sounding, {bytes / (double)frames:0.0} bytes allocated per frame");
    }
}
