using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Ads;
using Skidfire.Game.Hud;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.Hud;

public class OffscreenMarkerTests
{
    public static TheoryData<float, float, string> Placements => new()
    {
        // right, ahead (metres from the player's car, in the camera's ground axes) → where the marker is
        { -10f, -30f, "bottom-left" },
        { 10f, -30f, "bottom-right" },
        { -60f, 8f, "left" },
        { 60f, 8f, "right" },
        { 0f, 12f, "none" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ARivalOutOfViewGetsAMarkerOnItsSideAndOneInViewGetsItsNameTag(float right, float ahead, string expected)
    {
        using var arena = new HudArena();
        var rival = arena.Rival(0);
        foreach (var other in new[] { arena.Rival(1), arena.Rival(2) }) arena.PlaceNearPlayer(other, 0f, 200f); // far away, out of the way
        arena.PlaceNearPlayer(rival, right, ahead);
        arena.Step(2);

        var car = arena.HudCarOf(rival);
        var marker = arena.Hud.markers!.MarkerOf(car);
        var tag = arena.Hud.nameTags!.TagOf(car);
        if (expected == "none")
        {
            Assert.Null(marker);
            Assert.NotNull(tag);
            Assert.Equal(car.name, tag!.text);
            Assert.Equal(car.color, tag.color);
            return;
        }
        Assert.NotNull(marker);
        Assert.Null(tag);
        var at = marker!.root.anchoredPosition;
        var canvas = arena.Hud.canvas!.canvasSize;
        string side = expected switch
        {
            "bottom-left" => at.X < canvas.X / 2 && at.Y < canvas.Y / 2 ? expected : "",
            "bottom-right" => at.X > canvas.X / 2 && at.Y < canvas.Y / 2 ? expected : "",
            "left" => at.X < canvas.X * 0.1f ? expected : "",
            "right" => at.X > canvas.X * 0.9f ? expected : "",
            _ => "",
        };
        Assert.True(side == expected, $"marker at {at} on a {canvas} canvas, expected {expected}");
        // Inside the safe margins and above the banner strip.
        Assert.InRange(at.X, HudView.Margin, canvas.X - HudView.Margin);
        Assert.InRange(at.Y, HudView.Margin + HudView.BannerStrip, canvas.Y - HudView.Margin);
        Assert.Empty(arena.Test.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the banner advert hides the bottom strip: a car under it is out of sight
    public void ARivalPartlyBelowTheScreenGetsNoMarkerAndOneWhollyOutOfSightGetsOne(bool banner)
    {
        using var arena = new HudArena(width: 1280, height: 720);
        arena.HoldAfterStart();
        if (banner)
        {
            NetworkReachability.Of(arena.Test.Host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
            new Entity("Ads").AddComponent<AdManager>();
            Assert.True(arena.Test.Host.RunUntil(() => AdScreen.Current.bannerVisible, 10f), "no banner");
        }
        foreach (var other in new[] { arena.Rival(1), arena.Rival(2) }) arena.PlaceNearPlayer(other, 0f, 200f);
        var rival = arena.Rival(0);
        var car = arena.HudCarOf(rival);
        var body = rival.GetComponent<Skidfire.Game.Health.HealthManager>()!.carRenderer!;
        var view = arena.Hud.view;
        int partly = 0, wholly = 0;
        // From beside the player's car back under the camera and past it, the body sliding off the bottom edge.
        for (float ahead = 2f; ahead >= -16f; ahead -= 0.25f)
        {
            arena.PlaceNearPlayer(rival, 3f, ahead);
            arena.Step(2);
            bool seen = AnyVertexOnScreen(view, body);
            bool marked = arena.Hud.markers!.MarkerOf(car) is not null;
            Assert.True(seen != marked, $"{ahead} m ahead: body {(seen ? "on screen" : "out of sight")}, marker {(marked ? "shown" : "not shown")}");
            Assert.True(view.Project(rival.transform.position + new Vector3(0f, 0.8f, 0f), out var middle));
            if (seen && !(EdgePlacement.InView(middle, view.screen) && middle.Y >= BannerTop(view))) partly++;
            if (!seen) wholly++;
        }
        Assert.True(partly > 0, "the sweep never had the car's middle off screen with its body showing");
        Assert.True(wholly > 0, "the sweep never took the car wholly out of sight");
    }

    /// <summary>Whether any corner of the body's mesh, as drawn, lands on the screen above the banner advert.</summary>
    private static bool AnyVertexOnScreen(HudView view, Skidfire.Engine.Rendering.MeshRenderer body)
    {
        var toWorld = body.transform.localToWorldMatrix;
        foreach (var v in body.mesh!.vertices)
            if (view.Project(Vector3.Transform(v, toWorld), out var p) && EdgePlacement.InView(p, view.screen) && p.Y >= BannerTop(view)) return true;
        return false;
    }

    private static float BannerTop(HudView view) => AdScreen.Current.bannerVisible ? AdScreen.BannerStripHeight * view.scale : 0f;

    [Fact]
    public void TwoRivalsBehindInTheSameDirectionGetMarkersThatDoNotOverlap()
    {
        using var arena = new HudArena();
        arena.PlaceNearPlayer(arena.Rival(2), 0f, 200f);
        arena.PlaceNearPlayer(arena.Rival(0), 8f, -30f);
        arena.PlaceNearPlayer(arena.Rival(1), 9f, -34f);
        arena.Step(2);
        var a = arena.Hud.markers!.MarkerOf(arena.HudCarOf(arena.Rival(0)))!.root;
        var b = arena.Hud.markers!.MarkerOf(arena.HudCarOf(arena.Rival(1)))!.root;
        var gap = a.anchoredPosition - b.anchoredPosition;
        // Each marker (chevron and badge) spans under 100 canvas units.
        Assert.True(MathF.Abs(gap.X) >= 100f || MathF.Abs(gap.Y) >= 100f, $"the markers overlap: {a.anchoredPosition} and {b.anchoredPosition}");
    }

    [Fact]
    public void AMarkerForARivalFarUpLeftKeepsOffTheScoreboard()
    {
        using var arena = new HudArena();
        arena.PlaceNearPlayer(arena.Rival(1), 0f, -200f);
        arena.PlaceNearPlayer(arena.Rival(2), 0f, -210f);
        arena.PlaceNearPlayer(arena.Rival(0), -70f, 40f);
        arena.Step(2);
        var marker = arena.Hud.markers!.MarkerOf(arena.HudCarOf(arena.Rival(0)));
        Assert.NotNull(marker);
        var at = marker!.root.screenRect;
        var board = ScoreBoard.Instance!.leaderboardParent!.screenRect;
        Assert.True(at.xMax <= board.xMin || at.xMin >= board.xMax || at.yMax <= board.yMin || at.yMin >= board.yMax,
            $"the marker at {at} covers the scoreboard at {board}");
    }

    [Fact]
    public void AMarkerSlidesOffAPanelItWouldCover()
    {
        var area = Rect.MinMax(48, 148, 1872, 1032);
        var scoreboard = Rect.MinMax(48, 700, 488, 1032);
        // Straight up-left: the border point lands in the scoreboard's corner; it slides right along the top edge.
        var p = EdgePlacement.OnBorder(new Vector3(0, 1080, 10), area, out var dir);
        Assert.True(dir.X < 0 && dir.Y > 0);
        Assert.True(scoreboard.Contains(p));
        var moved = EdgePlacement.AvoidPanels(p, area, [scoreboard], new Vector2(30, 30));
        Assert.Equal(area.yMax, moved.Y, 0.01f);
        Assert.True(moved.X - 30 >= scoreboard.xMax - 0.01f, $"still over the panel at {moved}");
        // Side by side panels (the slot and the health bar) on the bottom edge: it walks past both,
        // never back and forth between them.
        var slot = Rect.MinMax(48, 148, 208, 308);
        var bar = Rect.MinMax(224, 148, 584, 200);
        var low = EdgePlacement.AvoidPanels(new Vector2(230, area.yMin), area, [slot, bar], new Vector2(20, 20));
        Assert.Equal(area.yMin, low.Y, 0.01f);
        Assert.True(low.X - 20 >= bar.xMax - 0.01f, $"still over a panel at {low}");
        // No clear place on its edge (a strip across the whole bottom): round the corner onto the side edge.
        var corner = EdgePlacement.AvoidPanels(new Vector2(60, area.yMin), area, [Rect.MinMax(0, 100, 1920, 190)], new Vector2(20, 20));
        Assert.Equal(area.xMin, corner.X, 0.01f);
        Assert.True(corner.Y - 20 >= 190 - 0.01f, $"not clear of the panel at {corner}");
        // A point behind the camera projects mirrored: one projected top-right is really bottom-left.
        EdgePlacement.OnBorder(new Vector3(1800, 1000, -5), area, out var behind);
        Assert.True(behind.X < 0 && behind.Y < 0);
    }
}
