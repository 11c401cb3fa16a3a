using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Garage;

namespace Skidfire.Game.Tests.Garage;

/// <summary>
/// The real garage scene in a headless host, on a fresh data folder (or a given one) seeded with the
/// saved values a test starts from, with a click player whose clicks can be counted.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly string DataDir;
    public readonly ScriptedInput Input = new(1920, 1080);
    private readonly bool ownsFolder;
    private AudioSource? clicks;
    private readonly ClickEars ears = new();

    /// <summary>Hears the click player's sounds by clip name, in order.</summary>
    private sealed class ClickEars : IAudioBackend
    {
        public AudioSource? source;
        public readonly List<string> heard = new();
        public void Start(AudioVoice voice) { if (ReferenceEquals(voice.source, source)) heard.Add(voice.clip?.name ?? ""); }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) { }
    }

    public GarageFixture(Dictionary<string, int>? saved = null, int cars = 5, float frameSeconds = 1f / 60f,
        string? dataDir = null, bool withClickPlayer = true, Action<CarStore>? configure = null, Action? build = null)
    {
        ownsFolder = dataDir is null;
        DataDir = dataDir ?? TestFolder.NewPath("garage");
        Host = new GameHost(new GameHostOptions { Seed = 5, DataDirectory = DataDir, CaptureLog = true, FrameSeconds = frameSeconds, InputSource = Input });
        if (saved is not null)
            foreach (var (key, value) in saved) Host.Store.SetInt(key, value);
        Host.RegisterScene("Clicks", _ =>
        {
            var e = new Entity("Click Player");
            clicks = e.AddComponent<AudioSource>(a => a.playOnAwake = false);
            var clip = new AudioClip("click", new float[8_000 * 60], 8_000);
            e.AddComponent<ButtonSoundPlayer>(p => { p.audioSource = clicks; p.buttonSound = clip; });
            ears.source = clicks;
        });
        Host.RegisterScene(GarageScene.Name, _ =>
        {
            if (build is not null) { build(); return; }
            var store = GarageScene.Build(cars);
            configure?.Invoke(store);
        });
        Host.RegisterScene("SampleScene", _ => new Entity("Arena Stand-in"));
        AudioSystem.For(Host).backend = ears;
        if (withClickPlayer) { Host.LoadScene("Clicks"); Step(); }
        Host.LoadScene(GarageScene.Name);
        Step(); // the scene's start steps
    }

    public CarStore Store => SceneObject.FindObjectOfType<CarStore>(true)!;
    public StoreItem Tab(int carId) => Store.tabs![carId]!;
    public LogCapture Log => Host.LogCapture!;
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
    public int Saved(string key) => Host.Store.GetInt(key, -1);
    public bool Has(string key) => Host.Store.HasKey(key);

    /// <summary>
    /// The saved values a game killed at this moment would start from next time: the settings file as
    /// it stands on disk now, opened by a fresh host on a copy, with nothing saved at exit.
    /// </summary>
    public Dictionary<string, int> OnDiskNow(params string[] keys)
    {
        string copy = TestFolder.NewPath("garage-killed");
        try
        {
            Directory.CreateDirectory(copy);
            string file = Path.Combine(DataDir, Skidfire.Engine.Storage.KeyValueStore.FileName);
            if (File.Exists(file)) File.Copy(file, Path.Combine(copy, Skidfire.Engine.Storage.KeyValueStore.FileName));
            using (var next = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = copy, CaptureLog = true }))
                return keys.Where(next.Store.HasKey).ToDictionary(k => k, k => next.Store.GetInt(k));
        }
        finally
        {
            TestFolder.Delete(copy);
            Host.MakeCurrent();
        }
    }

    /// <summary>Button sounds heard so far.</summary>
    public int Clicks => ears.heard.Count;

    /// <summary>The button sounds heard so far, by clip name ("click" for the plain click).</summary>
    public IReadOnlyList<string> Sounds => ears.heard;

    public float FrameSeconds => Host.Options.FrameSeconds;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds);
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Clicks a button as a tap would: nothing happens when it is hidden.</summary>
    public bool Click(Button? button)
    {
        Host.MakeCurrent();
        return button is not null && button.Click();
    }

    /// <summary>The button a tab shows now (exactly one of its four).</summary>
    public static string Showing(StoreItem tab)
    {
        var shown = new List<string>();
        if (tab.buyButton!.entity.activeSelf) shown.Add("buy");
        if (tab.notEnoughCoinsButton!.entity.activeSelf) shown.Add("not enough");
        if (tab.selectButton!.entity.activeSelf) shown.Add("select");
        if (tab.selectedButton!.entity.activeSelf) shown.Add("selected");
        return string.Join("+", shown);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        TestFolder.Delete(DataDir);
    }
}
