/*
 * Runs a match from the start tap to the final whistle. Cars are registered and locked first;
 * StartGame then shows the score board and timer, slides the menu elements away and starts the
 * countdown. StartCountdown and MatchTimer are step routines: each call does one stage, asks for a
 * one-second wait and returns true to be called again, or returns false to finish. The countdown
 * hands over to the clock, which calls EndMatch when the time is used up. ResetForNewScene puts
 * the start state back, after which cars must register again.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Match;

/// <summary>
/// The spine of a match: registers the cars, starts on the start button, counts down three beats
/// while the cars burn out, runs the clock once a second and raises <see cref="GameOver"/> at zero.
/// </summary>
public class GameManager : Component
{
    public static GameManager? Instance => HostSingleton<GameManager>.Instance;

    public float matchTime = 180f;
    public Text? timerText;
    public float slowdownRate = 0.5f;
    public CanvasGroup? timerCanvasGroup;
    public Button? settingsButton;
    public Button? storeButton;
    public Entity? coinsDisplayImage;
    public float uiSlideDuration = 0.5f;
    public Ease uiSlideEase = Ease.OutQuad;

    /// <summary>
    /// Raised by EndMatch and lowered by ResetGameState; ResetForNewScene leaves it as it is.
    /// </summary>
    public bool GameOver { get; private set; }
    public float timeRemaining;
    /// <summary>
    /// Order matters during the countdown, which remembers the burning cars as the first run.count
    /// entries.
    /// </summary>
    public readonly List<CarController> carControllers = new();
    public readonly List<WeaponManager> weaponManagers = new();
    public bool hasStarted;
    public Button? startButton;
    public Vector2 settingsButtonOriginalPos;
    public Vector2 coinsDisplayOriginalPos;

    private readonly WaitForSeconds oneSecond = new(1f);
    /// <summary>
    /// Bound once in the constructor, so starting a routine does not create a new delegate.
    /// </summary>
    private readonly Func<StepRoutine, bool> matchTimerSteps, countdownSteps;
    // What each sliding element does when it is off screen, made with the scene rather than at the tap.
    private readonly Dictionary<Entity, Action> hideWhenOff = new(ReferenceEqualityComparer.Instance);

    public GameManager()
    {
        matchTimerSteps = MatchTimer;
        countdownSteps = StartCountdown;
    }

    protected override void Awake()
    {
        // The claim made here is what Instance returns, and OnDestroy gives it up.
        if (!HostSingleton.Claim(this)) return;
        Log.Info("GameManager singleton initialized for this scene");
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    protected override void Start()
    {
        timeRemaining = matchTime;
        UpdateTimerText();
        if (timerCanvasGroup.IsAlive())
        {
            // Hidden in two ways on purpose: StartGame reactivates the entity and then fades up
            // from this zero alpha.
            timerCanvasGroup.alpha = 0f;
            timerCanvasGroup.entity.SetActive(false);
            Log.Info("Timer hidden at Start");
        }
        else Log.Error("TimerCanvasGroup is not assigned in GameManager!");

        // Must be read before any slide moves the elements, since ShowCoinsAndSettings brings them
        // back to these positions. The settings button is required to have a RectTransform, while
        // the coins image is tested for one.
        if (settingsButton.IsAlive()) settingsButtonOriginalPos = Rect(settingsButton.entity)!.anchoredPosition;
        if (coinsDisplayImage.IsAlive() && Rect(coinsDisplayImage) is { } coins) coinsDisplayOriginalPos = coins.anchoredPosition;
        // The returned action is not needed yet; the call fills the cache so that StartGame finds
        // it ready.
        if (settingsButton.IsAlive()) HideWhenOff(settingsButton.entity);
        if (coinsDisplayImage.IsAlive()) HideWhenOff(coinsDisplayImage);
        if (storeButton.IsAlive()) HideWhenOff(storeButton.entity);
    }

    /// <summary>
    /// Gives the same action for the same entity each time, making it on first request.
    /// </summary>
    private Action HideWhenOff(Entity e)
    {
        if (!hideWhenOff.TryGetValue(e, out var hide)) hideWhenOff[e] = hide = Hider(e);
        return hide;
    }

    // Apart from the look-up: a lambda's captured variables are made as its method begins, found or not.
    private static Action Hider(Entity e) => () => { if (e.IsAlive()) e.SetActive(false); };

    private static RectTransform? Rect(Entity e) => e.GetComponent<RectTransform>();

    private void UpdateTimerText()
    {
        if (!timerText.IsAlive()) return;
        // Rounds up, so 0 appears only once the time is used up. A match of 90.5 seconds opens at
        // 91, shows 1 with half a second left, and shows 0 after the 91st step takes it to -0.5.
        timerText.text = ((int)MathF.Ceiling(timeRemaining)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The car's controller and its weapons are looked up and listed independently, so lacking one
    /// only logs a warning and the other still registers.
    /// </summary>
    public void RegisterCar(Entity carObject)
    {
        if (!carObject.IsAlive()) return;
        var car = carObject.GetComponent<CarController>();
        if (car is null) Log.Warning("No CarController found on " + carObject.name + "!");
        else if (!carControllers.Contains(car))
        {
            carControllers.Add(car);
            Log.Info("Registered CarController for {0}, Total cars: {1}", carObject.name, carControllers.Count);
            // Only a first registration locks the car; registering it again in mid-match leaves it
            // driving.
            car.LockCars();
        }

        var weapons = carObject.GetComponent<WeaponManager>();
        if (weapons is null) Log.Warning("No WeaponManager found on " + carObject.name + "!");
        else if (!weaponManagers.Contains(weapons))
        {
            weaponManagers.Add(weapons);
            Log.Info("Registered WeaponManager for {0}, Total weapons: {1}", carObject.name, weaponManagers.Count);
        }
    }

    public void StartGame()
    {
        // A second tap must not get through: two countdowns would start two clocks, each taking
        // its own second off timeRemaining.
        if (hasStarted) return;
        hasStarted = true;

        var board = ScoreBoard.Instance;
        if (board.IsAlive()) board.ShowScoreboard();

        if (timerCanvasGroup.IsAlive())
        {
            var group = timerCanvasGroup;
            // Start switched this entity off, so it has to be active again for the fade to be
            // seen.
            group.entity.SetActive(true);
            group.TweenFade(1f, 0.5f).SetEase(Ease.InOutQuad);
            Log.Info("Timer shown on tap");
        }

        // Comes before the checks on the buttons, so a missing one costs only its own slide or
        // hiding and the match still starts.
        StartSteps(nameof(StartCountdown), countdownSteps);

        float screenWidth = Screen.width;
        var slides = Tween.Sequence();
        if (settingsButton.IsAlive())
        {
            var e = settingsButton.entity;
            // Far enough to clear the screen whatever the anchor: on a screen 1000 wide, a button
            // 200 wide goes to x = -1700, and the elements on the right go to +1700.
            SlideX(slides, e, -screenWidth * 1.5f - Width(e));
            Log.Info("SettingsButton sliding left and deactivated");
        }
        else Log.Warning("SettingsButton is null in StartGame!");
        if (coinsDisplayImage.IsAlive())
        {
            SlideX(slides, coinsDisplayImage, screenWidth * 1.5f + Width(coinsDisplayImage));
            Log.Info("CoinsDisplayImage sliding right and deactivated");
        }
        else Log.Warning("CoinsDisplayImage is null in StartGame!");
        if (storeButton.IsAlive())
        {
            var e = storeButton.entity;
            SlideX(slides, e, screenWidth * 1.5f + Width(e));
            Log.Info("Storebutton sliding right and deactivated");
        }
        else Log.Warning("StoreButton is null in StartGame!");
        slides.Play();

        if (!startButton.IsAlive())
        {
            Log.Error("StartButton is null in StartGame!");
            return;
        }
        // Reached with the match already under way, so the early return above skips only this
        // hiding.
        startButton.entity.SetActive(false);
        Log.Info("Game started via start button");
    }

    private static float Width(Entity e) => Rect(e)?.rect.width ?? 0f;

    /// <summary>Tweens an element's anchored x (y untouched), optionally hiding it at the end.</summary>
    private void SlideX(Sequence slides, Entity e, float targetX)
    {
        var rt = Rect(e);
        // With nothing to slide, the element is hidden at once.
        if (rt is null) { e.SetActive(false); return; }
        // Deactivation waits for the end of the tween, or the slide would not be seen.
        var t = rt.TweenAnchorPosX(targetX, uiSlideDuration)
            .SetEase(uiSlideEase)
            .OnComplete(HideWhenOff(e));
        slides.Join(t);
    }

    // run.count: the cars that burn out now; only they launch at "GO" (one that registers during the
    // countdown stays locked, as it never had its burnout).
    private bool StartCountdown(StepRoutine run)
    {
        // Stages 0, 1 and 2 each wait a second, so GO comes three seconds after the first beat.
        switch (run.stage)
        {
            case 0:
                run.count = carControllers.Count;
                foreach (var car in carControllers)
                {
                    if (!car.IsAlive()) continue;
                    car.StartBurnout();
                    Log.Info("Started burnout for {0}", car.entity.name);
                }
                Log.Info("Countdown: 3");
                break;
            case 1:
                Log.Info("Countdown: 2");
                break;
            case 2:
                Log.Info("Countdown: 1");
                break;
            default:
                Log.Info("Countdown: GO!");
                // The second bound covers a list cleared by ResetForNewScene during the countdown.
                // The indices still match the cars from stage 0 because this class only appends to
                // the list or empties it.
                for (int i = 0; i < run.count && i < carControllers.Count; i++)
                {
                    var car = carControllers[i];
                    if (!car.IsAlive()) continue;
                    car.StopBurnout();
                    Log.Info("Stopped burnout for {0}", car.entity.name);
                }
                // The clock begins at GO rather than at the tap, so the countdown takes nothing
                // from matchTime.
                StartSteps(nameof(MatchTimer), matchTimerSteps);
                return false;
        }
        run.Wait(oneSecond);
        return true;
    }

    private bool MatchTimer(StepRoutine run)
    {
        // Stage 0 runs before a second has passed, so nothing is taken off. With matchTime 3 the
        // stages leave 3, 2, 1 and 0, and the match ends three seconds after GO.
        if (run.stage > 0)
        {
            timeRemaining -= 1f;
            UpdateTimerText();
        }
        // A matchTime of zero or less fails this test at stage 0 and ends the match straight away.
        if (timeRemaining > 0f)
        {
            run.Wait(oneSecond);
            return true;
        }
        EndMatch();
        return false;
    }

    private void EndMatch()
    {
        // Set before the cars and weapons are told, so whatever they call already sees the match
        // as over.
        GameOver = true;
        Log.Info("Time’s up! GameOver = true");

        if (carControllers.Count > 0)
        {
            Log.Info("Calling GameOverWindUp on {0} cars", carControllers.Count);
            foreach (var car in carControllers)
            {
                // A car destroyed during the match stays in the list; skipping it lets the
                // remaining cars wind down.
                if (!car.IsAlive()) { Log.Warning("Found a null CarController in list!"); continue; }
                Log.Info("Calling GameOverWindUp on {0}", car.entity.name);
                car.GameOverWindUp(slowdownRate);
            }
        }
        else Log.Error("No cars registered!");

        // The cars have been wound down by now, so returning here skips only the cease-fire.
        if (weaponManagers.Count == 0)
        {
            Log.Error("No weapons registered!");
            return;
        }
        Log.Info("Calling CeaseFire on {0} weapons", weaponManagers.Count);
        foreach (var w in weaponManagers)
        {
            if (!w.IsAlive()) { Log.Warning("Found a null WeaponManager in list!"); continue; }
            Log.Info("Calling CeaseFire on {0}", w.entity.name);
            w.CeaseFire();
        }
    }

    public void ShowCoinsAndSettings()
    {
        float screenWidth = Screen.width;
        var slides = Tween.Sequence();
        if (settingsButton.IsAlive())
        {
            // The starting x repeats the formula StartGame slides to, so the button returns from
            // the side it left by.
            SlideBack(slides, settingsButton.entity, -screenWidth * 1.5f - Width(settingsButton.entity), settingsButtonOriginalPos);
            Log.Info("SettingsButton sliding back to original position");
        }
        else Log.Warning("SettingsButton is null in ShowCoinsAndSettings!");
        if (coinsDisplayImage.IsAlive())
        {
            SlideBack(slides, coinsDisplayImage, screenWidth * 1.5f + Width(coinsDisplayImage), coinsDisplayOriginalPos);
            Log.Info("CoinsDisplayImage sliding back to original position");
        }
        else Log.Warning("CoinsDisplayImage is null in ShowCoinsAndSettings!");
        slides.Play();
    }

    private void SlideBack(Sequence slides, Entity e, float fromX, Vector2 to)
    {
        // Undoes the hiding at the end of SlideX. An element without a RectTransform simply
        // reappears where it is.
        e.SetActive(true);
        var rt = Rect(e);
        if (rt is null) return;
        // Only x is moved off screen; the tween then brings both axes to the saved position.
        rt.anchoredPosition = new Vector2(fromX, rt.anchoredPosition.Y);
        slides.Join(rt.TweenAnchorPos(to, uiSlideDuration).SetEase(uiSlideEase));
    }

    public void ResetGameState()
    {
        GameOver = false;
        Log.Info("GameManager GameOver reset to false");
    }

    public void ResetForNewScene()
    {
        hasStarted = false;
        timeRemaining = matchTime;
        // Emptying both lists lets go of the old scene's cars and lets RegisterCar accept and lock
        // new ones.
        carControllers.Clear();
        weaponManagers.Clear();
        UpdateTimerText();
        if (timerCanvasGroup.IsAlive())
        {
            timerCanvasGroup.alpha = 0f;
            timerCanvasGroup.entity.SetActive(false);
        }
        // StartGame hid this button, and hasStarted is false again, so a tap can start the next
        // match.
        if (startButton.IsAlive()) startButton.entity.SetActive(true);
        Log.Info("GameManager reset for new scene");
    }
}
