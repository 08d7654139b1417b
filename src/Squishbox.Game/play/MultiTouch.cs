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
            for (int i = 0; i < Input.touchCount; i++)
            {
                if (PlayRay.TouchedBubble(i, out SceneObject bubble))
                {
                    BubblePop.Pop(bubble);
                }
            }
        }
    }

    /// <summary>Shows the level-complete panel with the level just finished, then raises the stored level.</summary>
    public void levelCompleteDelay() => LevelCompletion.ShowPanel(lvlCompletePanel, levelCompletePanelText);

    // Every held frame, including the press: a popped bubble's collider is off at once, so a drag pops one per frame.
    private void PointerPops()
    {
        if (!PlayRay.HeldPointer(out RaycastHit hit) || hit.collider.tag != "Pop" || modelManager == null)
        {
            return;
        }

        int n = modelManager.firstSide.Count;
        SceneObject bubble = hit.collider.gameObject;
        BubblePop.PlaySound(bubble);
        VibrationManager.instance?.Vibrate();
        BubblePop.Pop(bubble);
        if (sideBarFill != null)
        {
            sideBarFill.fillAmount += 1f / (2 * n);
        }
    }

    private void PointerRelease()
    {
        if (!PlayRay.ReleasedPointer(out RaycastHit hit) || hit.collider.tag != "Squishy")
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
        if (hit.collider.gameObject.GetComponent<MeshCollider>() is { } mesh)
        {
            mesh.enabled = false;
        }

        LevelCompletion.Complete(this, confetti);
    }
}
