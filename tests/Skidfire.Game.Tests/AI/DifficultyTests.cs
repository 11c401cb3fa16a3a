using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.AI;

public class DifficultyTests
{
    private static Vector3 Bearing(float degrees, float distance)
        => Mathx.Rotate(Mathx.AngleAxis(degrees, Mathx.Up), Mathx.Forward) * distance;

    /// <summary>How a driver at <paramref name="level"/> goes after a rival 40° to its right.</summary>
    private static (float reactSeconds, float tolerance, float wobble) Measure(Difficulty level)
    {
        using var f = new DriverFixture(seed: 11);
        GameSettings.For(f.Host).Set(GameSetting.Difficulty, (int)level);
        f.Target("Rival", Bearing(40f, 15f));
        var d = f.Car("AI", Vector3.Zero);
        f.Step();
        d.enabled = false; // held still, so only the chase writes the steering
        Assert.Equal(level, d.difficulty);

        d.ActivateCannonBehaviour();
        float reacted = float.NaN;
        var steering = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            if (d.targetSteerInput != 0f)
            {
                if (float.IsNaN(reacted)) reacted = i * DriverFixture.Frame;
                steering.Add(d.targetSteerInput);
            }
            f.Step();
        }
        Assert.False(float.IsNaN(reacted), $"{level}: the driver never turned for its target");
        float mean = steering.Average();
        float spread = MathF.Sqrt(steering.Average(s => (s - mean) * (s - mean))) / MathF.Abs(mean);
        return (reacted, d.AimTolerance, spread);
    }

    [Theory]
    [InlineData(Difficulty.Easy)]
    [InlineData(Difficulty.Normal)]
    [InlineData(Difficulty.Hard)]
    public void EachLevelsDriversReactSlowerOrAimWorseThanTheNext(Difficulty level)
    {
        var here = Measure(level);
        var next = Measure(level + 1);
        Assert.True(here.reactSeconds >= next.reactSeconds, $"{level} reacts in {here.reactSeconds} s, {level + 1} in {next.reactSeconds} s");
        Assert.True(here.tolerance >= next.tolerance, $"{level} aims within {here.tolerance}°, {level + 1} within {next.tolerance}°");
        Assert.True(here.wobble >= next.wobble - 1e-4f, $"{level} wobbles {here.wobble}, {level + 1} {next.wobble}");
        Assert.True(here.reactSeconds > next.reactSeconds || here.tolerance > next.tolerance || here.wobble > next.wobble + 0.01f,
            $"{level} plays no worse than {level + 1}");
    }

    [Fact]
    public void NormalIsTheGameAsItWas()
    {
        // The cannon car's level-2 values, and no reaction delay: it turns on the first chase step.
        var normal = Measure(Difficulty.Normal);
        Assert.Equal(0f, normal.reactSeconds);
        Assert.Equal(10f, normal.tolerance);
    }

    [Fact]
    public void ABadStoredLevelPlaysAtNormalWithOneWarning()
    {
        using var f = new DriverFixture();
        f.Host.Store.SetInt(GameSetting.Difficulty.key, 9);
        var a = f.Car("A", Vector3.Zero);
        var b = f.Car("B", new Vector3(20f, 0f, 0f));
        f.Step();
        Assert.Equal(Difficulty.Normal, a.difficulty);
        Assert.Equal(Difficulty.Normal, b.difficulty);
        Assert.Equal(1, f.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(GameSetting.Difficulty.key)));
    }

    [Fact]
    public void ADriverFollowsTheSettingWhenThePlayerChangesIt()
    {
        using var f = new DriverFixture();
        var d = f.Car("AI", Vector3.Zero);
        f.Step();
        GameSettings.For(f.Host).Set(GameSetting.Difficulty, (int)Difficulty.Expert);
        Assert.Equal(Difficulty.Expert, d.difficulty);
    }
    // A box behind is a long turn away: from Hard up the driver weighs that, and takes the one ahead.
    [Theory]
    [InlineData(Difficulty.Easy, "Behind")]
    [InlineData(Difficulty.Normal, "Behind")]
    [InlineData(Difficulty.Hard, "Ahead")]
    [InlineData(Difficulty.Expert, "Ahead")]
    public void FromHardUpADriverTakesTheBoxAheadOverANearerOneBehind(Difficulty level, string expected)
    {
        using var f = new DriverFixture(seed: 12);
        GameSettings.For(f.Host).Set(GameSetting.Difficulty, (int)level);
        var behind = f.Box(new Vector3(1f, 0f, -9f));
        behind.entity.name = "Behind";
        var ahead = f.Box(new Vector3(-2f, 0f, 18f));
        ahead.entity.name = "Ahead";
        var d = f.Car("AI", Vector3.Zero, configure: c => c.mysteryBoxes = [behind.transform, ahead.transform]);
        f.Step();
        Assert.Equal(expected, d.currentTarget?.name);
    }
}
