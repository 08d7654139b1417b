/*
 * Runs the egg opening from one tap counter: OnCreate settles the toy and starts the entrance,
 * then each press that hits the egg makes OnUpdate run the step for the current count and raise it
 * by one. Coroutines carry the delayed parts, such as dropping a peeled wrapper piece. The unlock
 * is stored at creation, so the toy counts as unlocked even if the egg is never fully opened.
 * EggTapFeedback follows the tap count and the gravity flags of the rigid bodies, so changing
 * either here also changes its cracks, captions and tumbling.
 */
using System.Collections;
using System.Globalization;
using Squishbox.Game.Marks;
using Squishbox.Game.Play;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// The egg-opening view. When it first shows it picks the toy inside ("modelNo" modulo the toy count) and records it
/// as unlocked; then eleven taps peel the wrapper, crack and burst the shell, pop the lid and bring the toy out.
/// </summary>
public sealed class EggBlendController : Component
{
    /// <summary>
    /// Child order matters: children 0 and 1 are peeled by the first two taps, and child 2 is
    /// hidden by the sixth.
    /// </summary>
    public SceneObject? eggWrap;
    public SceneObject? capsule;
    public SceneObject? upperEgg;
    public SceneObject? mediumEgg;
    public SceneObject? lowerEgg;
    public SceneObject? boxCap;
    public SceneObject? boxBottom;
    public SceneObject? capsulecollider;
    /// <summary>
    /// Matched to models by index; a toy past the end of this array leaves the decal drawer's mesh
    /// unchanged.
    /// </summary>
    public Mesh[] modelsMesh = [];
    public SceneObject[] models = [];
    public SceneObject? sideBar;
    public float breakForce = 3f;

    /// <summary>
    /// Also the number of the step that the next hit runs, from 0 to 10.
    /// </summary>
    private int count;
    private int localActiveModelIndex;
    private MultiTouch? multiTouch;
    private DecalDrawer? decalDrawerl;

    /// <summary>Taps on the egg so far.</summary>
    public int TapCount => count;

    /// <summary>The toy index this egg holds.</summary>
    public int ToyIndex => localActiveModelIndex;

    protected override void OnCreate()
    {
        multiTouch = SceneObject.FindObjectOfType<MultiTouch>();
        decalDrawerl = SceneObject.FindObjectOfType<DecalDrawer>();
        // Returning here skips the unlock and shortDelay1, which would index the empty array.
        if (models.Length == 0)
        {
            Log.Error($"the egg on '{transform.Path}' has no toys to hold");
            return;
        }

        // The index is read before Unlock runs, because a first unlock sets "modelNo" back to 0;
        // the field keeps this egg's toy from then on.
        localActiveModelIndex = StoredProgress.ToyIndex(PreferenceStore.GetInt("modelNo"), models.Length);
        Unlock(localActiveModelIndex);

        if (GameManager.selectedTexture != null && eggWrap != null)
        {
            // Only the two pieces that get peeled take the chosen texture.
            for (int i = 0; i < 2 && i < eggWrap.transform.childCount; i++)
            {
                SkinnedMeshRenderer? r = eggWrap.transform.GetChild(i).gameObject.GetComponent<SkinnedMeshRenderer>();
                if (r?.material is { } m)
                {
                    m.mainTexture = GameManager.selectedTexture;
                }
            }
        }

        Tweens.MoveZ(transform, 0.1319f, 0.8f);
        Tweens.Rotate(transform, new Vec3(0, 180, 0), 0.8f);
        StartCoroutine(shortDelay1());
    }

    /// <summary>Records the toy in "unlockedModels": alone (and "modelNo" back to 0) on the first unlock, appended once otherwise.</summary>
    private static void Unlock(int toy)
    {
        string index = toy.ToString(CultureInfo.InvariantCulture);
        string list = PreferenceStore.GetString("unlockedModels");
        if (list.Length == 0)
        {
            PreferenceStore.SetString("unlockedModels", index);
            PreferenceStore.SetInt("modelNo", 0);
            return;
        }

        // Whole entries are compared, not substrings: with "3,12" stored, toy 2 matches neither
        // entry and the list becomes "3,12,2".
        foreach (string piece in list.Split(','))
        {
            if (piece == index)
            {
                return;
            }
        }

        PreferenceStore.SetString("unlockedModels", list + "," + index);
    }

    /// <summary>
    /// The first wait equals the 0.8 s of the entrance tweens, so the capsule appears as they end
    /// and the toy 0.2 s later.
    /// </summary>
    private IEnumerator shortDelay1()
    {
        yield return new WaitForSeconds(0.8f);
        capsule?.SetActive(true);
        yield return new WaitForSeconds(0.2f);
        models[localActiveModelIndex].SetActive(true);
        if (decalDrawerl != null && localActiveModelIndex < modelsMesh.Length)
        {
            decalDrawerl.mesh = modelsMesh[localActiveModelIndex];
        }
    }

