using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Play;

/// <summary>
/// The play input of the main scene. Single-pointer mode pops bubbles tagged "Pop" under the held pointer (with
/// sound, vibration and progress), and counts releases on the "Squishy" toy until <see cref="squishyCount"/>
/// completes the level. Multi-touch mode pops bubbles under moving or new fingers, silently. One per scene; the
/// pop-it board uses its panel, label and confetti. Main thread only; input is read once per frame.
/// </summary>
public sealed class MultiTouch : Component
{
    private const float PointerRayLength = 1000f;
    private const float TouchRayLength = 100f;

    /// <summary>True: single-pointer mode; false: multi-touch mode.</summary>
    public bool singletouch;

    /// <summary>Releases on the squishy that complete its level.</summary>
    public int squishyCount = 10;

    /// <summary>The level's progress bar (fill 0 to 1).</summary>
    public Image? sideBarFill;

    /// <summary>Level-complete panel, inactive until a level completes.</summary>
    public SceneObject? lvlCompletePanel;

    public Text? levelCompletePanelText;

    public ParticleEffect? confetti;

    /// <summary>The active pop-it board; a board enabled later registers itself here.</summary>
    public ModelManager? modelManager;

    private int count;

    /// <summary>The scene's play input; a destroyed one counts as none, so each scene load hands it on.</summary>
    public static MultiTouch? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            Instance = this;
        }
        else
        {
            Destroy(this);
        }
    }

    protected override void OnStart() => modelManager = SceneObject.FindObjectOfType<ModelManager>();

    protected override void OnUpdate()
    {
        if (singletouch)
        {
            PointerPops();
            PointerRelease();
        }
        else
        {
            TouchPops();
        }
    }

    /// <summary>Shows the level-complete panel with the level just finished, then raises the stored level.</summary>
    public void levelCompleteDelay()
    {
        lvlCompletePanel?.SetActive(true);
        if (levelCompletePanelText != null)
        {
            levelCompletePanelText.text = LevelLabel.Of(PreferenceStore.GetInt("level"));
        }

        StoredProgress.RaiseByOne("level");
    }

    // Every held frame, including the press: a popped bubble's collider is off at once, so a drag pops one per frame.
    private void PointerPops()
    {
        if (!Input.GetMouseButton(0) || !Cast(Input.mousePosition, PointerRayLength, out RaycastHit hit) || hit.collider.tag != "Pop")
        {
            return;
        }

        if (modelManager == null)
        {
            return;
        }

        int n = modelManager.firstSide.Count;
        SoundManager? sound = SoundManager.instance;
        if (sound != null && sound.popit.Length > 0)
        {
            sound.PlayIndependentSound(sound.popit[GameRandom.Shared.Next(sound.popit.Length)]);
        }

        VibrationManager.instance?.Vibrate();
        Pop(hit.collider.gameObject);
        if (sideBarFill != null)
        {
            sideBarFill.fillAmount += 1f / (2 * n);
        }
    }

    private void PointerRelease()
    {
        if (!Input.GetMouseButtonUp(0) || !Cast(Input.mousePosition, PointerRayLength, out RaycastHit hit) || hit.collider.tag != "Squishy")
        {
            return;
        }

        count++;
        if (sideBarFill != null)
        {
            sideBarFill.fillAmount += 1f / squishyCount;
        }

        VibrationManager.instance?.Vibrate();
        if (count != squishyCount)
        {
            return;
        }

        // The squishy stops counting once its level is complete.
        MeshCollider? mesh = hit.collider.gameObject.GetComponent<MeshCollider>();
        if (mesh != null)
        {
            mesh.enabled = false;
        }

        StoredProgress.RaiseByOne("modelNo");
        SoundManager? sound = SoundManager.instance;
        sound?.PlaySingle(sound.levelComplete);
        confetti?.Play();
        Invoke(nameof(levelCompleteDelay), 1f);
    }

    private static void TouchPops()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            FingerTouch t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Moved && t.phase != TouchPhase.Began)
            {
                continue;
            }

            if (Cast(t.position, TouchRayLength, out RaycastHit hit) && hit.collider.tag == "Pop")
            {
                Pop(hit.collider.gameObject);
            }
        }
    }

    /// <summary>Turns the bubble's collider off (so it is not hit again), starts its blend-in and disables its animator.</summary>
    private static void Pop(SceneObject bubble)
    {
        BoxCollider? box = bubble.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.enabled = false;
        }

        BlendShapeManager? blend = bubble.GetComponent<BlendShapeManager>();
        if (blend != null)
        {
            blend.BlendInn();
            blend.enabled = false;
        }

        PopBurst.Play(bubble);
    }

    private static bool Cast(Vec2 screen, float maxDistance, out RaycastHit hit)
    {
        Camera? cam = Camera.main;
        if (cam == null)
        {
            hit = default;
            return false;
        }

        Ray ray = cam.ScreenPointToRay(screen);
        return Physics.Raycast(ray, out hit, maxDistance);
    }
}
