using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Effects;

/// <summary>
/// Bright streaks racing out along its entity's forward while a gun fires (its muzzle flash plays),
/// so a burst reads as lines of fire, not dots. Pure looks: the streaks follow the clock, not the
/// game's random numbers, so they change nothing a replay depends on.
/// </summary>
public sealed class TracerLines : Component
{
    public ParticleSystem? source;
    public int count = 3;
    public float reach = 10f;
    public float length = 1.6f;
    public float speed = 55f;
    public Color colour = Color.Hex("#FF7A1A");

    private Transform[] streaks = Array.Empty<Transform>();
    private MeshRenderer[] looks = Array.Empty<MeshRenderer>();

    protected override void Awake() => Build();

    /// <summary>
    /// Makes the streaks. The turret they sit on is folded away until its first pickup, which would
    /// put this off to the middle of a match: the car's builder calls it when the car is made.
    /// </summary>
    public void Build()
    {
        if (looks.Length == 0) Make();
    }

    // Apart from the check: what the renderers' set-up captures is made as its method begins.
    private void Make()
    {
        var mesh = Mesh.Box(1f, 1f, 1f);
        var material = new Material("Tracer") { color = colour, emissionColor = colour };
        material.EnableKeyword(Material.EmissionKeyword);
        streaks = new Transform[Math.Max(0, count)];
        looks = new MeshRenderer[streaks.Length];
        for (int i = 0; i < streaks.Length; i++)
        {
            var e = new Entity("Tracer " + i, transform);
            looks[i] = e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
            looks[i].enabled = false;
            streaks[i] = e.transform;
        }
    }

    protected override void LateUpdate()
    {
        bool on = source.IsAlive() && source.isEmitting && reach > length;
        for (int i = 0; i < streaks.Length; i++)
        {
            if (looks[i].enabled != on) looks[i].enabled = on;
            if (!on) continue;
            float run = Time.time * speed / reach + i / (float)streaks.Length;
            float phase = run % 1f;
            int shot = (int)run;
            // Each shot of a streak strays a little from the last, as a spinning barrel's would.
            float side = MathF.Sin(shot * 12.9898f + i * 78.233f) * 0.12f;
            float lift = MathF.Sin(shot * 39.346f + i * 11.135f) * 0.08f;
            streaks[i].localPosition = new Vector3(side, lift, phase * (reach - length) + length * 0.5f);
            streaks[i].localScale = new Vector3(0.1f, 0.1f, length);
        }
    }
}
