/*
 * Runs two independent endless routines, one fading the prompt in and out, the other playing the
 * finger's demonstration. Awake checks the references and reads the finger's resting scale, which
 * Start's finger routine then relies on. Each loop yields smaller routines such as Fade, Tap and
 * Swipe, so its steps play one after another. StopTapToStart ends both loops, resets what they
 * animated and deactivates the entity.
 */
using System.Collections;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Match;

/// <summary>
/// The overlay before a match: a pulsing prompt and a finger that taps, then swipes right and left
/// to show how steering works, until the start action stops it.
/// </summary>
public class TapToStart : Component
{
    public Text? tapToStartText;
    public Image? steerArrowImage;
    public Image? fingerGestureImage;
    public float fadeDuration = 1f;
    public float moveDistance = 90f;
    public float moveDuration = 0.5f;
    public float clickDuration = 0.5f;
    public float clickScale = 1.2f;
    public float fadeOutDuration = 0.5f;
    public Vector3 fingerOriginalScale = Vector3.One;

    /// <summary>
    /// Held in a field so that each round of the finger loop yields the same wait object instead of
    /// creating one.
    /// </summary>
    private readonly WaitForSeconds pause = new(0.5f);

    protected override void Awake()
    {
        // Only the prompt is essential: without it the component disables itself, while a missing
        // finger costs just the finger animation.
        if (!tapToStartText.IsAlive())
        {
            Log.Error("TapToStartText not assigned in TapToStart!");
            enabled = false;
            return;
        }
        if (!steerArrowImage.IsAlive()) Log.Warning("SteerArrowImage not assigned in TapToStart!");
        if (!fingerGestureImage.IsAlive())
        {
            Log.Warning("FingerGestureImage not assigned in TapToStart!");
            return;
        }
        // Must be read before Tap enlarges the finger, since Tap scales relative to this value and
        // ends on it.
        fingerOriginalScale = fingerGestureImage.transform.localScale;
        SetAlpha(fingerGestureImage, 0f);
    }

    protected override void Start()
    {
        if (!tapToStartText.IsAlive()) return;
        tapToStartText.entity.SetActive(true);
        SetAlpha(tapToStartText, 0f);
        StartRoutine(PromptLoop());
        if (fingerGestureImage.IsAlive()) StartRoutine(FingerLoop());
    }

    private static void SetAlpha(Graphic g, float a) => g.color = g.color.WithAlpha(a);

    private IEnumerator PromptLoop()
    {
        var label = tapToStartText!;
        while (true)
        {
            yield return Fade(label, 0f, 1f, fadeDuration);
            yield return Fade(label, 1f, 0f, fadeDuration);
        }
    }

    /// <summary>
    /// Time is added before the alpha is set, so the first step already moves. Fading 1 to 0 over 1
    /// s, 0.25 s in gives 1 + 0.25 * -1 = 0.75. The clamp stops a long frame overshooting, and a
    /// duration of zero skips the loop, and its division, straight to the end value.
    /// </summary>
    private static IEnumerator Fade(Graphic g, float from, float to, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            SetAlpha(g, from + Mathx.Clamp01(elapsed / duration) * (to - from));
            yield return null;
        }
        SetAlpha(g, to);
    }

    private IEnumerator FingerLoop()
    {
        var finger = fingerGestureImage!;
        var rt = finger.GetComponent<RectTransform>();
        // Read once, before any swipe, so every round starts from the same x and no drift builds
        // up.
        float x0 = rt?.anchoredPosition.X ?? 0f;
        while (true)
        {
            yield return Tap(finger);
            if (rt is not null)
            {
                // With x0 = 0 and the default distance the finger goes 0, 90, 0, -90, 0, each leg
                // starting where the last ended.
                yield return Swipe(rt, x0, x0 + moveDistance);
                yield return Swipe(rt, x0 + moveDistance, x0);
                yield return Swipe(rt, x0, x0 - moveDistance);
                yield return Swipe(rt, x0 - moveDistance, x0);
            }
            float elapsed = 0f;
            while (elapsed < fadeOutDuration)
            {
                elapsed += Time.deltaTime;
                SetAlpha(finger, 1f - Mathx.Clamp01(elapsed / fadeOutDuration));
                yield return null;
            }
            SetAlpha(finger, 0f);
            yield return pause;
        }
    }

    private IEnumerator Tap(Image finger)
    {
        SetAlpha(finger, 0f);
        finger.transform.localScale = clickScale * fingerOriginalScale;
        float elapsed = 0f;
        while (elapsed < clickDuration)
        {
            elapsed += Time.deltaTime;
            float t = Mathx.Clamp01(elapsed / clickDuration);
            SetAlpha(finger, t);
            // Shrinks from clickScale to the resting size as the finger fades in: with 1.2,
            // halfway is 1.2 - 0.2 * 0.5 = 1.1 times.
            finger.transform.localScale = (clickScale + (1f - clickScale) * t) * fingerOriginalScale;
            yield return null;
        }
        SetAlpha(finger, 1f);
        finger.transform.localScale = fingerOriginalScale;
    }

    private IEnumerator Swipe(RectTransform rt, float from, float to)
    {
        float elapsed = 0f;
        while (elapsed < moveDuration)
        {
            elapsed += Time.deltaTime;
            float x = from + (to - from) * Mathx.Clamp01(elapsed / moveDuration);
            rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
            yield return null;
        }
        // Lands exactly on the target, whatever the last frame's length; y is carried over
        // untouched.
        rt.anchoredPosition = new Vector2(to, rt.anchoredPosition.Y);
    }

    public void StopTapToStart()
    {
        // Comes first, so that neither loop can write over the values reset below.
        StopAllRoutines();
        if (tapToStartText.IsAlive()) SetAlpha(tapToStartText, 0f);
        if (fingerGestureImage.IsAlive())
        {
            if (fingerGestureImage.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
            SetAlpha(fingerGestureImage, 0f);
            fingerGestureImage.transform.localScale = fingerOriginalScale;
        }
        entity.SetActive(false);
        Log.Info("TapToStartCanvas disabled");
    }
}
