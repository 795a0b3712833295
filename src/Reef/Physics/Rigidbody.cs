namespace Reef;

/// <summary>
/// Marks one body: colliders whose nearest Rigidbody (on their own object or above it) is the same one never
/// touch each other, so a fish's own collider and its child trigger areas stay quiet among themselves.
/// </summary>
public sealed class Rigidbody : Component
{
    static int _lastId;

    // A number instead of the reference, so that the pair search compares plain ints.
    internal readonly int Id = Interlocked.Increment(ref _lastId);
}
