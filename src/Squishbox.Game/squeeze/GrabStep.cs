using Squishbox.Platform;

namespace Squishbox.Game.Squeeze;

/// <summary>What one grab-rotation step does.</summary>
/// <param name="Rotates">The toy turns: set its local rotation to <paramref name="NewLocalRotation"/>, then recompute the
/// pressure space and the slot's pressure-space fields and store the slot.</param>
/// <param name="NewLocalRotation">The toy's local rotation after the step.</param>
/// <param name="EndsUpdate">The touch update ends here; the slot is not updated any further.</param>
/// <param name="Point">The touch point the update goes on with (the new point, possibly turned back by the applied part).</param>
/// <param name="In">Euler angles applied, degrees.</param>
/// <param name="Out">Euler angles left over, degrees.</param>
public readonly record struct GrabStep(bool Rotates, Quat NewLocalRotation, bool EndsUpdate, Vec3 Point, Vec3 In, Vec3 Out);
