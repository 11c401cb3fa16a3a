/*
 * Renders one 3D pass per Draw call and counts what went into it; Attach has to run first, because
 * without its shaders Draw returns at once. DrawOpaque splits the mesh renderers in two: opaque
 * ones gather in a ShapeBatch per shape and go out instanced, blended ones wait in a sorted array
 * that DrawTransparent reads later in the same frame. Shadows, trails, particles and quads share
 * one QuadBatch, which must be ended before blend or culling state changes. The sort arrays and
 * shape batches live across frames to be reused, so each pass relies only on the entries it filled
 * itself.
 */
using System.Numerics;
using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;
using Camera = Skidfire.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Skidfire.Engine.Rendering.Material;
using Transform = Skidfire.Engine.Transform;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// Draws the host's render world: sky, lit meshes, blob shadows, ground trails, blended meshes,
/// particles and camera-facing quads, in that order, from the main camera. Everything between
/// <see cref="Handedness.BeginMirror"/> and <see cref="Handedness.EndMirror"/> is in game coordinates.
/// </summary>
public sealed class WorldLayer : IDesktopLayer
{
    /// <summary>
    /// Raises mesh shadows and ground trails a little, since quads lying exactly in the ground's
    /// plane would flicker against it in the depth test.
    /// </summary>
    private const float GroundLift = 0.02f;

    private LitShader? shader;
    private LitShader? instancedShader;
    /// <summary>
    /// Keyed by reference, so one shape object has one batch. Batches outlive the frame to keep
    /// their grown arrays; activeBatches lists just those that received a copy this frame.
    /// </summary>
    private readonly Dictionary<MeshShape, ShapeBatch> batches = new(ReferenceEqualityComparer.Instance);
    private readonly List<ShapeBatch> activeBatches = new();
    private readonly List<MeshShape> staleBatches = new();
    private int frameNumber;
    private readonly MeshCache meshes = new();
    private readonly QuadBatch batch = new();
    private Texture2D softDisc, softBlob;
    private uint whiteTexture;
    /// <summary>
    /// Keys and renderers are parallel arrays that grow together; entries past the current frame's
    /// count are leftovers and must not be read.
    /// </summary>
    private float[] sortKeys = new float[64];
    private MeshRenderer[] sortRenderers = new MeshRenderer[64];
    private float[] quadKeys = new float[64];
    private QuadRenderer[] sortQuads = new QuadRenderer[64];
    /// <summary>
    /// Message of the latest failure, kept so that an error repeating every frame is logged once; a
    /// frame that succeeds clears it.
    /// </summary>
    private string? lastError;
    private WorldFrameStats stats;

    public int Order => 0;

    /// <summary>What the last frame drew.</summary>
    public WorldFrameStats LastFrame => stats;

