namespace Busway.Platform.Physics;

/// <summary>Two colliders in a fixed order (lower id first), so a pair is found the same whichever side found it.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    private ColliderPair(Collider first, Collider second)
    {
        First = first;
        Second = second;
    }

    public Collider First { get; }

    public Collider Second { get; }

    public static ColliderPair Of(Collider a, Collider b) => a.Id <= b.Id ? new(a, b) : new(b, a);

    public bool Equals(ColliderPair other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    public override int GetHashCode() => (First.Id * 397) ^ Second.Id;
}
