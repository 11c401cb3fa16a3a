using Skidfire.Desktop.Audio;

namespace Skidfire.Desktop.Tests.Audio;

public sealed class DeviceRateTests
{
    [Theory]
    [InlineData("    > Sample rate:   48000 -> 48000", 48000)]
    [InlineData("    > Sample rate:   44100 -> 48000", 44100)] // the rate it mixes at, before the hardware's
    [InlineData("> Sample rate: 96000", 96000)]
    [InlineData("    > Channels:      2 -> 2", null)]
    [InlineData("AUDIO: Device initialized successfully", null)]
    [InlineData("    > Sample rate:   -> 48000", null)]
    [InlineData("    > Sample rate:   0 -> 48000", null)]
    [InlineData("    > Sample rate:   99999999999 -> 48000", null)]
    [InlineData("WAVE: Sample rate: 22050 Hz", null)]
    public void TheMixingRateIsReadFromRaylibsDeviceLineAndNothingElse(string line, int? rate)
        => Assert.Equal(rate, DeviceRate.Parse(line));
}