    public void Attach(GameHost host)
    {
        // Shaders and textures are GPU objects, so raylib's window must already be open here.
        shader = new LitShader();
        instancedShader = new LitShader(instanced: true);
        softDisc = RadialTexture(0f);
        softBlob = RadialTexture(0.35f);
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// Makes a white disc whose alpha falls to zero at the rim, so the vertex colour alone decides
    /// its tint. Density is the share of the radius that stays fully opaque: 0 fades from the
    /// centre outwards, while 0.35 of the 32-pixel radius keeps about 11 pixels solid.
    /// </summary>
    private static Texture2D RadialTexture(float density)
    {
        var img = Raylib.GenImageGradientRadial(64, 64, density, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Draw(GameHost host)
    {
        if (shader is null || instancedShader is null) return;
        frameNumber++;
        // Cleared before the camera check, so a frame without a camera reports zeros and not the
        // previous frame's counts.
        stats = default;
        var world = RenderWorld.Of(host);
        world.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var cam = world.mainCamera;
        // The shell has cleared the frame in the camera's colour (FrameClear).
        if (cam is null) return;
        var profile = RenderProfile.For(host);
        // Books the time spent before this pass under Other, so that it doesn't count towards the
        // meshes.
        profile?.Mark(RenderSection.Other);
        meshes.BeginFrame();

        var ct = cam.transform;
        Vector3 camPos = ct.position, camFwd = ct.forward, camUp = ct.up, camRight = ct.right;
        // The camera is set up outside the mirror, so its points and up vector are converted here
        // one by one.
        var rlCam = new Camera3D(Handedness.ToRl(camPos), Handedness.ToRl(camPos + camFwd), Handedness.ToRl(camUp),
            Mathx.Clamp(cam.fieldOfView, 1f, 179f), CameraProjection.Perspective);
        // Has to come before BeginMode3D, which builds the projection from these planes. The far
        // plane is kept at least 0.1 beyond the near one: near and far both at 0.3 give a far
        // plane of 0.4.
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.1f, cam.farClipPlane));

        var light = world.mainLight;
        var env = world.environment;
        var ambient = new Vector3(env.ambientLight.r, env.ambientLight.g, env.ambientLight.b);
        // With no main light the colour is zero, so the downward direction is only a valid filler
        // and the ambient light remains.
        var lightDir = light?.direction ?? -Vector3.UnitY;
        var lightColor = light is null ? Vector3.Zero : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        shader.SetLighting(lightDir, lightColor, ambient);
        instancedShader.SetLighting(lightDir, lightColor, ambient);
        // Each copy brings its own look: the material colour raylib hands the instanced shader stays white.
        instancedShader.SetSurface(Color.White, Vector3.Zero);

        Raylib.BeginMode3D(rlCam);
        Handedness.BeginMirror();
        try
        {
            // Opaque surfaces replace what is beneath them: blending them would only make the
            // software rasterizer read every pixel back for nothing.
            Rlgl.DisableColorBlend();
            // The count tells DrawTransparent how many entries of sortRenderers are valid, so
            // nothing may refill that array in between.
            int transparent = DrawOpaque(world, camPos);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            profile?.Mark(RenderSection.WorldMeshes);
            // From here on surfaces are still tested against the opaque depth but no longer write
            // their own, so blended ones can't cut holes in each other and drawing order decides
            // what lies on top.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            DrawShadows(world, env.shadowGroundHeight);
            DrawTrails(world, camPos);
            // Queued quads are drawn with the state in force when the batch is sent, so they must
            // go out before culling comes back on, or it could drop them.
            batch.End();
            Rlgl.DrawRenderBatchActive();
            profile?.Mark(RenderSection.Shadows);
            Rlgl.EnableBackfaceCulling();
            DrawTransparent(transparent);
            profile?.Mark(RenderSection.Transparent);
            Rlgl.DisableBackfaceCulling();
            DrawParticles(world, camRight, camUp);
            batch.End();
            profile?.Mark(RenderSection.Particles);
            DrawQuads(world, camPos, camRight, camUp);
            batch.End();
            Rlgl.DrawRenderBatchActive();
            profile?.Mark(RenderSection.Quads);
            DebugLineDrawer.Draw(host);
            lastError = null;
        }
        catch (Exception ex)
        {
            // The exception may have come between a Begin and its End; closing the batch leaves
            // raylib usable for the layers that follow.
            batch.End();
            if (ex.Message != lastError) Log.Error("Drawing the world failed: {0}", ex);
            lastError = ex.Message;
        }
        finally
        {
            // Undoes whatever state the pass had reached, including additive blending left by an
            // interrupted DrawParticles. The depth mask matters beyond this layer: with it off,
            // the next clear would leave the old depth in place.
            Raylib.EndBlendMode();
            Rlgl.EnableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Handedness.EndMirror();
            Raylib.EndMode3D();
        }
        stats.meshUploads = meshes.Uploads;
        stats.shapes = meshes.ShapeCount;
    }

    /// <summary>Draws every opaque renderer and queues the blended ones, far first; returns how many were queued.</summary>
    private int DrawOpaque(RenderWorld world, Vector3 camPos)
    {
        int queued = 0;
        var list = world.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.mesh is null || r.materialCount == 0) continue;
            // One transparent material is enough to send the whole renderer to the blended queue.
            if (AnyTransparent(r))
            {
                if (queued == sortKeys.Length)
                {
                    Array.Resize(ref sortKeys, queued * 2);
                    Array.Resize(ref sortRenderers, queued * 2);
                }
                // Negated so that an ascending sort puts the farthest first: distances 3 and 10
                // give -9 and -100, and the one at 10 is drawn first.
                sortKeys[queued] = -Vector3.DistanceSquared(camPos, r.transform.position);
                sortRenderers[queued++] = r;
                continue;
            }
            AddInstance(r, camPos);
        }
        DrawBatches();
        if (queued > 1) Array.Sort(sortKeys, sortRenderers, 0, queued);
        return queued;
    }

    /// <summary>Opaque renderers of one shape are drawn together in one instanced call, whatever their materials.</summary>
    private void AddInstance(MeshRenderer r, Vector3 camPos)
    {
        // A mesh is drawn as a shared shape plus a placement, which is applied before the
        // renderer's own transform.
        if (!meshes.TryGet(r.mesh!, out var shape, out var placement)) return;
        if (!batches.TryGetValue(shape, out var b))
        {
            b = new ShapeBatch(shape);
            batches.Add(shape, b);
        }
        // A zero count means this is the shape's first copy this frame, so it is listed once; this
        // depends on DrawBatches setting the count back to zero.
        if (b.count == 0) activeBatches.Add(b);
        var m = FirstMaterial(r);
        var albedo = RlColor.From(m?.color ?? Engine.Color.white);
        var box = r.bounds;
        // Measures to the nearest point of the bounding box, not its centre, so a large object
        // close by sorts early. With the camera at x = 0 and a box from x = 4 to 6, the result is
        // 16; inside the box it is 0.
        float near = Vector3.DistanceSquared(camPos, Vector3.Clamp(camPos, box.min, box.max));
        b.Add(LitShader.PackLook(placement * r.transform.localToWorldMatrix, albedo, Emission(m)), near);
        b.lastUsed = frameNumber;
        stats.meshDraws++;
        stats.vertices += shape.VertexCount;
    }

    private void DrawBatches()
    {
        activeBatches.Sort(ShapeBatch.NearestFirst.Instance);
        for (int i = 0; i < activeBatches.Count; i++)
        {
            var b = activeBatches[i];
            b.SortNearestFirst();
            Raylib.DrawMeshInstanced(b.shape.gpu, instancedShader!.Material, b.transforms, b.count);
            stats.drawCalls++;
            // Empties the batch but keeps its arrays, ready for the next frame's copies.
            b.count = 0;
        }
        activeBatches.Clear();
        // The sweep runs on every 300th frame and drops batches idle for more than 600, so with
        // the world drawn each frame an unused one goes after 601 to 900 frames.
        if (frameNumber % 300 != 0) return;
        // Forget batches of shapes nothing has drawn for a while.
        foreach (var kv in batches) if (frameNumber - kv.Value.lastUsed > 600) staleBatches.Add(kv.Key);
        foreach (var k in staleBatches) batches.Remove(k);
        staleBatches.Clear();
    }

    /// <summary>
    /// Skips empty slots and returns null when all of them are empty; callers then fall back to
    /// white without emission.
    /// </summary>
    private static Material? FirstMaterial(MeshRenderer r)
    {
        Material? m = null;
        for (int s = 0; s < r.materialCount && m is null; s++) m = r.GetSharedMaterial(s);
        return m;
    }

    private static Vector3 Emission(Material? m)
        => m is { emissionEnabled: true } ? new Vector3(m.emissionColor.r, m.emissionColor.g, m.emissionColor.b) : Vector3.Zero;

    private void DrawTransparent(int count)
    {
        for (int i = 0; i < count; i++)
        {
            DrawRenderer(sortRenderers[i]);
            // Lets go of the renderer, so the reused array doesn't keep a removed one alive.
            sortRenderers[i] = null!;
        }
    }

    private static bool AnyTransparent(MeshRenderer r)
    {
        for (int s = 0; s < r.materialCount; s++) if (r.GetSharedMaterial(s) is { isTransparent: true }) return true;
        return false;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        if (!meshes.TryGet(r.mesh!, out var shape, out var placement)) return;
        // The mesh has one surface: the first material that is set gives its look.
        var m = FirstMaterial(r);
        shader!.SetSurface(RlColor.From(m?.color ?? Engine.Color.white), Emission(m));
        // System.Numerics holds the translation in the last row and raylib expects it in the last
        // column, hence the transpose.
        Raylib.DrawMesh(shape.gpu, shader.Material, Matrix4x4.Transpose(placement * r.transform.localToWorldMatrix));
        stats.meshDraws++;
        stats.drawCalls++;
        stats.vertices += shape.VertexCount;
    }

    private void DrawShadows(RenderWorld world, float groundY)
    {
        batch.Use(softBlob.Id);
        var blobs = world.blobShadows;
        for (int i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            var size = b.worldSize;
            Flat(b.transform, out var right, out var fwd);
            var alpha = Mathx.Clamp01(b.opacity);
            batch.Quad(b.transform.position + Vector3.UnitY * 0.001f, right * (size.X * 0.5f), fwd * (size.Y * 0.5f), new Color((byte)0, (byte)0, (byte)0, RlColor.To8(alpha)));
            stats.shadows++;
        }
        var list = world.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.castShadows || r.mesh is null) continue;
            var t = r.transform;
            var local = r.mesh.bounds;
            var worldBox = r.bounds;
            // The shadow fades as the box's underside rises: 0.45 on or below the ground, about
            // 0.34 at height 1, and skipped from roughly 3.9 upwards.
            float height = worldBox.min.Y - groundY;
            float alpha = 0.45f * (1f - Mathx.Clamp01(height / 4f));
            if (alpha <= 0.01f) continue;
            var s = t.lossyScale;
            Flat(t, out var right, out var fwd);
            var centre = new Vector3(worldBox.center.X, groundY + GroundLift, worldBox.center.Z);
            // Half-sizes come from the unrotated local box, so the shadow turns with the mesh. Abs
            // keeps them positive under a mirrored scale, and 1.35 spreads the quad because its
            // texture fades out at the rim.
            batch.Quad(centre, right * (local.extents.X * MathF.Abs(s.X) * 1.35f), fwd * (local.extents.Z * MathF.Abs(s.Z) * 1.35f),
                new Color((byte)0, (byte)0, (byte)0, RlColor.To8(alpha)));
            stats.shadows++;
        }
    }

    /// <summary>The transform's right and forward laid flat on the ground (forward falls back to +z when it points straight up or down).</summary>
    private static void Flat(Transform t, out Vector3 right, out Vector3 fwd)
    {
        var f = t.forward;
        f.Y = 0f;
        fwd = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        // Perpendicular to forward in the ground plane: forward +z gives right +x.
        right = new Vector3(fwd.Z, 0f, -fwd.X);
    }

    private void DrawTrails(RenderWorld world, Vector3 camPos)
    {
        batch.Use(whiteTexture);
        var trails = world.trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            var pts = tr.points;
            int n = pts.Length;
            if (n == 0) continue;
            // While it emits, the ribbon runs on from its last point to where the entity is now.
            bool head = tr.emitting && Vector3.DistanceSquared(pts[n - 1].position, tr.transform.position) > 1e-6f;
            // The head is an extra index past the stored points: with 3 points, k = 3 is the
            // entity itself, which takes the start width and colour.
            int total = n + (head ? 1 : 0);
            Vector3 prevL = default, prevR = default;
            Color prevC = default;
            for (int k = 0; k < total; k++)
            {
                var p = TrailPosition(tr, pts, k);
                bool starts = StartsSegment(pts, k);
                float w = k < n ? tr.WidthAt(pts[k]) : tr.startWidth;
                var c = RlColor.From(k < n ? tr.ColorAt(pts[k]) : tr.startColor);
                // Direction through the point from its neighbours in the same stretch, for clean joins.
                var before = k > 0 && !starts ? TrailPosition(tr, pts, k - 1) : p;
                // Neighbours across a segment start are ignored, so an end point uses its one
                // neighbour and a lone point gets a zero direction, caught by the UnitX fallback
                // below.
                var after = k + 1 < total && !StartsSegment(pts, k + 1) ? TrailPosition(tr, pts, k + 1) : p;
                var dir = after - before;
                Vector3 side;
                if (tr.alignment == TrailAlignment.Ground)
                {
                    dir.Y = 0f;
                    side = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(dir.Z, 0f, -dir.X)) : Vector3.UnitX;
                    p.Y += GroundLift;
                }
                else
                {
                    // Perpendicular to both the ribbon and the line of sight, which turns the
                    // ribbon's flat side to the camera.
                    var sv = Vector3.Cross(dir, camPos - p);
                    side = sv.LengthSquared() > 1e-8f ? Vector3.Normalize(sv) : Vector3.UnitX;
                }
                var l = p - side * (w * 0.5f);
                var r = p + side * (w * 0.5f);
                // No strip leads into a segment's first point, which leaves the gap between two
                // stretches.
                if (k > 0 && !starts)
                {
                    // Right comes before left at the new end so the corners run around the quad;
                    // the other order would twist it into a bow tie.
                    batch.Strip(prevL, prevR, prevC, r, l, c);
                    stats.trailSegments++;
                }
                prevL = l; prevR = r; prevC = c;
            }
        }
    }

    private static Vector3 TrailPosition(TrailRenderer tr, ReadOnlySpan<TrailPoint> pts, int k)
        => k < pts.Length ? pts[k].position : tr.transform.position;

    /// <summary>
    /// The head index lies past the stored points and so never starts a segment: it joins on to the
    /// last one.
    /// </summary>
    private static bool StartsSegment(ReadOnlySpan<TrailPoint> pts, int k) => k == 0 || (k < pts.Length && pts[k].startsSegment);

    /// <summary>
    /// Blended particles first, then additive ones, each grouped by texture so the batch changes
    /// texture at most twice a blend mode (blended systems overlap in no particular order anyway).
    /// </summary>
    private void DrawParticles(RenderWorld world, Vector3 camRight, Vector3 camUp)
    {
        var systems = world.particleSystems;
        // Passes 0 and 1 are alpha blended, 2 and 3 additive; the even ones take soft discs and
        // the odd ones the plain white texture.
        for (int pass = 0; pass < 4; pass++)
        {
            var blend = pass < 2 ? ParticleBlendMode.Alpha : ParticleBlendMode.Additive;
            bool soft = pass % 2 == 0;
            if (pass == 2)
            {
                // The open batch is closed before the blend mode changes, so the alpha quads are
                // not drawn additively.
                batch.End();
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.blendMode != blend || ps.particleCount == 0 || (ps.renderMode == ParticleRenderMode.SoftDisc) != soft) continue;
                batch.Use(soft ? softDisc.Id : whiteTexture);
                bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
                // Only local-space positions need the matrix; world-space ones are used as they
                // are.
                var m = local ? ps.particleToWorld : Matrix4x4.Identity;
                foreach (ref readonly var p in ps.particles)
                {
                    var pos = local ? Vector3.Transform(p.position, m) : p.position;
                    float h = p.size * 0.5f;
                    batch.Quad(pos, camRight * h, camUp * h, RlColor.From(p.color));
                }
                stats.particles += ps.particleCount;
            }
        }
        batch.End();
        Raylib.EndBlendMode();
    }

    private void DrawQuads(RenderWorld world, Vector3 camPos, Vector3 camRight, Vector3 camUp)
    {
        var quads = world.quads;
        int n = quads.Count;
        if (n == 0) return;
        if (n > quadKeys.Length)
        {
            // Nothing is copied over, since the loop below refills every entry in use.
            quadKeys = new float[n * 2];
            sortQuads = new QuadRenderer[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            // Sorting order outweighs distance, and within one order the farthest comes first: at
            // order 0, distances 20 and 5 give -20 and -5, while order 1 at distance 20 gives
            // 999980 and is drawn last.
            quadKeys[i] = q.sortingOrder * 1e6f - Vector3.Distance(camPos, q.worldCenter);
            sortQuads[i] = q;
        }
        Array.Sort(quadKeys, sortQuads, 0, n);
        batch.Use(whiteTexture);
        for (int i = 0; i < n; i++)
        {
            var q = sortQuads[i];
            sortQuads[i] = null!;
            var size = q.worldSize;
            Vector3 right = camRight, up = camUp;
            if (!q.faceCamera) { right = q.transform.right; up = q.transform.up; }
            var centre = q.worldCenter;
            var halfUp = up * (size.Y * 0.5f);
            // The background spans the full width beneath the fill, so it is left out when the
            // fill would cover it or it is fully transparent.
            if (q.backgroundColor.a > 0f && q.fillAmount < 1f)
                batch.Quad(centre, right * (size.X * 0.5f), halfUp, RlColor.From(q.backgroundColor));
            float fill = Mathx.Clamp01(q.fillAmount);
            if (fill > 0f)
            {
                var left = centre - right * (size.X * 0.5f);
                // Keeps the fill against the left edge: width 2 at fill 0.25 gives a half-width of
                // 0.25 centred 0.25 from the left, covering the first 0.5.
                batch.Quad(left + right * (size.X * fill * 0.5f), right * (size.X * fill * 0.5f), halfUp, RlColor.From(q.color));
            }
            stats.quads++;
        }
    }

    /// <summary>
    /// Ids stay 0 if Attach never ran. The white texture belongs to raylib and is not unloaded, and
    /// clearing the shaders makes a later Draw do nothing.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        if (softDisc.Id != 0) Raylib.UnloadTexture(softDisc);
        if (softBlob.Id != 0) Raylib.UnloadTexture(softBlob);
        shader?.Dispose();
        instancedShader?.Dispose();
        shader = null;
        instancedShader = null;
    }
}

/// <summary>Counts of what one world frame drew.</summary>
public struct WorldFrameStats
{
    /// <summary>Mesh renderers drawn.</summary>
    public int meshDraws;
    /// <summary>Draw calls they took (opaque ones go together by shape).</summary>
    public int drawCalls;
    /// <summary>Vertices sent for them.</summary>
    public int vertices;
    /// <summary>
    /// Counts blob shadows and those made from mesh bounds together.
    /// </summary>
    public int shadows;
    public int trailSegments;
    public int particles;
    /// <summary>
    /// Counts renderers, not rectangles: a background with its fill is one.
    /// </summary>
    public int quads;
    public int meshUploads;
    /// <summary>Distinct mesh shapes on the GPU.</summary>
    public int shapes;
}
