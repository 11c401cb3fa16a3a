/*
 * Builds the podium tabs and animates them, the kill statistics and the crown into place.
 * PlayScoreTabCascade spawns tabs from the ranked list into spawnedTabs, which DestroyScoreTabs
 * later empties; the kill statistics and the crown are existing elements that share DropIn.
 * Movements start from an offset position and end at the resting one, with offsets divided by
 * scaleFactor through Scaled. The sequences have this component as their target, and sounds hang
 * on tween callbacks or play at once when an element is activated.
 */
using System.Globalization;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Tweening;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Results;

// How the results screen looks and moves: the podium cascade, the kill texts and the crown.
public sealed partial class ResultsManager
{
    public EntityTemplate? goldTabTemplate;
    public EntityTemplate? silverTabTemplate;
    public EntityTemplate? bronzeTabTemplate;
    public float tabDropDuration = 0.4f;
    public float tabSpacing = 2f;
    public float initialTabOffset = 50f;
    public AudioClip? scoreTabSound;
    public AudioClip? killStatsImageSound;
    public float killStatsImageSoundOffset = 0.1f;
    public AudioClip? currentKillsSound;
    public AudioClip? bestKillsSound;
    public float currentKillsSoundOffset = 0f;
    public float bestKillsSoundOffset = 0f;
    public AudioSource? audioSource;
    public AudioClip? HIGHSCOREsound;

    private const float FadeInDuration = 0.5f;

    /// <summary>Fades an element in from nothing; the canvas group is added when it has none.</summary>
    private static void FadeIn(Entity element)
    {
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.TweenFade(1f, FadeInDuration).SetEase(Ease.InOutQuad);
    }

    // A scale factor of 0 would blow every offset up to infinity; the raw offsets stand then.
    private static float Scaled(float offset, float scaleFactor) => scaleFactor == 0f ? offset : offset / scaleFactor;

    private void DestroyScoreTabs()
    {
        for (int i = 0; i < spawnedTabs.Count; i++)
        {
            var tab = spawnedTabs[i];
            if (!tab.IsAlive()) continue;
            // The cascade animates the rect and the canvas group separately, so the tweens of both
            // are stopped before the tab goes; otherwise they would keep writing to destroyed
            // components.
            if (tab.GetComponent<RectTransform>() is { } rt) Tween.Kill(rt);
            if (tab.GetComponent<CanvasGroup>() is { } g) Tween.Kill(g);
            tab.transform.KillTweens();
            Destroy(tab);
        }
        spawnedTabs.Clear();
    }

    /// <summary>
    /// Expects sortedCars with the best car first, because the list index alone picks template,
    /// height, delay and pitch. resultsTab must be set, as the tabs are created under it.
    /// </summary>
    private void PlayScoreTabCascade(List<KeyValuePair<Entity, int>> sortedCars, Dictionary<Entity, string> carNames, float scaleFactor)
    {
        var seq = Tween.Sequence().SetTarget(this);
        for (int i = 0; i < sortedCars.Count; i++)
        {
            var (car, kills) = sortedCars[i];
            // A skipped car keeps its index: if the second car is gone, the third still gets
            // bronze and the third position, and the gap stays open.
            if (!car.IsAlive()) continue;
            string name = carNames.TryGetValue(car, out var n) ? n : "Unknown";
            // Indexes from 3 on have no template, so a fourth car only logs a warning.
            var template = i switch { 0 => goldTabTemplate, 1 => silverTabTemplate, 2 => bronzeTabTemplate, _ => null };
            if (template is null)
            {
                Log.Warning("No template for rank {0}, skipping!", i);
                continue;
            }
            var tab = template.Instantiate(resultsTab!.transform);
            spawnedTabs.Add(tab);
            var rt = tab.GetComponent<RectTransform>() ?? tab.AddComponent<RectTransform>();
            var size = rt.rect.size;
            Log.Info("Tab {0} spawned, size: {1}", template.name, size);

            var labels = tab.GetComponentsInChildren<Text>(includeInactive: true);
            // Labels are taken by their order in the template: the second gets the name, the third
            // the kills, and the first keeps its own text. Inactive labels count too, so hiding
            // one does not shift the others.
            if (labels.Count > 2)
            {
                labels[1].text = name;
                labels[2].text = kills.ToString(CultureInfo.InvariantCulture);
            }
            else Log.Warning("Tab {0} does not have 3 TextLabel components! Found: {1}", template.name, labels.Count);

            // With a spacing of 2, a tab height of 100 and a scaleFactor of 2, one step is 2 + 50
            // = 52. The third tab then rests at 50 - 104 = -54 and starts 25 higher, at -29.
            float step = (tabSpacing + Scaled(size.Y, scaleFactor)) * i;
            var final = new Vector2(0f, initialTabOffset - step);
            rt.anchoredPosition = final + new Vector2(0f, Scaled(50f, scaleFactor));
            var group = tab.GetComponent<CanvasGroup>() ?? tab.AddComponent<CanvasGroup>();
            group.alpha = 0f;

            // The landing callback runs after the loop has moved on, and a captured i would by
            // then hold its last value; the copy keeps this tab's own index.
            int index = i;
            // Append puts this fade after the previous tab's tweens, and Join runs the drop beside
            // it. Both need the same delay, 0, 0.3 or 0.6 seconds by index, to stay together.
            seq.Append(group.TweenFade(1f, tabDropDuration).SetEase(Ease.InOutQuad).SetDelay(0.3f * i));
            seq.Join(rt.TweenAnchorPos(final, tabDropDuration).SetEase(Ease.OutBounce).SetDelay(0.3f * i)
                .OnComplete(() => PlayTabLandingSound(index)));
            Log.Info("Tab {0}: Rank {1}, Kills: {2}, Position: {3}, Size: {4}, ScaleFactor: {5}, Offset: {6}",
                name, i + 1, kills, final, size, scaleFactor, initialTabOffset);
        }
        seq.Play();
    }

