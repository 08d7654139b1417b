using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// Turns the platform's finger touches into the touch operations of one squeezer: a finger squeezes only while the
/// ray from the main camera through it hits that squeezer's toy (or a child of it); sliding off the toy ends the
/// squeeze. Keeps no state of its own; main thread.
/// </summary>
public sealed class TouchController : Component
{
    /// <summary>The squeezer this router drives (scene data; must be set).</summary>
    public SqueezerOpt? squeezer;

    /// <summary>Dispatches every current touch; the count is read again before each one.</summary>
    protected override void OnUpdate()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            UpdateTouch(Input.GetTouch(i));
        }
    }

    /// <summary>
    /// What is under a screen point (pixels, origin bottom left): the squeezer on the hit collider's object or its
    /// nearest ancestor that has one (or none), and the hit, or no hit at all.
    /// </summary>
    public (SqueezerOpt? Found, RaycastHit? Hit) GetHit(Vec2 screenPosition)
    {
        Camera? camera = Camera.main;
        if (camera == null || !Physics.Raycast(camera.ScreenPointToRay(screenPosition), out RaycastHit hit))
        {
            return (null, null);
        }

        return (hit.collider.gameObject.GetComponentInParent<SqueezerOpt>(), hit);
    }

    /// <summary>Dispatches one touch by its phase; a stationary finger causes no call.</summary>
    public void UpdateTouch(FingerTouch touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began:
                TouchBegan(touch);
                break;
            case TouchPhase.Moved:
                TouchHold(touch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                TouchEnded(touch);
                break;
        }
    }

    /// <summary>A finger landing on this router's toy starts its squeeze; anywhere else it does nothing.</summary>
    public void TouchBegan(FingerTouch touch)
    {
        (SqueezerOpt? found, RaycastHit? hit) = GetHit(touch.position);
        if (squeezer == null || !ReferenceEquals(found, squeezer) || hit is not { } h)
        {
            return;
        }

        squeezer.StartTouch(touch.fingerId, h.point, h.normal);
    }

    /// <summary>A finger moving over the toy updates its squeeze; moving anywhere else ends it.</summary>
    public void TouchHold(FingerTouch touch)
    {
        (SqueezerOpt? found, RaycastHit? hit) = GetHit(touch.position);
        if (squeezer == null || !ReferenceEquals(found, squeezer) || hit is not { } h)
        {
            TouchEnded(touch);
            return;
        }

        squeezer.UpdateTouch(touch.fingerId, h.point);
    }

    /// <summary>Stops the finger's squeeze, whether or not it ever squeezed.</summary>
    public void TouchEnded(FingerTouch touch) => squeezer?.StopTouch(touch.fingerId);
}
