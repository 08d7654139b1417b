namespace Squishbox.Platform;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A picture (or a plain colour) filling its <see cref="UIRect"/>, optionally only partly (a progress bar).</summary>
public sealed class Image : Component
{
    private float fill = 1f;

    public Sprite? sprite;
    public Color color = Color.white;
    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Rounded corners in canvas units (panels and buttons).</summary>
    public float cornerRadius;

    /// <summary>A soft drop shadow under the element.</summary>
    public bool shadow;

    /// <summary>Presses that start on this element are taken by the interface and do not reach the scene.</summary>
    public bool raycastTarget = true;

    /// <summary>How fast the picture slides across the element, in picture widths and heights a second (it repeats).</summary>
    public Vec2 uvScroll;

    /// <summary>With <see cref="gradient"/>, the colour shades from <see cref="color"/> at the top to this at the bottom.</summary>
    public bool gradient;
    public Color bottomColor = Color.white;

    /// <summary>How much of the picture shows, kept within 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>
/// Fades and scales an element with everything under it, as one: its <see cref="alpha"/> multiplies the opacity of
/// every image and text below it, its <see cref="scale"/> draws the whole group larger or smaller about the centre of
/// its rectangle, and with <see cref="blocksRaycasts"/> off nothing under it takes presses (a panel on its way out).
/// Hit tests keep the unscaled layout.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public float scale = 1f;
    public bool blocksRaycasts = true;

    /// <summary>Whether presses may reach an element: false when any group at or above it has stopped taking them.</summary>
    public static bool TakesPresses(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        for (Transform? p = t; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false })
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>Text in a TrueType font, sized in canvas units.</summary>
public sealed class Text : Component
{
    public string text = "";
    public float fontSize = 48;
    public Color color = Color.FromHex("#5A4A6A");
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Font? font;
}

/// <summary>
/// A clickable element: a press and release over it calls its bindings, in order. While it is not interactable
/// (a locked tile) the same gesture calls <see cref="onRefused"/> instead, so a tap is never left unanswered.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public List<CallBinding> onClick = [];

    /// <summary>Called for a press and release over the button while it is enabled but not interactable.</summary>
    public List<CallBinding> onRefused = [];

    /// <summary>Being held down by the pointer (for the pressed look).</summary>
    [NotSetting]
    public bool IsPressed { get; set; }

    /// <summary>What a player's click does: calls every binding (only when interactable and live).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return;
        }

        foreach (CallBinding b in onClick.ToArray())
        {
            b.Invoke();
        }
    }

    /// <summary>What a player's click on the button while it is not interactable does: calls <see cref="onRefused"/>.</summary>
    public void Refuse()
    {
        if (interactable || !isActiveAndEnabled)
        {
            return;
        }

        foreach (CallBinding b in onRefused.ToArray())
        {
            b.Invoke();
        }
    }
}

/// <summary>
/// A burst of flakes (confetti): <see cref="Play"/> starts a burst drawn by the renderer from its seed and age, so
/// every backend sees the same state.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int count = 160;

    /// <summary>Seconds a burst lasts.</summary>
    public float duration = 3.5f;

    public List<Color> colors = [];

    /// <summary>Game time the current burst started, or −1.</summary>
    public float StartTime { get; private set; } = -1f;

    public int Bursts { get; private set; }

    public bool isPlaying => StartTime >= 0 && Time.time - StartTime < duration;

    public void Play()
    {
        StartTime = Time.time;
        Bursts++;
    }

    public void Stop() => StartTime = -1f;
}
