using Skidfire.Engine.Storage;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Garage;
using Skidfire.Game.Results;

namespace Skidfire.Game.Content;

/// <summary>
/// The values each saved key may hold. A stored value outside its range (edited by hand, or written
/// by a faulty build) is dropped on load, so the game falls back to the key's default instead of
/// acting on it; keys not listed take any whole number ("SelectedCar" among them: car spawning
/// checks it against the cars it has).
/// </summary>
public static class SavedKeys
{
    private static readonly ValueRange Flag = new(0, 1);
    /// <summary>Far above any real career, far below where sums could wrap.</summary>
    private static readonly ValueRange Count = new(0, 1_000_000);

    public static ValueRange? RangeOf(string key) => key switch
    {
        Coins.KEY => Coins.Range,
        ResultsManager.BEST_KILLS_KEY => Count,
        InitialLoad.PRIVACY_ACCEPTED_KEY or SettingsButton.SOUND_KEY or SettingsButton.VIBRATION_KEY => Flag,
        _ when key.StartsWith(CarBoughtPrefix, StringComparison.Ordinal) => Flag,
        _ => null,
    };

    private static readonly string CarBoughtPrefix = CarStore.CarBoughtKey(0)[..^1];
}
