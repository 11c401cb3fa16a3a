using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.AI;

public class StandOffTests
{
    private static Vector3 Bearing(float degrees, float distance)
        => Mathx.Rotate(Mathx.AngleAxis(degrees, Mathx.Up), Mathx.Forward) * distance;

    // A cannon or missile car held still with its target at a bearing and distance: what the approach
    // steers after half a second.
    [Theory]
    [InlineData(Difficulty.Expert, true, 120f, 3f, true)]    // beside and behind, too close to turn onto: drive on
    [InlineData(Difficulty.Hard, false, 80f, 5f, true)]
    [InlineData(Difficulty.Normal, true, 120f, 3f, false)]   // Normal circles as it always did
    [InlineData(Difficulty.Expert, true, 120f, 12f, false)]  // room enough: turn for it
    [InlineData(Difficulty.Expert, false, 20f, 3f, false)]   // near the nose: turn for it
    [InlineData(Difficulty.Hard, true, 45f, 4f, true)]
    public void FromHardUpACarBesideItsTargetDrivesOnForRoomInsteadOfCirclingIt(Difficulty level, bool cannon, float bearing, float distance, bool standsOff)
    {
        using var f = new DriverFixture(seed: 31);
        GameSettings.For(f.Host).Set(GameSetting.Difficulty, (int)level);
        f.Target("Rival", Bearing(bearing, distance));
        var d = f.Car("AI", Vector3.Zero);
        if (cannon) d.entity.AddComponent<CountingWeapons.Cannon>();
        else d.entity.AddComponent<CountingWeapons.Missile>();
        f.Step();
        d.enabled = false; // held still, so only the approach writes the steering
        if (cannon) d.ActivateCannonBehaviour();
        else d.ActivateMissileBehaviour();
        f.RunFor(0.5f);
        Assert.Equal(standsOff, d.IsStandingOff);
        if (standsOff) Assert.Equal(0f, d.targetSteerInput);
        else Assert.True(d.targetSteerInput > 0.5f, $"{level}: steering {d.targetSteerInput:F2}, not turning right for the target");
    }
}
