using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>
/// One finger's touch slot as the job sees it (slot n for finger id n). Local fields are object-local; pressure
/// fields are in pressure space, whose z axis runs along the pressing direction.
/// </summary>
public struct Touch
{
    /// <summary>The slot holds a live touch; an inactive slot is ignored everywhere.</summary>
    public bool isActive;

    /// <summary>Object-local point where the touch began.</summary>
    public Vec3 localInitPosition;

    /// <summary>Object-local current touch point.</summary>
    public Vec3 localCurrentPosition;

    /// <summary><see cref="localCurrentPosition"/> before the last update.</summary>
    public Vec3 wasLocalCurrentPosition;

    /// <summary><see cref="localCurrentPosition"/> − <see cref="localInitPosition"/>.</summary>
    public Vec3 localCurrentToInitDistance;

    /// <summary><see cref="localCurrentPosition"/> in pressure space.</summary>
    public Vec3 pressureCurrentPosition;

    /// <summary>Pressure-space touch point before the last update.</summary>
    public Vec3 wasPressureCurrentPosition;

    /// <summary>The finger's last step in pressure space; applied by the job in every frame the slot is active.</summary>
    public Vec3 pressureDelta;

    /// <summary>Length of <see cref="localCurrentToInitDistance"/>.</summary>
    public float currentInitDistanceMagnitude;

    /// <summary>Strength of the touch, 0 to 1; fades as the finger is dragged away from where it began.</summary>
    public float pressureMult;

    /// <summary>
    /// The finger moved to the object-local <paramref name="point"/>: the current positions become the previous ones,
    /// the step in pressure space is the new <see cref="pressureDelta"/>, and the strength fades with the distance from
    /// where the touch began (zero at <paramref name="maxMoveDistance"/>).
    /// </summary>
    public void MoveTo(Vec3 point, in Mat4 toPressureSpace, float maxMoveDistance)
    {
        Vec3 pp = toPressureSpace.MultiplyPoint3x4(point);
        wasLocalCurrentPosition = localCurrentPosition;
        localCurrentPosition = point;
        wasPressureCurrentPosition = pressureCurrentPosition;
        pressureCurrentPosition = pp;
        pressureDelta = pp - wasPressureCurrentPosition;
        localCurrentToInitDistance = point - localInitPosition;
        currentInitDistanceMagnitude = localCurrentToInitDistance.magnitude;
        pressureMult = MathF.Max(1f - currentInitDistanceMagnitude / maxMoveDistance, 0f);
    }

    /// <summary>Recomputes the pressure-space fields from the local ones with <paramref name="toPressureSpace"/>.</summary>
    public void CalculatePressureSpace(Mat4 toPressureSpace)
    {
        pressureCurrentPosition = toPressureSpace.MultiplyPoint3x4(localCurrentPosition);
        wasPressureCurrentPosition = toPressureSpace.MultiplyPoint3x4(wasLocalCurrentPosition);
        pressureDelta = pressureCurrentPosition - wasPressureCurrentPosition;
    }
}
