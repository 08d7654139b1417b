namespace Squishbox.Platform;

/// <summary>
/// Base of scene objects, components and assets that can be destroyed. A destroyed instance compares equal
/// to null, so a stale reference reads as empty, as game code expects of a handle to a removed object.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been removed from its world (or its asset released).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live instance: not null and not destroyed.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
