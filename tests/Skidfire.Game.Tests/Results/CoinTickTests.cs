/*
 * Plays matches with different kill counts and checks that the coin count-up sounds one tick per
 * coin earned. A stub audio backend counts the voices started with the CoinTick clip, in total and
 * per frame.
 */
using Skidfire.Engine.Audio;
using Skidfire.Game.Results;

namespace Skidfire.Game.Tests.Results;

public sealed class CoinTickTests
{
    private sealed class TickCounter : IAudioBackend
    {
        public int ticks, mostInOneFrame, thisFrame;
        public void Start(AudioVoice voice)
        {
            if (voice.clip?.name != "CoinTick") return;
            ticks++;
            // Adds this tick before comparing, so two starts between updates give 2. Update resets
            // the count for the next frame, which makes the figure a per-frame peak.
            mostInOneFrame = Math.Max(mostInOneFrame, ++thisFrame);
        }
        public void Stop(AudioVoice voice) { }
        public void Pause(AudioVoice voice) { }
        public void Resume(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> sounding, float listenerVolume) => thisFrame = 0;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void TheCoinTicksFollowTheCountUpOneTickPerCoin(int kills)
    {
        var ears = new TickCounter();
        // Both are set before the scene loads, so the count starts from 40 and no tick is missed.
        using var f = new ResultsFixture(beforeLoad: h => { h.Store.SetInt("Coins", 40); AudioSystem.For(h).backend = ears; });
        f.PlayMatch(kills, 0, 0, 0);
        Assert.True(f.RunUntil(() => f.CountPrefix("CoinsEarnedImage and CoinsEarnedText shown") > 0, 40f));
        f.RunFor(8f);
        Assert.False(f.Results.isCountingNormalCoins);
        // Subtracting the starting 40 leaves what the match paid; with no kills this is zero, and
        // no tick may sound.
        int earned = f.Coins - 40;
        Assert.Equal(kills == 0, earned == 0);
        Assert.Equal(earned, ears.ticks);
        Assert.Equal(earned, f.Results.coinTicks);
        Assert.True(ears.mostInOneFrame <= 1, $"{ears.mostInOneFrame} ticks in one frame");
    }
}
