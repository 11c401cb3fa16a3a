using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Effects;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>
/// The player's car's health; it also hands the "Killed By" banner to the scoreboard, and it is where
/// the player feels being hit: every pulse for a hit or a wreck of this car hangs off the combat events.
/// </summary>
public class PlayerHealth : CarHealth
{
    public Text? killedByText;
    public HealthManager? playerHealthManager;
    public ScoreBoard? scoreBoard;

    private CombatEvents? listening;

    protected override HealthManager? Manager => playerHealthManager;

    protected override void OnEnable()
    {
        listening = CombatEvents.Current;
        listening.Damaged += OnDamaged;
        listening.Wrecked += OnWrecked;
    }

    protected override void OnDisable()
    {
        if (listening is null) return;
        listening.Damaged -= OnDamaged;
        listening.Wrecked -= OnWrecked;
        listening = null;
    }

    protected override void Start()
    {
        ResetAtStart();
        playerHealthManager = GetComponent<HealthManager>();
        var board = ScoreBoard.Instance;
        if (board.IsAlive()) board.RegisterCar(entity, 1);
        else Log.Error("Car register failed");

        scoreBoard = FindObjectOfType<ScoreBoard>();
        if (scoreBoard is not null && killedByText.IsAlive()) scoreBoard.RegisterKilledByText(killedByText);
        else Log.Error("Killed By text not found");
    }

    /// <summary>Whether a hit by <paramref name="source"/> is felt as an impact (the sharp hits are; the rest speak through the bar).</summary>
    public static bool FeelsHit(WeaponKind source) => source is WeaponKind.Cannon or WeaponKind.Missile or WeaponKind.Mine;

    private void OnDamaged(CarDamaged hit)
    {
        if (hit.Victim == entity && FeelsHit(hit.Source)) Haptics.PlayMediumImpact();
    }

    private void OnWrecked(CarWrecked wreck)
    {
        if (wreck.Victim == entity) Haptics.PlayHeavyImpact();
    }
}
