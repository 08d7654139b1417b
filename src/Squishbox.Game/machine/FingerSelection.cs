using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>Selects its object while a press that began on the object's collider is held (what a drag needs).</summary>
public sealed class FingerSelection : Component
{
    /// <summary>The press now held began on this object.</summary>
    [NotSetting]
    public bool IsSelected { get; private set; }

    /// <summary>Where the press hit the object, world space.</summary>
    [NotSetting]
    public Vec3 GrabPoint { get; private set; }

    protected override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0))
        {
            IsSelected = false;
            Camera? cam = Camera.main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out RaycastHit hit) && IsMine(hit))
            {
                IsSelected = true;
                GrabPoint = hit.point;
            }
        }
        else if (!Input.GetMouseButton(0))
        {
            IsSelected = false;
        }
    }

    protected override void OnDisable() => IsSelected = false;

    private bool IsMine(RaycastHit hit) => hit.collider.gameObject == gameObject || hit.bodyObject == gameObject;
}
