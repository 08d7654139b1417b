/*
 * Polls the held pointer each frame and hands the timed work to two coroutines: eggInitDelay drops
 * one egg, and shortDelay closes the filling stage and brings in the coin. The fields count and
 * check link them: OnUpdate raises count as it starts a drop and clears check, and the coroutine
 * sets check again once the egg is out.
 */
using System.Collections;
using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// Fills the machine's globe: while a press is held on the machine, an egg of a random colour drops in about every
/// 0.1 s until the filling's count is reached; then the machine closes, the camera moves to the coin and the coin shows.
/// </summary>
public sealed class MachineController : Component
{
    public SceneObject? eggInitPos;
    public SceneObject? egg;
    public SceneObject? camera;
    public SceneObject? coin;
    public SceneObject? coinCollider;
    public SceneObject? hand1;
    public SceneObject? hand3;
    /// <summary>
    /// The comparison is count &gt; limit, so a limit of 2 starts drops at counts 0, 1 and 2: three
    /// eggs.
    /// </summary>
    public int limit;
    public SceneObject[] settingGalleryBtns = [];
    public Texture[] eggTextures = [];

    private int count;
    /// <summary>
    /// True while no drop is pending. It has to become true again at the end of eggInitDelay, or no
    /// further egg would fall.
    /// </summary>
    private bool check = true;

    protected override void OnCreate() => hand3?.SetActive(true);

    protected override void OnUpdate()
    {
        Camera? cam = Camera.main;
        if (cam == null)
        {
            return;
        }

        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Input.GetMouseButton(0))
        {
            return;
        }

        // Tested before the raycast, so once the count is past the limit a press held anywhere
        // closes the stage.
        if (count > limit)
        {
            StartCoroutine(shortDelay());
            return;
        }

        if (!Physics.Raycast(ray, out RaycastHit hit, 100f) || hit.collider.gameObject.tag != "Machine")
        {
            return;
        }

        if (hand3 != null)
        {
            hand3.SetActive(false);
        }

        // Frames during a pending drop start nothing, which spaces the eggs by the coroutine's 0.1
        // s and not by the frame rate.
        if (check)
        {
            StartCoroutine(eggInitDelay());
            check = false;
            count++;
        }
    }

    private IEnumerator eggInitDelay()
    {
        yield return new WaitForSeconds(0.1f);
        SoundManager.instance!.PlayIndependentSound(SoundManager.instance!.eggInit);
        if (egg != null && eggInitPos != null)
        {
            SceneObject copy = SceneObject.Instantiate(egg, eggInitPos.transform.position, Quat.identity);
            copy.SetActive(true);
            VibrationManager.instance!.Vibrate();
            if (eggTextures.Length > 0)
            {
                Texture t = eggTextures[GameRandom.Shared.Next(eggTextures.Length)];
                // The egg's own renderer is preferred; a child's is used only if the root has
                // none.
                Renderer? r = copy.GetComponent<Renderer>() ?? copy.GetComponentInChildren<Renderer>();
                if (r?.material is { } m)
                {
                    m.mainTexture = t;
                }
            }

            SceneObject? zone = SceneObject.Find("gravityzone");
            if (zone != null)
            {
                copy.transform.SetParent(zone.transform, true);
            }
        }
        else
        {
            VibrationManager.instance!.Vibrate();
        }

        check = true;
    }

    private IEnumerator shortDelay()
    {
        // Longer than the 0.1 s drop delay, so the last egg is out before the machine closes.
        yield return new WaitForSeconds(0.3f);
        count = 0;
        SceneObject? machine = SceneObject.Find("EGG_Machine_3.0");
        if (machine?.GetComponent<BoxCollider>() is { } box)
        {
            // With its box and sphere colliders off, the machine no longer catches the ray through
            // them, so the reset count does not start a new filling there.
            box.enabled = false;
        }

        if (machine?.GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.enabled = false;
        }

        if (settingGalleryBtns.Length > 0)
        {
            settingGalleryBtns[0].SetActive(false);
        }

        if (camera != null)
        {
            Tweens.Move(camera.transform, new Vec3(-0.001f, -0.224f, 0.533f), 1f);
        }

        // Matches the camera's 1 s move, so the coin, its collider and the hand appear on arrival.
        yield return new WaitForSeconds(1f);
        coin?.SetActive(true);
        coinCollider?.SetActive(true);
        hand1?.SetActive(true);
    }
}
