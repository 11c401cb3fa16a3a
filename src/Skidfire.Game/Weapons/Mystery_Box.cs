using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;

using Random = Skidfire.Engine.Random;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Weapons;

/// <summary>
/// A weapon pickup: its crate spins in place offering one weapon name. A car's weapon manager takes it through
/// <see cref="FetchWeapon"/>; the box then shrinks away, comes back ten seconds later and offers a new
/// draw. Ready → Away (hidden, trigger off) → Returning (shown, trigger on) → Ready.
/// </summary>
public class Mystery_Box : Component
{
    public const float ReturnDelay = 10f;

    public readonly string[] weaponNames =
    {
        WeaponNames.TargetSystem, WeaponNames.Mine, WeaponNames.Spikes, WeaponNames.Missile, WeaponNames.Cannon, WeaponNames.MiniGun,
    };

    public string MysteryWeapon = "";
    public AudioClip? MystryBoxActivated;
    public AudioSource? audioSource;
    private SoundVariation pickupVariation = SoundVariation.Fresh();
    public BoxCollider? boxCollider;
    public MeshRenderer? meshRenderer;
    public FeedbackPlayer? scaleDownFeedback;
    public FeedbackPlayer? scaleUpFeedback;
    public bool isScalingUp;
    public float rotationSpeed = 30f;
    public bool shouldRotate = true;
    public Mystery_BoxSPT? mystery_BoxSPT;
    /// <summary>What turns: the look, never the trigger, so the physics does not re-place a box every frame.</summary>
    public Transform? spinner;

    protected override void Start()
    {
        MysteryWeapon = weaponNames[Random.Range(0, weaponNames.Length)];
        boxCollider = GetComponent<BoxCollider>();
        audioSource = GetComponent<AudioSource>();
        // The look may float on a child of its own, above the trigger that stays put.
        meshRenderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        // A box whose look sits on its own node turns only that node; with the look on the box itself,
        // the whole box turns as it always did.
        spinner ??= meshRenderer is not null ? meshRenderer.transform : transform;
        PrepareInvoke(nameof(StartScaleUp));
    }

    protected override void Update()
    {
        if (!shouldRotate || !spinner.IsAlive()) return;
        spinner.Rotate(new Vector3(0f, rotationSpeed * Time.deltaTime, 0f));
    }

    protected override void OnEnable()
    {
        // Both sequences belong on every box; a box built without one still works, it just skips the
        // look and comes back without spinning until the other sequence completes.
        if (scaleDownFeedback.IsAlive()) scaleDownFeedback.Completed += OnScaleDownComplete;
        else Log.Error("Scale-down feedback not assigned on " + entity.name);
        if (scaleUpFeedback.IsAlive()) scaleUpFeedback.Completed += OnScaleUpComplete;
        else Log.Error("Scale-up feedback not assigned on " + entity.name);
    }

    protected override void OnDisable()
    {
        if (scaleDownFeedback is not null) scaleDownFeedback.Completed -= OnScaleDownComplete;
        if (scaleUpFeedback is not null) scaleUpFeedback.Completed -= OnScaleUpComplete;
    }

    public void StartRotation() => shouldRotate = true;
    public void StopRotation() => shouldRotate = false;

    /// <summary>Hands out the offered weapon and sends the box away for ten seconds.</summary>
    public string FetchWeapon()
    {
        if (audioSource.IsAlive() && MystryBoxActivated is not null)
        {
            audioSource.pitch = pickupVariation.Pitch(0.04f);
            audioSource.PlayOneShot(SoundVariants.Vary(MystryBoxActivated), pickupVariation.Level(0.1f));
        }
        if (isScalingUp)
        {
            if (scaleUpFeedback.IsAlive()) scaleUpFeedback.Stop();
            isScalingUp = false;
        }
        ScaleDown();
        return MysteryWeapon;
    }

    private void ScaleDown()
    {
        if (mystery_BoxSPT.IsAlive()) mystery_BoxSPT.playParticleSystem();
        else Log.Error("Mystery_BoxSPT not assigned on " + entity.name);
        if (meshRenderer.IsAlive()) meshRenderer.enabled = false;
        shouldRotate = false;
        if (boxCollider.IsAlive()) boxCollider.enabled = false;
        if (scaleDownFeedback.IsAlive()) scaleDownFeedback.Play();
        Invoke(nameof(StartScaleUp), ReturnDelay);
    }

    public void OnScaleDownComplete() => MysteryWeapon = weaponNames[Random.Range(0, weaponNames.Length)];

    public void StartScaleUp()
    {
        isScalingUp = true;
        if (meshRenderer.IsAlive()) meshRenderer.enabled = true;
        if (scaleUpFeedback.IsAlive()) scaleUpFeedback.Play();
        if (boxCollider.IsAlive()) boxCollider.enabled = true;
    }

    public void OnScaleUpComplete()
    {
        isScalingUp = false;
        shouldRotate = true;
    }
}
