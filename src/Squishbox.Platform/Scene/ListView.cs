using System.Collections;

namespace Squishbox.Platform;

/// <summary>
/// A read-only view of a list the scene keeps (a world's objects, an object's components), in its order. The engine
/// walks these several times a frame; a <c>foreach</c> over the view uses the list's own enumerator and allocates
/// nothing, where one over the interface would box an enumerator each time.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>, IEquatable<ListView<T>>
{
    private readonly List<T> items;

    internal ListView(List<T> items) => this.items = items;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public static bool operator ==(ListView<T> left, ListView<T> right) => left.Equals(right);

    public static bool operator !=(ListView<T> left, ListView<T> right) => !left.Equals(right);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    /// <summary>Two views are equal when they show the same list.</summary>
    public bool Equals(ListView<T> other) => ReferenceEquals(items, other.items);

    public override bool Equals(object? obj) => obj is ListView<T> other && Equals(other);

    public override int GetHashCode() => items is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(items);
}
