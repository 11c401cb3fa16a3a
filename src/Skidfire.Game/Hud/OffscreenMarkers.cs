using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// An arrow at the screen's edge for every rival out of view (its colour, its badge, how far it is)
/// and a small gold one for every mystery box that is up and out of view. Markers stay inside the
/// safe area and slide clear of the HUD's panels.
/// </summary>
public sealed class OffscreenMarkers
{
    public const int MaxRivals = 4, MaxBoxes = 8;
    /// <summary>Marker scale by distance: full size near, smaller far away (the second distance cue beside the number).</summary>
    public const float NearMetres = 15f, FarMetres = 80f, FarScale = 0.7f;

    private readonly EdgeMarker[] rivals = new EdgeMarker[MaxRivals];
    private readonly EdgeMarker[] boxes = new EdgeMarker[MaxBoxes];
    private readonly HudCar?[] dressed = new HudCar?[MaxRivals];
    private readonly List<Mystery_Box> boxList = new(16);
    private bool boxesFound;

    public OffscreenMarkers(Transform layer)
    {
        // Boxes first so that rivals draw over them.
        for (int i = 0; i < MaxBoxes; i++) boxes[i] = EdgeMarker.ForBox("Box Marker " + i, layer);
        for (int i = 0; i < MaxRivals; i++) rivals[i] = EdgeMarker.ForCar("Rival Marker " + i, layer);
    }

    /// <summary>The marker now showing for that rival, if any (tests and the threat mark read it).</summary>
    public EdgeMarker? MarkerOf(HudCar car)
    {
        for (int i = 0; i < MaxRivals; i++)
            if (ReferenceEquals(dressed[i], car) && rivals[i].root.entity.activeSelf) return rivals[i];
        return null;
    }

    public void Refresh(HudView view, HudRoster roster)
    {
        var player = roster.Player;
        Vector3? from = player is not null && player.entity.IsAlive() ? player.entity.transform.position : null;
        int used = 0;
        var cars = roster.Cars;
        for (int i = 0; i < cars.Count && used < MaxRivals; i++)
        {
            var car = cars[i];
            if (car.isPlayer) continue;
            var marker = rivals[used];
            if (!ReferenceEquals(dressed[used], car)) { marker.Dress(car); dressed[used] = car; }
            used++;
            if (!car.entity.IsAlive() || !car.entity.activeInHierarchy) { marker.Hide(); continue; }
            var at = car.entity.transform.position;
            float metres = from.HasValue ? Vector3.Distance(from.Value, at) : -1f;
            // Its body decides, not its middle: a rival half below the screen's edge is seen, not marked,
            // and one under the banner advert is not seen.
            var body = car.wreck.IsAlive() ? car.wreck.carRenderer : null;
            Place(view, marker, at, metres, car.aimsAtPlayer, body.IsAlive() ? view.ShowsOnScreen(body) : null);
        }
        for (int i = used; i < MaxRivals; i++) { rivals[i].Hide(); dressed[i] = null; }

        if (!boxesFound) FindBoxes();
        int shown = 0;
        for (int i = 0; i < boxList.Count && shown < MaxBoxes; i++)
        {
            var box = boxList[i];
            if (!IsUp(box)) continue;
            Place(view, boxes[shown++], box.transform.position, -1f, false);
        }
        for (int i = shown; i < MaxBoxes; i++) boxes[i].Hide();
    }

    /// <summary>A box is up while its trigger is on; it is off from the pickup until it has grown back.</summary>
    public static bool IsUp(Mystery_Box box)
        => box.IsAlive() && box.entity.activeInHierarchy && box.boxCollider.IsAlive() && box.boxCollider.enabled;

    private void FindBoxes()
    {
        boxesFound = true;
        SceneObject.FindObjectsOfType(boxList);
    }

    /// <param name="seen">Whether the thing shows on screen, when known better than from its middle.</param>
    private static void Place(HudView view, EdgeMarker marker, Vector3 world, float metres, bool threatened, bool? seen = null)
    {
        // Aim at the middle of the car, not its wheels.
        if (!view.Project(world + new Vector3(0f, 0.8f, 0f), out var p) || (seen ?? EdgePlacement.InView(p, view.screen)))
        {
            marker.Hide();
            return;
        }
        float scale = metres < 0f ? 1f : Mathx.Lerp(1f, FarScale, Mathx.Clamp01((metres - NearMetres) / (FarMetres - NearMetres)));
        var half = marker.halfExtent * view.scale * scale;
        var area = view.safeArea;
        var inner = Rect.MinMax(area.xMin + half.X, area.yMin + half.Y, area.xMax - half.X, area.yMax - half.Y);
        var point = EdgePlacement.OnBorder(p, inner, out var direction);
        point = EdgePlacement.AvoidPanels(point, inner, view.Panels, half);
        marker.Show(view.ToCanvas(point), direction, scale, metres < 0f ? null : HudStrings.Metres(metres), threatened);
        // Rivals' markers keep off one another: the next one slides past this one.
        if (metres >= 0f) view.KeepOff(Rect.MinMax(point.X - half.X, point.Y - half.Y, point.X + half.X, point.Y + half.Y));
    }
}
