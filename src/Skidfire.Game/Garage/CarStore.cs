using System.Collections;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Garage;

/// <summary>
/// The garage: the cars stand side by side on turntables and one is on show at a time, turning
/// slowly. The arrows step to a neighbour, whose turntable makes a quick showcase spin ending face
/// on before it eases back to the idle spin; the camera glides along. Each car has a purchase tab,
/// shown only while its car is. A first visit, before any balance exists, grants the starting coins
/// and the first car.
/// </summary>
public sealed class CarStore : Component
{
    public const string COINS_KEY = Coins.KEY;
    public const string SELECTED_CAR_KEY = "SelectedCar";
    public const string CAR_BOUGHT_KEY = "CarBought_{0}";
    public const int STARTING_COINS = 1000;
    public const string ArenaSceneName = SceneRouter.Arena;

    public Entity?[]? cars;
    public Entity?[]? rotators;
    public FollowCamera? storeCamera;
    public Button? leftArrow;
    public Button? rightArrow;
    public StoreItem?[]? tabs;
    public float normalSpinSpeed = 30f;
    public float cinematicSpinSpeed = 100f;
    public float cameraTransitionDuration = 1f;
    public float speedTransitionDuration = 1f;
    public int currentCarIndex;
    public bool[] isCarInCinematicSpin = Array.Empty<bool>();
    public float currentSpinSpeed;
    public RoutineHandle currentTransition;
    public Entity? coinsdisplay;
    public Entity? backButton;
    public Entity? Tabs;

    // Filled again for each car on every step, so showing and hiding allocates nothing.
    private readonly List<MeshRenderer> rendererScratch = new();

    // False when a reference check failed: the arrows then only click, and the back button still
    // lets the player out.
    private bool ready;

    public int carCount => cars?.Length ?? 0;

    /// <summary>The persisted ownership key of one car.</summary>
    public static string CarBoughtKey(int carId) => string.Format(System.Globalization.CultureInfo.InvariantCulture, CAR_BOUGHT_KEY, carId);

    /// <summary>
    /// The smallest turn of at least <paramref name="minimumDegrees"/> that, started from
    /// <paramref name="startAngle"/>, ends on a whole turn: the car finishes its showcase spin face on.
    /// </summary>
    public static float ShowcaseSpinDegrees(float startAngle, float minimumDegrees)
    {
        float a = Mathx.Wrap360(startAngle);
        return MathF.Ceiling((minimumDegrees + a) / 360f) * 360f - a;
    }

    protected override void Awake()
    {
        if (cars is null || cars.Length == 0) { Fail("Cars array not assigned in CarStore!"); return; }
        if (rotators is null || rotators.Length != cars.Length) { Fail("Rotators array not assigned or length mismatch in CarStore!"); return; }
        if (!storeCamera.IsAlive()) { Fail("StoreCamera not assigned in CarStore!"); return; }
        if (!leftArrow.IsAlive() || !rightArrow.IsAlive()) Log.Warning("LeftArrow or RightArrow not assigned in CarStore!");
        if (tabs is null || tabs.Length != cars.Length) { Fail("Tabs array not assigned or length mismatch in CarStore!"); return; }
        for (int i = 0; i < tabs.Length; i++)
        {
            if (!tabs[i].IsAlive()) { Fail(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Tab {0} missing StoreItem component!", i)); return; }
        }
        isCarInCinematicSpin = new bool[cars.Length];
        currentSpinSpeed = normalSpinSpeed;
        ready = true;
    }

    private void Fail(string message)
    {
        Log.Error(message);
        enabled = false;
    }

    protected override void Start()
    {
        if (!Prefs.HasKey(COINS_KEY))
        {
            // The first visit before any match: the starting purse and the first car.
            Prefs.SetInts((COINS_KEY, STARTING_COINS), (CarBoughtKey(0), 1), (SELECTED_CAR_KEY, 0));
            Prefs.Save();
        }
        for (int i = 0; i < tabs!.Length; i++)
            if (tabs[i].IsAlive()) tabs[i]!.Initialize();

        UpdateCarStates();
        UpdateArrowVisibility();
        UpdateTabVisibility();
        SetCameraFollow(currentCarIndex);
        storeCamera?.SnapToTarget();
        var rotator = Rotator(currentCarIndex);
        if (rotator is not null) rotator.transform.localRotation = System.Numerics.Quaternion.Identity;
    }

    protected override void Update()
    {
        if (!InRange(currentCarIndex)) return;
        var car = cars![currentCarIndex];
        var rotator = Rotator(currentCarIndex);
        if (!car.IsAlive() || !car.activeInHierarchy || rotator is null || isCarInCinematicSpin[currentCarIndex]) return;
        rotator.transform.Rotate(Mathx.Up, currentSpinSpeed * Time.deltaTime, Space.Self);
    }

    // ---- buttons ----

    public void OnLeftArrowClicked() => Step(-1);

    public void OnRightArrowClicked() => Step(+1);

    private void Step(int direction)
    {
        int target = currentCarIndex + direction;
        if (!ready || !InRange(target)) { GarageClick.Refuse(); return; }
        GarageClick.Step();
        if (currentTransition.IsRunning) StopRoutine(currentTransition);
        currentTransition = StartRoutine(TransitionToCar(target));
    }

    public void onBackButtonClicked()
    {
        GarageClick.Play();
        if (leftArrow.IsAlive()) leftArrow.entity.SetActive(false);
        if (rightArrow.IsAlive()) rightArrow.entity.SetActive(false);
        if (coinsdisplay.IsAlive()) coinsdisplay.SetActive(false);
        if (backButton.IsAlive()) backButton.SetActive(false);
        if (Tabs.IsAlive()) Tabs.SetActive(false);
        LoadArena();
    }

    /// <summary>A tab made its car the driven one: every tab shows its new state.</summary>
    public void OnCarSelected(int carId)
    {
        if (tabs is null) return;
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].IsAlive()) tabs[i]!.UpdateUI();
    }