    /// <summary>
    /// Raises the pitch by a tenth per place: 1, 1.1 and 1.2 for gold, silver and bronze. It is
    /// called from a tween, so the screen and its source are checked again first.
    /// </summary>
    private void PlayTabLandingSound(int index)
    {
        if (!this.IsAlive() || !audioSource.IsAlive() || scoreTabSound is null) return;
        // The pitch stays on the shared source, so later one-shots of this screen keep it.
        audioSource.pitch = 1f + 0.1f * index;
        audioSource.PlayOneShot(scoreTabSound, 0.7f);
        Log.Info("Played scoreTabSound for tab {0}", index + 1);
    }

    /// <summary>
    /// Needs killStatsImage, currentKillsText and bestKillsText to be set. Each DropIn appends to
    /// the one sequence, so the image lands first, then the current kills, then the best kills.
    /// </summary>
    private void PlayKillStatsDropIn(float scaleFactor)
    {
        var seq = Tween.Sequence().SetTarget(this);
        killStatsImage!.SetActive(true);
        if (killStatsImageSound is not null)
        {
            PlayClipWithOffset(killStatsImageSound, killStatsImageSoundOffset, 1f, 1f);
            Log.Info("Played killStatsImageSound at {0}s (on Activate)", Time.time);
        }
        DropIn(seq, killStatsImage, 100f, 0f, scaleFactor, null);

        currentKillsText!.entity.SetActive(true);
        // The sound is tied to the start of this text's fade, because its turn comes only after
        // the image. A missing clip costs the sound, not the animation.
        DropIn(seq, currentKillsText.entity, 50f, 0.1f, scaleFactor, () =>
        {
            if (currentKillsSound is null) { Log.Warning("currentKillsSound is null!"); return; }
            PlayClipDelayed(currentKillsSound, currentKillsSoundOffset, 1f, 1.4f);
            Log.Info("Scheduled currentKillsSound with delay {0}s at {1}s", currentKillsSoundOffset, Time.time);
        });

        bestKillsText!.entity.SetActive(true);
        DropIn(seq, bestKillsText.entity, 50f, 0.2f, scaleFactor, () =>
        {
            if (bestKillsSound is null) { Log.Warning("bestKillsSound is null!"); return; }
            PlayClipDelayed(bestKillsSound, bestKillsSoundOffset, 1f, 1.6f);
            Log.Info("Scheduled bestKillsSound with delay {0}s at {1}s", bestKillsSoundOffset, Time.time);
        });
        seq.Play();
    }

    private void PlayCrownDropIn(float scaleFactor)
    {
        var seq = Tween.Sequence().SetTarget(this);
        crownImage!.SetActive(true);
        // The clip is optional; the crown drops in without it.
        if (HIGHSCOREsound is not null)
        {
            PlayClipWithOffset(HIGHSCOREsound, 0f, 1f, 1f);
            Log.Info("Played killStatsImageSound for crownImage at {0}s (on Activate)", Time.time);
        }
        DropIn(seq, crownImage, 100f, 0f, scaleFactor, null);
        seq.Play();
    }

    /// <summary>
    /// Falls in from above, large and transparent, and bounces into place: a fade appended, the move
    /// and the shrink joined to it, each tween with the same delay.
    /// </summary>
    private void DropIn(Sequence seq, Entity element, float lift, float delay, float scaleFactor, Action? onStart)
    {
        var rt = element.GetComponent<RectTransform>() ?? element.AddComponent<RectTransform>();
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // The element's present position and scale are taken as its resting state, so it must be
        // at rest when this is called; during an earlier drop the displaced values would become
        // the new goal.
        var place = rt.anchoredPosition;
        var scale = element.transform.localScale;
        // A lift of 100 at a scaleFactor of 2 starts the element 50 above its place.
        rt.anchoredPosition = place + new Vector2(0f, Scaled(lift, scaleFactor));
        element.transform.localScale = scale * 1.5f;
        float d = killStatsDropDuration;
        var fade = group.TweenFade(1f, d).SetEase(Ease.InOutQuad).SetDelay(delay);
        // Hooked to the fade alone, so the callback runs once per element and not for each of the
        // three tweens.
        if (onStart is not null) fade.OnStart(onStart);
        seq.Append(fade);
        seq.Join(rt.TweenAnchorPos(place, d).SetEase(Ease.OutBounce).SetDelay(delay));
        seq.Join(element.transform.TweenScale(scale, d).SetEase(Ease.OutBounce).SetDelay(delay));
    }
}
