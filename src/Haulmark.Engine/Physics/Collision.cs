using System.Numerics;

namespace Haulmark.Engine;

/// <summary>
/// A collision between two colliders as one side sees it: the other collider, the contact points and the
/// relative velocity. The physics world reuses these objects from step to step, so read them inside the
/// callback and copy what must be kept.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[8];

    internal Collision()
    {
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Node of the other collider (its tag says what was hit).</summary>
    public Node Node => Collider.Node;

    /// <summary>
    /// Velocity of the other side relative to this side at the first contact point, m/s
    /// (other point velocity − this point velocity).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (0 in the exit callback).</summary>
    public int ContactCount { get; private set; }

    /// <summary>The contact points of this step.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => new(_contacts, 0, ContactCount);

    /// <summary>Contact point <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void ClearContacts()
    {
        Array.Clear(_contacts, 0, ContactCount);
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint c)
    {
        if (ContactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[ContactCount++] = c;
    }
}
