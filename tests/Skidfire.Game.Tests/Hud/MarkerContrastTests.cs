using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Hud;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.Hud;

public class MarkerContrastTests
{
    private static Image? Part(Transform root, string path) => root.Find(path)?.entity.GetComponent<Image>();

    private static bool Drawn(Image? image) => image is not null && image.entity.activeInHierarchy;

    [Fact]
    public void TheHighContrastSetHalosEveryMarkerAndTellsTheTaggedCarByItsBadgeUntilTurnedOff()
    {
        using var arena = new HudArena();
        var behind = arena.Rival(0);
        var ahead = arena.Rival(1);
        arena.PlaceNearPlayer(arena.Rival(2), 0f, 200f);
        arena.PlaceNearPlayer(behind, 10f, -30f);
        arena.PlaceNearPlayer(ahead, 0f, 12f);
        arena.Step(2);
        var hud = arena.Hud;
        var behindCar = arena.HudCarOf(behind);
        var aheadCar = arena.HudCarOf(ahead);
        var marker = hud.markers!.MarkerOf(behindCar)!.root.transform;
        var tag = hud.nameTags!.TagOf(aheadCar)!;
        Assert.True(hud.contrast.HaloCount > 30, $"only {hud.contrast.HaloCount} halos were built");

        // Off (the default): no halo is drawn and the tag is the car's colour, with no badge.
        Assert.False(Drawn(Part(marker, "Pointer/Chevron/Halo")));
        Assert.Equal(aheadCar.color, tag.color);
        Assert.Null(hud.nameTags.BadgeOf(aheadCar));

        GameSettings.For(arena.Test.Host).SetBool(GameSetting.HighContrastMarkers, true);
        arena.Step();
        Assert.True(Drawn(Part(marker, "Pointer/Chevron/Halo")), "the edge arrow has no halo");
        var badgeHalo = Part(marker, "Badge/Halo");
        Assert.True(Drawn(badgeHalo), "the edge badge has no halo");
        Assert.Equal(behindCar.badge, badgeHalo!.shape);
        Assert.True(hud.nameTags.PlayerMarkerShown);
        Assert.True(Drawn(Part(SceneObject.Find("Player Marker")!.transform, "Halo")), "the player's marker has no halo");
        // The tag: white on its thick outline, the car's badge in its colour to the left of the name.
        Assert.Equal(Palette.Text, tag.color);
        Assert.Equal(MarkerContrast.HighContrastTagOutline, tag.outlineWidth);
        var badge = hud.nameTags.BadgeOf(aheadCar);
        Assert.NotNull(badge);
        Assert.Equal((aheadCar.badge, aheadCar.color), (badge!.shape, badge.color));
        Assert.Equal(aheadCar.badge, HudKit.HaloOf(badge)!.shape);
        var badgeAt = HudKit.GroupOf(badge).anchoredPosition.X;
        Assert.True(badgeAt + 12f + 6f <= -tag.preferredWidth * 0.5f, $"the badge at {badgeAt} overlaps a name {tag.preferredWidth} wide");

        GameSettings.For(arena.Test.Host).SetBool(GameSetting.HighContrastMarkers, false);
        arena.Step();
        Assert.False(Drawn(Part(marker, "Pointer/Chevron/Halo")));
        Assert.Equal(aheadCar.color, tag.color);
        Assert.Null(hud.nameTags.BadgeOf(aheadCar));
        Assert.Empty(arena.Test.Log.Messages(LogLevel.Error));
    }
}
