namespace Squishbox.Platform;

/// <summary>What a squeezed toy's state dump says of it.</summary>
/// <param name="Vertices">The welded vertices the squeeze moves.</param>
/// <param name="Touches">Fingers on the toy now.</param>
/// <param name="MaxOffset">The largest distance of a vertex from its rest position, in the toy's local units.</param>
public readonly record struct SqueezeState(int Vertices, int Touches, float MaxOffset);

/// <summary>A component that squeezes its object's mesh; the state dump lists its <see cref="SqueezeState"/> with the object.</summary>
public interface ISqueezeState
{
    SqueezeState SqueezeState { get; }
}
