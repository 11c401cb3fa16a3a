using Skidfire.Engine;
using Skidfire.Game.Match;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// A car's controller. This half holds the match-facing state: registration with the match, the lock
/// that keeps a car still until the countdown, the standing burnout and the wind-up at time-up. The
/// driving model reads these flags.
/// </summary>
public partial class CarController : Component
{
    public bool isEnemy;
    public bool carLocked;
    public bool isBurnoutActive;
    public float moveInput;
    public float steerInput;
    public bool isWindingDown;
    public float windUpSlowdownRate;
    private bool registered;

    protected override void OnEnable()
    {
        // Registers once, the first time the car becomes active.
        if (registered) return;
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return;
        registered = true;
        gm.RegisterCar(entity);
    }

    public void LockCars()
    {
        carLocked = true;
        isBurnoutActive = false;
        moveInput = 0f;
    }

    public void StartBurnout()
    {
        carLocked = false;
        isBurnoutActive = true;
        moveInput = 0f;
    }

    public void StopBurnout()
    {
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm.GameOver) return;
        carLocked = false;
        isBurnoutActive = false;
        moveInput = 1f;
        steerInput = 0f;
    }

    public void GameOverWindUp(float slowdownRate)
    {
        isWindingDown = true;
        windUpSlowdownRate = slowdownRate;
        moveInput = 0f;
    }
}
