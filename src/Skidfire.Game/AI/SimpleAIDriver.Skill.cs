using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Settings;

namespace Skidfire.Game.AI;

/// <summary>
/// The difficulty the driver plays at: its row of <see cref="DifficultyTable"/>, taken from the
/// player's setting when the car starts and followed when the player changes it.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>How hard this driver plays; set from the player's setting at start.</summary>
    public Difficulty difficulty = Difficulty.Normal;

    private Transform? reactedTo;
    private float reactUntil;
    private GameSettings? settings;

    private DifficultyTable.Row Skill => DifficultyTable.For(difficulty);

    private void FollowDifficultySetting()
    {
        if (GameHost.Current is not { } host) return;
        settings = GameSettings.For(host);
        difficulty = (Difficulty)settings.Get(GameSetting.Difficulty);
        settings.changed += OnSettingChanged;
    }

    private void OnSettingChanged(Setting setting)
    {
        if (setting == GameSetting.Difficulty && settings is not null) difficulty = (Difficulty)settings.Get(setting);
    }

    protected override void OnDestroy()
    {
        if (settings is not null) settings.changed -= OnSettingChanged;
        settings = null;
    }

    /// <summary>
    /// True while the driver is still taking in a target it has just picked: it keeps its old course
    /// for the level's reaction time. At a level without one it never is.
    /// </summary>
    private bool Reacting(Transform target)
    {
        if (target != reactedTo)
        {
            reactedTo = target;
            reactUntil = Time.time + Skill.reactionSeconds;
        }
        return Time.time < reactUntil;
    }

    /// <summary>Whether the aim, held since <paramref name="since"/>, has been held long enough to fire at this level.</summary>
    private bool AimHeld(float since) => Time.time - since >= Skill.fireSeconds;
}