    protected override void OnUpdate()
    {
        Animator? animator = GetComponent<Animator>();
        // The release is handled before the early return below, so "break" is cleared wherever the
        // pointer is let go.
        if (Input.GetMouseButtonUp(0))
        {
            animator?.SetBool("break", false);
        }

        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        Camera? cam = Camera.main;
        // The tag is read from the hit's bodyObject, so that object has to carry "EggCapsule" for
        // a tap to count.
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out RaycastHit hit, 100f) || hit.bodyObject.tag != "EggCapsule")
        {
            return;
        }

        animator?.SetBool("break", true);
        SoundManager sound = SoundManager.instance!;
        switch (count)
        {
            case 0:
            case 1:
                eggWrap?.transform.GetChild(count).gameObject.GetComponent<Animator>()?.SetTrigger("blend");
                sound.PlaySingle(sound.eggPeal);
                // The count is passed by value because it has already gone up by the time the wait
                // ends.
                StartCoroutine(shortDelay2(count));
                break;
            // Taps three to five only sound and vibrate here; no rigid body is released until the
            // seventh.
            case 2:
            case 3:
            case 4:
                sound.PlaySingle(sound.eggHit);
                break;
            case 5:
                if (eggWrap != null && eggWrap.transform.childCount > 2)
                {
                    eggWrap.transform.GetChild(2).gameObject.SetActive(false);
                }

                sound.PlaySingle(sound.eggCrack);
                break;
            case 6:
                sound.PlaySingle(RandomBreak(sound));
                BreakTheThing(upperEgg);
                break;
            case 7:
                BreakTheThing(mediumEgg);
                sound.PlaySingle(RandomBreak(sound));
                break;
            case 8:
                BreakTheThing(lowerEgg);
                sound.PlaySingle(RandomBreak(sound));
                break;
            case 9:
                BreakTheThing(boxCap);
                sound.PlaySingle(sound.boxCap);
                break;
            case 10:
                BringOutToy(sound);
                break;
        }

        // Raised after the switch, so the first tap runs case 0. A hit after the eleventh matches
        // no case but still counts and vibrates.
        count++;
        VibrationManager.instance!.Vibrate();
    }

    private void BringOutToy(SoundManager sound)
    {
        if (boxBottom?.GetComponent<Rigidbody>() is { } bottom)
        {
            // Gravity goes on first, then the body is woken, since a sleeping body would not start
            // to fall by itself.
            bottom.useGravity = true;
            bottom.WakeUp();
        }

        sound.PlaySingle(sound.toyApear);
        StartCoroutine(capsuleColliderDelay());
        multiTouch?.confetti?.Play();
        // Taps still work on an egg without toys, so this step has to cope with an empty array.
        if (models.Length > 0)
        {
            Tweens.Move(models[localActiveModelIndex].transform, new Vec3(-0.001f, 0.059f, 0.066f), 0.3f);
        }

        sideBar?.SetActive(true);
        Destroy(capsulecollider);
    }

    /// <summary>
    /// Next excludes its upper bound, so three clips give index 0, 1 or 2; an empty array gives
    /// null.
    /// </summary>
    private static AudioClip? RandomBreak(SoundManager sound)
    {
        AudioClip[] clips = sound.eggBreak;
        return clips.Length == 0 ? null : clips[GameRandom.Shared.Next(clips.Length)];
    }

    /// <summary>Bursts one part of the egg: gravity on and an outward push for every active rigid body in it.</summary>
    public void BreakTheThing(SceneObject? eggPart)
    {
        if (eggPart == null)
        {
            return;
        }

        // The push starts from this object's position, not the part's own centre, so pieces fly
        // away from the egg as a whole. Inactive bodies are not returned and stay put.
        foreach (Rigidbody body in eggPart.GetComponentsInChildren<Rigidbody>())
        {
            body.useGravity = true;
            body.AddExplosionForce(breakForce, transform.position, 5f, 0f, ForceMode.Force);
        }
    }

    /// <summary>
    /// The 0.3 s lets the "blend" animation run before piece num falls; a missing child or rigid
    /// body is passed over.
    /// </summary>
    private IEnumerator shortDelay2(int num)
    {
        yield return new WaitForSeconds(0.3f);
        if (eggWrap != null && num < eggWrap.transform.childCount && eggWrap.transform.GetChild(num).gameObject.GetComponent<Rigidbody>() is { } body)
        {
            body.useGravity = true;
            body.WakeUp();
        }
    }

    /// <summary>
    /// Waits longer than the toy's 0.3 s move, so the capsule's collider goes off only after the
    /// toy has arrived.
    /// </summary>
    private IEnumerator capsuleColliderDelay()
    {
        yield return new WaitForSeconds(0.5f);
        if (capsule != null && capsule.GetComponent<CapsuleCollider>() is { } c)
        {
            c.enabled = false;
        }
    }
}
