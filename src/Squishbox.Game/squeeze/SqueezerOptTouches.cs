using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

public sealed partial class SqueezerOpt
{
    /// <summary>A finger (id 0 to 3) lands on the toy: fills its slot, plays the squeeze sound and starts its mark.</summary>
    /// <param name="id">Finger id.</param>
    /// <param name="worldPosition">Hit point on the toy's surface, world space.</param>
    /// <param name="worldHitNormal">Surface normal there, world space.</param>
    public void StartTouch(int id, Vec3 worldPosition, Vec3 worldHitNormal)
    {
        if (id >= touchesLength)
        {
            Log.Warning("Can't add touch with id more than {0}", touchesLength);
            return;
        }

        if (!IsReady)
        {
            return;
        }

        Vec3 localPosition = transform.InverseTransformPoint(worldPosition);
        Vec3 pressurePosition = squeezerJob.toPressureSpace.MultiplyPoint3x4(localPosition);
        Vec3 localNormal = transform.InverseTransformVector(worldHitNormal);
        SetTouchToJob(id, new Touch
        {
            isActive = true,
            localInitPosition = localPosition,
            localCurrentPosition = localPosition,
            wasLocalCurrentPosition = localPosition,
            localCurrentToInitDistance = Vec3.zero,
            pressureCurrentPosition = pressurePosition,
            wasPressureCurrentPosition = pressurePosition,
            pressureDelta = Vec3.zero,
            currentInitDistanceMagnitude = 0f,
            pressureMult = 1f,
        });

        Vec3 screen = camera!.WorldToScreenPoint(worldPosition);
        AddSoundAtScreenPosition(new Vec2(screen.x, screen.y));
        AddDecal(id, localPosition, CreateTransitionMatrix(localNormal));
    }

    /// <summary>
    /// The finger moved to a new hit point (world space). While it is the only finger on the toy the move first turns
    /// the toy as far as the angle limits allow; what is left moves the touch across the surface.
    /// </summary>
    public void UpdateTouch(int id, Vec3 worldPosition)
    {
        if (id >= touchesLength)
        {
            Log.Warning("Can't update tocuh with id more than {0}", touchesLength);
            return;
        }

        if (!IsReady)
        {
            return;
        }

        Touch touch = GetTouchFromJob(id);
        if (!touch.isActive)
        {
            return;
        }

        Vec3 point = transform.InverseTransformPoint(worldPosition);
        if (GetTouchCount() == 1)
        {
            GrabStep step = GrabRotation.Step(touch.localCurrentPosition, point, transform.localPosition, transform.localRotation, rotationAngleLimit);
            if (step.Rotates)
            {
                transform.localRotation = step.NewLocalRotation;
                UpdatePressureDirection();
                touch.CalculatePressureSpace(squeezerJob.toPressureSpace);
                SetTouchToJob(id, touch);
            }

            if (step.EndsUpdate)
            {
                return;
            }

            point = step.Point;
        }

        touch.MoveTo(point, squeezerJob.toPressureSpace, maxMoveDistance);
        SetTouchToJob(id, touch);
    }

    /// <summary>The finger lifted: its slot goes inactive (keeping its other fields) and its mark fades out.</summary>
    public void StopTouch(int id)
    {
        if (id >= touchesLength)
        {
            Log.Warning("Can't stop touch with id more than {0}", touchesLength);
            return;
        }

        if (!IsReady)
        {
            return;
        }

        Touch touch = GetTouchFromJob(id);
        touch.isActive = false;
        SetTouchToJob(id, touch);
        RemoveDecal(id);
    }

    /// <summary>
    /// A copy of slot <paramref name="id"/> (0 to 3). Any other id is not implemented and throws on purpose, aborting
    /// the operation that asked: the touch operations turn ids of 4 and more away with their warnings before they get
    /// here, so only a caller that skips them meets it.
    /// </summary>
    public Touch GetTouchFromJob(int id) => id switch
    {
        0 => squeezerJob.touch0,
        1 => squeezerJob.touch1,
        2 => squeezerJob.touch2,
        3 => squeezerJob.touch3,
        _ => throw new NotImplementedException($"no touch slot {id}"),
    };

    /// <summary>Stores a slot (0 to 3); any other id does nothing.</summary>
    public void SetTouchToJob(int id, Touch touch)
    {
        switch (id)
        {
            case 0:
                squeezerJob.touch0 = touch;
                break;
            case 1:
                squeezerJob.touch1 = touch;
                break;
            case 2:
                squeezerJob.touch2 = touch;
                break;
            case 3:
                squeezerJob.touch3 = touch;
                break;
        }
    }

    /// <summary>Number of active slots.</summary>
    public int GetTouchCount()
        => (squeezerJob.touch0.isActive ? 1 : 0) + (squeezerJob.touch1.isActive ? 1 : 0) + (squeezerJob.touch2.isActive ? 1 : 0) + (squeezerJob.touch3.isActive ? 1 : 0);

    /// <summary>
    /// The pressing direction from the camera's forward axis in the toy's local space (its rotation undone, its scale
    /// playing no part), and the matrices into pressure space and back.
    /// </summary>
    public void UpdatePressureDirection()
        => PressureSpace.Apply(ref squeezerJob, PressureSpace.LocalPressureDirection(camera!.transform.forward, transform.rotation));

    /// <summary>The rotation into a frame whose z axis is <paramref name="direction"/> (see <see cref="PressureSpace.CreateTransitionMatrix"/>).</summary>
    public Mat4 CreateTransitionMatrix(Vec3 direction) => PressureSpace.CreateTransitionMatrix(direction);
}
