/*
 * Runs the capsule machine as a chain of steps, each enabling the collider that the next tap
 * needs. The trigger callbacks keep isPlayAnim, which OnPointerUp reads to choose between
 * inserting the coin and sending it home. Insertion starts CameratoPosition2, which ends by
 * enabling the spin button; OnUpdate's ray then finds a tap on it and starts CameratoPosition3,
 * which drops the capsule and enables its collider. A tap tagged AnimationEgg ends the chain in
 * OpenEggView. The coroutine waits are tuned to the tween lengths, so change them together.
 */
using System.Collections;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// The coin and what follows it: the coin snaps into the slot or springs back, the spin button drops a capsule of
/// a random colour, and a tap on the capsule swaps the machine view for the egg-opening view.
/// </summary>
public sealed class CoinMachine : Component
{
    public SceneObject? camera;
    public SceneObject? spinButton;
    public SceneObject? cube;
    public SceneObject? hand2;
    public SceneObject? hand4;
    public SceneObject? animatedEgg;
    public Texture[] eggTextures = [];
    public SceneObject? blendEgg;
    public SceneObject? eggBGPanel;
    public SceneObject? machineBGPanel;

    /// <summary>
    /// True while the coin overlaps a trigger contact; the callbacks do not check which collider it
    /// is.
    /// </summary>
    private bool isPlayAnim;
    /// <summary>
    /// The coin's local position at creation, before any drag, to which a missed drop returns.
    /// </summary>
    private Vec3 oldPos;
    private MachineController? machineController;

    protected override void OnCreate()
    {
        machineController = SceneObject.FindObjectOfType<MachineController>();
        oldPos = transform.localPosition;
    }

    protected override void OnUpdate()
    {
        Camera? cam = Camera.main;
        if (cam == null)
        {
            return;
        }

        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        if (!Physics.Raycast(ray, out RaycastHit hit, 100f))
        {
            return;
        }

        switch (hit.bodyObject.tag)
        {
            case "spinButton":
                spinButton?.GetComponent<Animator>()?.SetTrigger("spinButton");
                // Switched off at once, so a second tap during the drop cannot start another
                // CameratoPosition3.
                SetBoxCollider(spinButton, false);
                StartCoroutine(CameratoPosition3());
                SoundManager.instance!.PlaySingle(SoundManager.instance!.machineRotator);
                hand2?.SetActive(false);
                break;
            case "AnimationEgg":
                OpenEggView();
                break;
            case "Coin":
                SoundManager.instance!.PlaySingle(SoundManager.instance!.coinPick);
                break;
        }

        // Reached by every ray hit within 100 units, even one whose tag matches no case; a miss
        // has already returned.
        VibrationManager.instance!.Vibrate();
    }

    private void OpenEggView()
    {
        hand4?.SetActive(false);
        SoundManager.instance!.PlaySingle(SoundManager.instance!.eggAppear);
        SceneObject.Find("EGG_Machine_3.0")?.SetActive(false);
        blendEgg?.SetActive(true);
        eggBGPanel?.SetActive(true);
        machineBGPanel?.SetActive(false);
        SceneObject? light = SceneObject.Find("Directional Light");
        if (light != null)
        {
            // Turns the light relative to its present rotation, so running this twice would turn
            // it twice.
            light.transform.Rotate(new Vec3(23.73f, 341.91f, 14.6f), Space.Self);
            if (light.GetComponent<Light>() is { } l)
            {
                l.intensity = 1.5f;
            }
        }

        if (camera != null)
        {
            camera.transform.position = new Vec3(-0.001f, 0.061f, 0.026f);
        }
    }

    /// <summary>The press that began on the coin was released: into the slot, or back home.</summary>
    protected override void OnPointerUp()
    {
        if (isPlayAnim)
        {
            // The coin can no longer be picked up, and its idle tween, drag and selection stop
            // before the tweens below take over its transform.
            SetBoxCollider(gameObject, false);
            if (GetComponent<TweenAnimation>() is { } idle)
            {
                Destroy(idle);
            }

            if (GetComponent<DragToMove>() is { } drag)
            {
                drag.enabled = false;
            }

            if (GetComponent<FingerSelection>() is { } select)
            {
                select.enabled = false;
            }

            Tweens.LocalMove(transform, new Vec3(-0.1382f, 0.5964f, 0.0236f), 1f);
            Tweens.LocalRotate(transform, new Vec3(81.29f, 180f, 180f), 1f);
            StartCoroutine(CameratoPosition2());
            machineController?.hand1?.SetActive(false);
        }
        else
        {
            Tweens.LocalMove(transform, oldPos, 0.35f);
            SoundManager.instance!.PlaySingle(SoundManager.instance!.coinRelease);
        }
    }

    protected override void OnTriggerEnter(Collider other) => isPlayAnim = true;

    protected override void OnTriggerExit(Collider other) => isPlayAnim = false;

    /// <summary>
    /// Moves the coin, not the camera. The first wait matches the 1 s move begun in OnPointerUp, so
    /// the push into the slot starts where that move ends; the button becomes tappable 1.5 s after
    /// release.
    /// </summary>
    private IEnumerator CameratoPosition2()
    {
        yield return new WaitForSeconds(1f);
        Tweens.LocalMove(transform, new Vec3(-0.138f, 0.58f, 0.021f), 0.5f);
        SoundManager.instance!.PlaySingle(SoundManager.instance!.coinInsert);
        SetBoxCollider(cube, false);
        yield return new WaitForSeconds(0.5f);
        SetBoxCollider(spinButton, true);
        hand2?.SetActive(true);
    }

    private IEnumerator CameratoPosition3()
    {
        yield return new WaitForSeconds(1.5f);
        if (eggTextures.Length > 0)
        {
            // Next excludes its upper bound: four textures give indexes 0 to 3. The length check
            // above keeps an empty array from being indexed.
            Texture chosen = eggTextures[GameRandom.Shared.Next(eggTextures.Length)];
            GameManager.selectedTexture = chosen;
            // Prefers a renderer on the egg itself, then one among its children; with neither,
            // selectedTexture is still set.
            Renderer? r = animatedEgg?.GetComponent<Renderer>() ?? animatedEgg?.GetComponentInChildren<Renderer>();
            if (r?.material is { } m)
            {
                m.mainTexture = chosen;
            }
        }

        SceneObject.Find("EGG_Machine_3.0")?.GetComponent<Animator>()?.SetTrigger("dropEgg");
        SoundManager.instance!.PlaySingle(SoundManager.instance!.eggSlide);
        if (camera != null)
        {
            Tweens.Move(camera.transform, new Vec3(-0.002f, -0.6859f, 0.441f), 3f);
        }

        // Counted from the start of the 3 s camera move, leaving 1 s after it; the capsule becomes
        // tappable 5.5 s after the spin tap.
        yield return new WaitForSeconds(4f);
        SoundManager.instance!.PlaySingle(SoundManager.instance!.eggArrived);
        SetBoxCollider(SceneObject.Find("Egg_Chocolate_Inner_001"), true);
        hand4?.SetActive(true);
    }

    private static void SetBoxCollider(SceneObject? o, bool on)
    {
        // A null object or one without a box collider is passed over silently.
        if (o?.GetComponent<BoxCollider>() is { } c)
        {
            c.enabled = on;
        }
    }
}
