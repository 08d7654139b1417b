using Squishbox.Platform;

namespace Squishbox.Game.Gallery;

/// <summary>
/// One toy tile of the gallery: shows its toy's silhouette while the tile's button is locked and its picture once
/// the gallery has unlocked it, and wiggles when a locked tile is tapped (bound to the button's refused click), so
/// the tap is answered. Main thread only; the wiggle runs on the game clock.
/// </summary>
public sealed class GalleryTile : Component
{
    /// <summary>The toy as a clean silhouette, and as its picture.</summary>
    public Sprite? lockedSprite;
    public Sprite? unlockedSprite;

    /// <summary>How long a wiggle lasts (seconds), how far it swings (degrees) and how many times it swings back and forth.</summary>
    public float wiggleSeconds = 0.5f;
    public float wiggleDegrees = 9f;
    public float wiggleSwings = 3f;

    private float wiggleStart = -1f;
    private bool turned;

    /// <summary>True while the tile's button is unlocked (interactable and enabled).</summary>
    public bool Unlocked => GetComponent<Button>() is { interactable: true, enabled: true };

    /// <summary>Starts a wiggle (or starts it again): a swing about the tile's middle that dies away.</summary>
    public void Wiggle() => wiggleStart = Time.time;

    protected override void OnUpdate()
    {
        if (GetComponent<Image>() is { } image)
        {
            image.sprite = Unlocked ? unlockedSprite : lockedSprite;
        }

        float angle = 0;
        if (wiggleStart >= 0)
        {
            float t = (Time.time - wiggleStart) / wiggleSeconds;
            if (t >= 1)
            {
                wiggleStart = -1f;
            }
            else
            {
                float fade = (1 - t) * (1 - t);
                angle = wiggleDegrees * fade * MathF.Sin(2 * MathF.PI * wiggleSwings * t);
            }
        }

        if (angle != 0 || turned)
        {
            transform.localRotation = Quat.Euler(0, 0, angle);
            turned = angle != 0;
        }
    }
}