    // ---- what is shown ----

    public void UpdateCarStates()
    {
        if (cars is null) return;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (!car.IsAlive()) continue;
            // The neighbours stay live so a step to them is instant, but only the car on show is drawn.
            car.SetActive(Math.Abs(i - currentCarIndex) <= 1);
            rendererScratch.Clear();
            car.GetComponentsInChildren(true, rendererScratch);
            bool shown = i == currentCarIndex;
            for (int r = 0; r < rendererScratch.Count; r++) rendererScratch[r].enabled = shown;
        }
        rendererScratch.Clear();
    }

    public void UpdateArrowVisibility()
    {
        if (leftArrow.IsAlive()) leftArrow.entity.SetActive(currentCarIndex > 0);
        if (rightArrow.IsAlive()) rightArrow.entity.SetActive(currentCarIndex < carCount - 1);
    }

    public void UpdateTabVisibility()
    {
        if (tabs is null) return;
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].IsAlive()) tabs[i]!.entity.SetActive(i == currentCarIndex);
    }

    public void SetCameraFollow(int carIndex)
    {
        if (!InRange(carIndex) || !storeCamera.IsAlive()) return;
        var car = cars![carIndex];
        storeCamera.SetTarget(car.IsAlive() ? car.transform : null);
    }

    // ---- routines ----

    public IEnumerator TransitionToCar(int targetIndex)
    {
        int previous = currentCarIndex;
        currentCarIndex = targetIndex;
        if (previous != targetIndex && InRange(previous)) isCarInCinematicSpin[previous] = false;

        UpdateCarStates();
        UpdateArrowVisibility();
        UpdateTabVisibility();
        SetCameraFollow(targetIndex);

        if (Rotator(targetIndex) is not null)
        {
            isCarInCinematicSpin[targetIndex] = true;
            // Started on their own, so a later tap that stops this transition leaves them to finish.
            yield return StartRoutine(SpinRotatorCinematically(targetIndex));
            isCarInCinematicSpin[targetIndex] = false;
            yield return StartRoutine(SmoothSpeedTransition());
        }

        if (previous != targetIndex)
        {
            var old = Rotator(previous);
            if (old is not null) old.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
    }

    public IEnumerator SpinRotatorCinematically(int carIndex)
    {
        var rotator = Rotator(carIndex);
        if (rotator is null) yield break;
        float total = ShowcaseSpinDegrees(rotator.transform.localEulerAngles.Y, cinematicSpinSpeed * cameraTransitionDuration);
        float duration = cameraTransitionDuration;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            if (!rotator.IsAlive()) yield break;
            rotator.transform.Rotate(Mathx.Up, total * Time.deltaTime / duration, Space.Self);
            yield return null;
        }
        if (rotator.IsAlive()) rotator.transform.localRotation = System.Numerics.Quaternion.Identity;
    }

    public IEnumerator SmoothSpeedTransition()
    {
        float start = cinematicSpinSpeed;
        float elapsed = 0f;
        while (elapsed < speedTransitionDuration)
        {
            elapsed += Time.deltaTime;
            float k = 1f - elapsed / speedTransitionDuration;
            float f = 1f - k * k;
            currentSpinSpeed = start + (normalSpinSpeed - start) * Mathx.Clamp01(f);
            yield return null;
        }
        currentSpinSpeed = normalSpinSpeed;
    }

    // Behind the loading screen; a garage opened on its own (a test, by hand) still gets back.
    private static void LoadArena() => SceneRouter.Load(ArenaSceneName);

    private bool InRange(int index) => index >= 0 && index < carCount;

    private Entity? Rotator(int index)
    {
        if (rotators is null || index < 0 || index >= rotators.Length) return null;
        var r = rotators[index];
        return r.IsAlive() ? r : null;
    }
}
