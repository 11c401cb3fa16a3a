using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Effects;
using Skidfire.Game.Match;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// Builds the arena's world: a walled floor with two open gaps over pits, obstacles and loose crates,
/// the kill volumes under the gaps and under the whole arena, the start, respawn and mystery-box points, the car spawner, the
/// chase camera, the light and the shake and haptics holders.
/// </summary>
public static class ArenaWorld
{

    /// <summary>Walls and obstacles are slick, so a car grinding along one keeps moving (see the cars' shells).</summary>
    public const float WallFriction = 0.05f;

    private static readonly Color Sky = Color.Hex("#8ECDF5");
    private static readonly Color FloorColour = Color.Hex("#CDBFA4");
    private static readonly Color GridColour = Color.Hex("#BFAF92");
    private static readonly Color WallColour = Color.Hex("#ECE7DC");
    private static readonly Color WallStripe = Color.Hex("#E2483D");
    private static readonly Color ObstacleColour = Color.Hex("#5D6B80");
    private static readonly Color CrateColour = Color.Hex("#A47148");
    private static readonly Color PitColour = Color.Hex("#3B4252");

    public static void Build(Scene scene)
    {
        _ = scene;
        RenderSettings.shadowGroundHeight = 0f;

        var light = new Entity("Sun");
        light.transform.rotation = Mathx.Euler(55f, -35f, 0f);
        light.AddComponent<Light>(l => { l.color = new Color(1f, 0.97f, 0.9f, 1f); l.intensity = 0.62f; });

        BuildFloor();
        BuildWalls();
        BuildObstacles();
        BuildProps();
        BuildSigns();
        BuildKillVolumes();
        ArenaSurroundings.Build();

        var spawns = new Entity("Spawn Points");
        var initial = new Transform[ArenaLayout.InitialSpawns.Length];
        for (int i = 0; i < initial.Length; i++)
        {
            var (p, heading) = ArenaLayout.InitialSpawns[i];
            initial[i] = Point(spawns, "Start " + i, p, heading);
        }
        var pool = new Transform[ArenaLayout.RespawnPoints.Length];
        for (int i = 0; i < pool.Length; i++)
        {
            var p = ArenaLayout.RespawnPoints[i];
            pool[i] = Point(spawns, "Respawn " + i, p, HeadingToCentre(p));
        }
        var boxes = new Entity("Mystery Box Points");
        var boxPoints = new Transform[ArenaLayout.MysteryBoxPoints.Length];
        for (int i = 0; i < boxPoints.Length; i++) boxPoints[i] = Point(boxes, "Box " + i, ArenaLayout.MysteryBoxPoints[i], 0f);

        // The camera starts at its offset from the player's start; car spawning hands it the car.
        var camera = new Entity("Main Camera") { tag = GameTags.MainCamera };
        var playerStart = ArenaLayout.InitialSpawns[0].position;
        camera.transform.position = playerStart + ArenaLayout.CameraOffset;
        camera.transform.LookAt(playerStart + ArenaLayout.CameraLookAhead);
        camera.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.backgroundColor = Sky; c.farClipPlane = 600f; });
        camera.AddComponent<CameraFollow>(f => { f.followSpeed = 5f; f.lookSpeed = 6f; f.lookAtOffset = ArenaLayout.CameraLookAhead; });
        // Walls, obstacles and crates between the camera and the player's car fade out of the way.
        camera.AddComponent<OccluderFade>(o => o.layerMask = GameLayers.Mask(GameLayers.Obstacle) | GameLayers.Mask(GameLayers.Prop));

        var shakes = new Entity("CamShakes");
        var burnoutShake = CamShakes.MakeBurnOutShake(shakes, camera.transform);
        shakes.AddComponent<CamShakes>(c => c.BurnOutCamShake = burnoutShake);
        Haptics.AddTo(new Entity("Haptics"));

        new Entity("SpawnPointManager").AddComponent<SpawnPointManager>(s =>
        {
            s.enemyLayerMask = GameLayers.Mask(GameLayers.Enemy);
            s.playerLayerMask = GameLayers.Mask(GameLayers.Player);
            s.notDetectableLayerMask = GameLayers.Mask(GameLayers.DeadCar);
            s.initialSpawnPoints = initial;
            s.spawnPoints = pool;
            s.playerCarTemplates = CarFactory.PlayerTemplates();
            s.enemyCarTemplates = CarFactory.EnemyTemplates();
            s.mysteryBoxes = boxPoints;
        });
    }

    private static float HeadingToCentre(Vector3 p) => MathF.Atan2(-p.X, -p.Z) * Mathx.Rad2Deg;

    private static Transform Point(Entity parent, string name, Vector3 position, float heading)
    {
        var e = new Entity(name, parent.transform);
        e.transform.SetPositionAndRotation(position, Mathx.Euler(0f, heading, 0f));
        return e.transform;
    }

    private static void BuildFloor()
    {
        float size = ArenaLayout.HalfSize * 2f;
        var floor = new Entity("Floor") { tag = GameTags.Ground, layer = GameLayers.Ground };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(size, 1f, size));
        floor.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(size, 1f, size); r.sharedMaterial = new Material("Floor") { color = FloorColour }; });

        // A faint tile grid: one combined mesh of flat strips lying just above the floor. Flat, and
        // the crossing strips at two heights, so no two faces share a depth and flicker into dots.
        var strip = Mesh.Box(1f, 1f, 1f);
        var flat = Mesh.Plane(1f, 1f);
        var parts = new List<MeshPart>();
        for (float t = -ArenaLayout.HalfSize + 10f; t < ArenaLayout.HalfSize - 1f; t += 10f)
        {
            parts.Add(MeshPart.At(flat, new Vector3(t, 0.02f, 0f), Quaternion.Identity, new Vector3(0.12f, 1f, size)));
            parts.Add(MeshPart.At(flat, new Vector3(0f, 0.03f, t), Quaternion.Identity, new Vector3(size, 1f, 0.12f)));
        }
        var grid = new Entity("Floor Grid");
        grid.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Combine("Floor grid", parts.ToArray()); r.sharedMaterial = new Material("Grid") { color = GridColour }; });

        // A chequered start line just ahead of the grid.
        var squares = new List<MeshPart>();
        float lineZ = ArenaLayout.InitialSpawns[0].position.Z + 3.2f;
        for (int i = 0; i < 24; i++)
            for (int row = 0; row < 2; row++)
                if ((i + row) % 2 == 0)
                    squares.Add(MeshPart.At(strip, new Vector3(-14.375f + i * 1.25f, 0.012f, lineZ + row * 1.25f), Quaternion.Identity, new Vector3(1.25f, 0.01f, 1.25f)));
        var line = new Entity("Start Line");
        line.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Combine("Start line", squares.ToArray()); r.sharedMaterial = new Material("Start line") { color = Color.white }; });

        // The pits under the wall gaps read as dark drops beyond the floor's edge.
        foreach (var (centre, volume) in ArenaLayout.KillVolumes)
        {
            var pit = new Entity("Pit");
            // On the lawn round the arena, which would hide it any deeper.
            pit.transform.position = new Vector3(centre.X, ArenaSurroundings.LawnHeight + 0.05f, centre.Z);
            pit.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(volume.X, 0.2f, volume.Z); r.sharedMaterial = new Material("Pit") { color = PitColour }; });
        }
    }

    private static void BuildWalls()
    {
        float h = ArenaLayout.HalfSize, t = ArenaLayout.WallThickness, y = ArenaLayout.WallHeight;
        float full = h * 2f + t * 2f;
        Wall("Wall North", new Vector3(0f, y * 0.5f, h + t * 0.5f), new Vector3(full, y, t));
        Wall("Wall South", new Vector3(0f, y * 0.5f, -h - t * 0.5f), new Vector3(full, y, t));
        float gap = ArenaLayout.GapHalfWidth;
        float segment = h - gap;
        float mid = gap + segment * 0.5f;
        foreach (float x in new[] { -h - t * 0.5f, h + t * 0.5f })
        {
            string side = x < 0f ? "West" : "East";
            Wall("Wall " + side + " N", new Vector3(x, y * 0.5f, mid), new Vector3(t, y, segment));
            Wall("Wall " + side + " S", new Vector3(x, y * 0.5f, -mid), new Vector3(t, y, segment));
        }
    }

    private static void Wall(string name, Vector3 centre, Vector3 size)
    {
        var wall = Solid(name, centre, size, WallColour);
        // The thin side faces the arena: a car resting on the top is set down on that side.
        var inward = size.X < size.Z ? new Vector3(-MathF.Sign(centre.X), 0f, 0f) : new Vector3(0f, 0f, -MathF.Sign(centre.Z));
        wall.AddComponent<OuterWall>(w => w.inward = inward);
        var stripe = new Entity("Stripe", wall.transform);
        stripe.transform.localPosition = new Vector3(0f, size.Y * 0.5f + 0.05f, 0f);
        stripe.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(size.X + 0.02f, 0.1f, size.Z + 0.02f); r.sharedMaterial = new Material("Wall stripe") { color = WallStripe }; });
    }

    private static void BuildObstacles()
    {
        int i = 0;
        foreach (var (centre, size) in ArenaLayout.Obstacles) Solid("Obstacle " + i++, centre, size, ObstacleColour);
    }

    private static Entity Solid(string name, Vector3 centre, Vector3 size, Color colour)
    {
        var e = new Entity(name) { tag = GameTags.Obstacle, layer = GameLayers.Obstacle };
        e.transform.position = centre;
        e.AddComponent<BoxCollider>(c => { c.size = size; c.friction = WallFriction; });
        e.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(size); r.sharedMaterial = new Material(name) { color = colour }; });
        return e;
    }

    private static void BuildSigns()
    {
        var faces = new[] { Palette.Gold, Palette.Cars[1], Palette.Accent };
        for (int i = 0; i < ArenaLayout.SignSpots.Length; i++)
        {
            var (spot, heading) = ArenaLayout.SignSpots[i];
            SignBoard.Build("Sign " + i, spot, heading, faces[i % faces.Length]);
        }
    }

    private static void BuildProps()
    {
        var crate = Mesh.Box(1.2f, 1.2f, 1.2f);
        var material = new Material("Crate") { color = CrateColour };
        int n = 0;
        foreach (var spot in ArenaLayout.PropSpots)
        {
            Vector3[] offsets = [new(0f, 0.6f, 0f), new(1.3f, 0.6f, 0f), new(0.65f, 1.8f, 0f)];
            foreach (var o in offsets)
            {
                var e = new Entity("Crate " + n++) { tag = GameTags.Prop, layer = GameLayers.Prop };
                e.transform.position = spot + o;
                e.AddComponent<BoxCollider>(c => c.size = new Vector3(1.2f, 1.2f, 1.2f));
                e.AddComponent<PhysicsBody>(b => { b.mass = 40f; b.drag = 0.5f; b.angularDrag = 1f; });
                e.AddComponent<MeshRenderer>(r => { r.mesh = crate; r.sharedMaterial = material; });
            }
        }
    }

    private static void BuildKillVolumes()
    {
        int i = 0;
        foreach (var (centre, size) in ArenaLayout.KillVolumes) KillVolume("DeathCube " + i++, centre, size);
        KillVolume("DeathCube Under", ArenaLayout.CatchVolume.centre, ArenaLayout.CatchVolume.size);
    }

    private static void KillVolume(string name, Vector3 centre, Vector3 size)
    {
        var e = new Entity(name) { layer = GameLayers.KillVolume };
        e.transform.position = centre;
        e.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = true; });
    }
}
