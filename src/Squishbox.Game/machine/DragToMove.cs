using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// Moves its object with the primary pointer while the object is selected by its <see cref="FingerSelection"/>:
/// the grabbed point follows the pointer on the plane through it that faces the camera.
/// </summary>
public sealed class DragToMove : Component
{
    private bool dragging;
    private Vec3 grabOffset;
    private Vec3 planePoint;
    private Vec3 planeNormal;

    protected override void OnUpdate()
    {
        FingerSelection? selection = GetComponent<FingerSelection>();
        Camera? cam = Camera.main;
        if (selection == null || !selection.enabled || !selection.IsSelected || cam == null)
        {
            dragging = false;
            return;
        }

        if (!dragging)
        {
            dragging = true;
            planePoint = selection.GrabPoint;
            planeNormal = cam.transform.forward;
            grabOffset = transform.position - selection.GrabPoint;
        }

        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        float denom = Vec3.Dot(ray.direction, planeNormal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            return;
        }

        float t = Vec3.Dot(planePoint - ray.origin, planeNormal) / denom;
        if (t > 0)
        {
            transform.position = ray.GetPoint(t) + grabOffset;
        }
    }

    protected override void OnDisable() => dragging = false;
}
