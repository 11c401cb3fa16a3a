using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Effects;
using Skidfire.Game.Match;

namespace Skidfire.Game.Health;

/// <summary>The player's car's health; it also hands the "Killed By" banner to the scoreboard.</summary>
public class PlayerHealth : CarHealth
{
    public Text? killedByText;
    public HealthManager? playerHealthManager;
    public ScoreBoard? scoreBoard;

    protected override HealthManager? Manager => playerHealthManager;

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

    protected override void OnWrecked() => Haptics.PlayHeavyImpact();
}
