using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Hud;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.Hud;

public class NameTagPlacementTests
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 600 },   // 4:3
        { 2560, 1080 }, // 21:9
        { 3440, 1440 },
    };

    /// <summary>Where the point over the rival is put: pixels from the window's edges, with whether that is inside the safe area.</summary>
    private static readonly (string name, Func<Vector2, Rect, Vector2> at, bool insideSafe)[] Spots =
    {
        ("just inside the right margin", (s, safe) => new(safe.xMax - 4f, s.Y * 0.5f), true),
        ("in the right margin", (s, safe) => new((safe.xMax + s.X) * 0.5f, s.Y * 0.5f), false),
        ("just inside the left margin", (s, safe) => new(safe.xMin + 4f, s.Y * 0.45f), true),
        ("in the left margin", (s, safe) => new(safe.xMin * 0.4f, s.Y * 0.45f), false),
        ("low in the right corner", (s, safe) => new(safe.xMax - 4f, safe.yMin + 4f), true),
        ("over the banner strip", (s, safe) => new(s.X * 0.55f, safe.yMin * 0.85f), false), // clear of the weapon slot's row
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void ATagNearAnEdgeStaysInsideTheSafeMarginsOverItsCarAndFadesAsTheCarLeaves(int width, int height)
    {
        using var arena = new HudArena(width: width, height: height);
        var rival = arena.Rival(0);
        foreach (var other in new[] { arena.Rival(1), arena.Rival(2) }) arena.PlaceNearPlayer(other, 0f, -200f); // behind, out of view
        var view = arena.Hud.view;
        var car = arena.HudCarOf(rival);

        // With the high-contrast markers the tag carries its car's badge to the left: that stays inside too.
        foreach (bool highContrast in new[] { false, true })
        foreach (var (name, at, insideSafe) in Spots)
        {
            GameSettings.For(arena.Test.Host).SetBool(GameSetting.HighContrastMarkers, highContrast);
            var wanted = at(view.screen, view.safeArea);
            PutAnchorAt(arena, rival, wanted);
            arena.Step(2);
            string where = $"{name} at {width}x{height}{(highContrast ? " in high contrast" : "")}";

            var tag = arena.Hud.nameTags!.TagOf(car);
            Assert.True(tag is not null, $"no tag {where}");
            Assert.True(view.Project(rival.transform.position + NameTags.TagHeight, out var p), where);
            var anchor = new Vector2(p.X, p.Y);
            var drawn = DrawnRect(tag!, arena.Hud.nameTags.BadgeOf(car), view.scale);
            Assert.Equal(highContrast, arena.Hud.nameTags.BadgeOf(car) is not null);
            var safe = view.safeArea;
            Assert.True(drawn.xMin >= safe.xMin - 0.5f && drawn.xMax <= safe.xMax + 0.5f && drawn.yMin >= safe.yMin - 0.5f && drawn.yMax <= safe.yMax + 0.5f,
                $"the tag at {drawn} leaves the safe area {safe} ({where})");
            float alpha = arena.Hud.nameTags.OpacityOf(car);
            if (insideSafe)
            {
                Assert.True(alpha > 0.99f, $"the tag fades to {alpha} with its car inside the safe area ({where})");
                Assert.True(anchor.X >= drawn.xMin && anchor.X <= drawn.xMax, $"the tag at {drawn} is not over its car at {anchor} ({where})");
                Assert.True(drawn.yMin >= anchor.Y - 0.5f, $"the tag at {drawn} sits below the point over its car at {anchor} ({where})");
            }
            else Assert.True(alpha is > 0.05f and < 0.95f, $"the tag shows at {alpha} with its car in the margin ({where})");
        }
        Assert.Empty(arena.Test.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ATagPassingUnderAHudPanelFadesAndOneInTheOpenDoesNot()
    {
        using var arena = new HudArena(width: 2560, height: 1080);
        arena.Test.Input.PressKey(Engine.Input.KeyCode.R); // the radar, lower right
        arena.Step();
        var rival = arena.Rival(0);
        var view = arena.Hud.view;
        var car = arena.HudCarOf(rival);
        var radar = arena.Hud.radar!.Panel.screenRect;
        Assert.True(arena.Hud.radar.Panel.entity.activeInHierarchy);

        PutAnchorAt(arena, rival, radar.center - new Vector2(0f, NameTags.TagLift * view.scale));
        arena.Step(2);
        Assert.InRange(arena.Hud.nameTags!.OpacityOf(car), 0f, 0.3f);

        // The scoreboard too, which is hidden while the HUD is built and still counts once shown.
        var board = ScoreBoard.Instance!.leaderboardParent!.screenRect;
        PutAnchorAt(arena, rival, new Vector2(board.center.X, board.yMin + 20f * view.scale));
        arena.Step(2);
        Assert.InRange(arena.Hud.nameTags.OpacityOf(car), 0f, 0.3f);

        PutAnchorAt(arena, rival, new Vector2(view.screen.X * 0.3f, view.screen.Y * 0.5f));
        arena.Step(2);
        Assert.Equal(1f, arena.Hud.nameTags.OpacityOf(car), 0.01f);
    }

    [Fact]
    public void ATagSteppingOnAPanelMovesOffItAndOneDeepUnderAPanelIsHidden()
    {
        using var arena = new HudArena(width: 1280, height: 720);
        var rival = arena.Rival(0);
        var car = arena.HudCarOf(rival);
        var view = arena.Hud.view;
        var tags = arena.Hud.nameTags!;
        PutAnchorAt(arena, rival, new Vector2(view.screen.X * 0.4f, view.screen.Y * 0.5f));
        arena.Step(2);
        var tag = tags.TagOf(car)!;
        float halfWidth = tag.layout.width * 0.5f * view.scale, halfHeight = tag.layout.height * 0.5f * view.scale, lift = NameTags.TagLift * view.scale;
        var board = ScoreBoard.Instance!.leaderboardParent!.screenRect;
        var slot = arena.Hud.weaponSlot!.root.screenRect;

        // Its car just right of the scoreboard: the tag, centred over it, would cover the board's right side.
        PutAnchorAt(arena, rival, new Vector2(board.xMax + halfWidth * 0.6f, board.center.Y - lift));
        arena.Step(2);
        Assert.Equal(1f, tags.OpacityOf(car), 0.01f);
        var drawn = DrawnRect(tag, null, view.scale);
        Assert.True(drawn.xMin >= board.xMax - 0.5f, $"the tag at {drawn} covers the scoreboard at {board}");
        Assert.True(view.Project(rival.transform.position + NameTags.TagHeight, out var p));
        Assert.True(p.X > drawn.xMin && p.X < drawn.xMax, $"the tag at {drawn} left its car at {p.X}");

        // Its car just below the scoreboard: the tag drops towards it, clear of the board.
        PutAnchorAt(arena, rival, new Vector2(board.center.X, board.yMin - lift - halfHeight + 6f));
        arena.Step(2);
        Assert.Equal(1f, tags.OpacityOf(car), 0.01f);
        drawn = DrawnRect(tag, null, view.scale);
        Assert.True(drawn.yMax <= board.yMin + 0.5f, $"the tag at {drawn} covers the scoreboard at {board}");

        // Its car just inside the weapon slot's top: the tag rises clear of the slot.
        PutAnchorAt(arena, rival, new Vector2(slot.center.X + halfWidth, slot.yMax + halfHeight - lift - 6f));
        arena.Step(2);
        Assert.Equal(1f, tags.OpacityOf(car), 0.01f);
        drawn = DrawnRect(tag, null, view.scale);
        Assert.True(drawn.yMin >= slot.yMax - 0.5f, $"the tag at {drawn} covers the weapon slot at {slot}");

        PutAnchorAt(arena, rival, slot.center - new Vector2(0f, lift));
        arena.Step(2);
        Assert.Equal(0f, tags.OpacityOf(car));
    }

    [Fact]
    public void InAMatchNoShownTagSitsUnderAHudPanel()
    {
        // Seed 4 drives a rival's tag across the scoreboard and the slot within the first half minute.
        using var arena = new HudArena(seed: 4, width: 1280, height: 720);
        var tags = arena.Hud.nameTags!;
        int seen = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            arena.Step();
            foreach (var car in arena.Hud.roster.Cars)
            {
                if (car.isPlayer || tags.TagOf(car) is not { } tag || tags.OpacityOf(car) < 0.02f) continue;
                seen++;
                var drawn = DrawnRect(tag, tags.BadgeOf(car), arena.Hud.view.scale);
                foreach (var panel in arena.Hud.view.HudPanels)
                {
                    float w = MathF.Min(drawn.xMax, panel.xMax) - MathF.Max(drawn.xMin, panel.xMin);
                    float h = MathF.Min(drawn.yMax, panel.yMax) - MathF.Max(drawn.yMin, panel.yMin);
                    Assert.False(w > 0.5f && h > 0.5f, $"frame {frame}: {car.name}'s tag at {drawn} shows at {tags.OpacityOf(car):0.00} under the panel at {panel}");
                }
            }
        }
        Assert.True(seen > 100, $"tags shown on only {seen} car-frames");
    }

    [Fact]
    public void WhileThePlayerWaitsToRespawnATagKeepsOffTheKilledByLine()
    {
        using var arena = new HudArena(width: 800, height: 600);
        arena.HoldAfterStart();
        var rival = arena.Rival(0);
        var car = arena.HudCarOf(rival);
        var view = arena.Hud.view;
        arena.Player.GetComponent<CarHealth>()!.TakeDamage(500f, arena.Rival(1), WeaponKind.Cannon, default);
        arena.Step(30);
        var killedBy = ScoreBoard.Instance!.killedByText!;
        Assert.True(killedBy.entity.activeInHierarchy, "no Killed By line");
        var line = killedBy.rectTransform.screenRect;
        PutAnchorAt(arena, rival, line.center - new Vector2(0f, NameTags.TagLift * view.scale));
        arena.Step(2);
        Assert.InRange(arena.Hud.nameTags!.OpacityOf(car), 0f, 0.3f);
    }

    [Fact]
    public void PlacementPushesTagsInsideAndFadesThemPastTheEdgeAndUnderPanels()
    {
        var area = Rect.MinMax(0, 0, 100, 50);
        // Pushed back in on each side (a badge reaching further left); an area narrower than the tag centres it.
        Assert.Equal(new Vector2(90, 40), TagPlacement.Inside(new(130, 80), area, 10, 10, 5, 10));
        Assert.Equal(new Vector2(30, 5), TagPlacement.Inside(new(-30, -8), area, 30, 10, 5, 10));
        Assert.Equal(60f, TagPlacement.Inside(new(0, 20), area, 80, 60, 5, 5).X); // spans -20..120
        // Full inside, half way across the fade, gone past it, and never from a point that is not one.
        Assert.Equal(1f, TagPlacement.EdgeOpacity(new(100, 25), area, 20));
        Assert.Equal(0.5f, TagPlacement.EdgeOpacity(new(50, 60), area, 20), 0.001f);
        Assert.Equal(0f, TagPlacement.EdgeOpacity(new(-40, 25), area, 20));
        Assert.Equal(0f, TagPlacement.EdgeOpacity(new(float.NaN, 25), area, 20));
    }

    /// <summary>A tag of 20 by 10 round its centre, panels drawn over it, and where it ends up.</summary>
    public static TheoryData<string, Vector2, Rect[], Vector2, float> OffPanelCases => new()
    {
        { "in the open, untouched", new(50, 20), [Rect.MinMax(0, 40, 10, 50)], new(50, 20), 1f },
        { "a little over a panel's right side: steps right", new(35, 20), [Rect.MinMax(0, 0, 30, 30)], new(40, 20), 1f },
        { "a little over its left side: steps left", new(65, 20), [Rect.MinMax(70, 0, 100, 30)], new(60, 20), 1f },
        { "its bottom in a low strip: rises", new(50, 12), [Rect.MinMax(0, 0, 100, 9)], new(50, 14), 1f },
        { "its top under a wide panel: drops", new(50, 30), [Rect.MinMax(0, 33, 100, 50)], new(50, 28), 1f },
        { "near the end of its reach: faint", new(39, 20), [Rect.MinMax(0, 0, 38, 30)], new(48, 20), 0.4f },
        { "deep inside a panel: hidden", new(50, 20), [Rect.MinMax(20, 0, 80, 60)], new(50, 20), 0f },
        { "stepping off one panel onto another: past both or hidden", new(35, 20), [Rect.MinMax(0, 0, 30, 30), Rect.MinMax(45, 0, 90, 30)], new(35, 20), 0f },
        { "the way out leaves the area: the other way", new(88, 20), [Rect.MinMax(92, 0, 100, 30)], new(82, 20), 1f },
    };

    [Theory]
    [MemberData(nameof(OffPanelCases))]
    public void ATagStepsOffAPanelWithinItsReachAndIsHiddenWhereItCannot(string name, Vector2 wanted, Rect[] panels, Vector2 expected, float opacity)
    {
        var area = Rect.MinMax(0, 0, 100, 50);
        var at = wanted;
        float shown = TagPlacement.OffPanels(ref at, new TagPlacement.Extent(10, 10, 5, 5), area, panels, sideReach: 10f, upReach: 8f, downReach: 4f);
        Assert.True(MathF.Abs(shown - opacity) < 0.01f, $"{name}: opacity {shown}, expected {opacity}");
        if (opacity > 0f) Assert.True(Vector2.Distance(expected, at) < 0.01f, $"{name}: at {at}, expected {expected}");
    }

    /// <summary>The tag as drawn, in screen pixels: its laid-out lines and outline round its centre, and its badge with rim and halo.</summary>
    private static Rect DrawnRect(Text tag, Image? badge, float scale)
    {
        var c = tag.rectTransform.screenRect.center;
        float hw = (tag.layout.width * 0.5f + tag.outlineWidth) * scale, hh = (tag.layout.height * 0.5f + tag.outlineWidth) * scale;
        var r = Rect.MinMax(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
        if (badge is null) return r;
        var b = HudKit.GroupOf(badge).screenRect;
        float grow = (3f + MarkerContrast.HaloWidth) * scale;
        return Rect.MinMax(MathF.Min(r.xMin, b.xMin - grow), MathF.Min(r.yMin, b.yMin - grow), MathF.Max(r.xMax, b.xMax + grow), MathF.Max(r.yMax, b.yMax + grow));
    }

    /// <summary>Puts the car where the point its tag names projects to <paramref name="screenPoint"/>.</summary>
    private static void PutAnchorAt(HudArena arena, Entity car, Vector2 screenPoint)
    {
        var ray = arena.Camera.ScreenPointToRay(screenPoint * new Vector2(arena.Camera.pixelWidth / arena.Hud.view.screen.X, arena.Camera.pixelHeight / arena.Hud.view.screen.Y));
        float height = arena.Player.transform.position.Y + NameTags.TagHeight.Y;
        float t = (height - ray.origin.Y) / ray.direction.Y;
        Assert.True(t > 0f, $"the ray through {screenPoint} meets no ground");
        HudArena.Teleport(car, ray.origin + ray.direction * t - NameTags.TagHeight);
    }
}
