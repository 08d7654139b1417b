using System.Collections;

namespace Squishbox.Platform;

/// <summary>
/// The components of one object, in the order they were added, read-only. The engine walks every object's components
/// several times a frame; a <c>foreach</c> over this view uses the list's own enumerator and allocates nothing,
/// where one over the interface would box an enumerator per object.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>, IEquatable<ComponentList>
{
    private readonly List<Component> items;

    internal ComponentList(List<Component> items) => this.items = items;

    public int Count => items.Count;

    public Component this[int index] => items[index];

    public static bool operator ==(ComponentList left, ComponentList right) => left.Equals(right);

    public static bool operator !=(ComponentList left, ComponentList right) => !left.Equals(right);

    public List<Component>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    /// <summary>Two views are equal when they show the same object's list.</summary>
    public bool Equals(ComponentList other) => ReferenceEquals(items, other.items);

    public override bool Equals(object? obj) => obj is ComponentList other && Equals(other);

    public override int GetHashCode() => items is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(items);
}
