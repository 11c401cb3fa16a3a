using Skidfire.Engine;
using Skidfire.Game.Match;

namespace Skidfire.Game.Health;

/// <summary>A computer car's health.</summary>
public class EnemyHealth : CarHealth
{
    public HealthManager? enemyHealthManager;

    protected override HealthManager? Manager => enemyHealthManager;

    protected override void Start()
    {
        ResetAtStart();
        enemyHealthManager = GetComponent<HealthManager>();
        var board = ScoreBoard.Instance;
        if (board.IsAlive()) board.RegisterCar(entity, 0);
        else Log.Error("Car register failed");
    }
}
