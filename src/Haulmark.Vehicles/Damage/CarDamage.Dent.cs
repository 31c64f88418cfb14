using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Vehicles;

// Denting on a collision start and the smooth repair.
public sealed partial class CarDamage
{
    /// <summary>
    /// A collision of the vehicle's body starts: a hit fast enough along the first contact's normal dents every
    /// mesh not on the wheels' layer (and the mesh collider) around each contact point, along the hit velocity.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) =>
        Hit(collision.RelativeVelocity, collision.Contacts);

    /// <summary>
    /// Dents the meshes for a hit with relative velocity <paramref name="relativeVelocity"/> (other side − this side,
    /// m/s, world axes) at <paramref name="contacts"/>; nothing without contacts or below <see cref="minForce"/>
    /// along the first contact's normal.
    /// </summary>
    public void Hit(Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts)
    {
        if (contacts.Length == 0 || myTransform == null) return;
        Vector3 v = new(relativeVelocity.X, relativeVelocity.Y * YforceDamp, relativeVelocity.Z);
        float c = ImpactCosine(v, contacts[0].Normal);
        if (v.Length() * c < minForce) return;

        sleep = false;
        vec = myTransform.InverseTransformDirection(v) * multiplier * 0.1f;

        for (int i = 0; i < meshFilters.Length; i++)
        {
            MeshHolder? holder = meshFilters[i];
            Mesh? mesh = holder?.Mesh;
            if (holder == null || mesh == null || holder.Node.Layer == wheelLayer) continue;
            int used = mesh.VertexCount;
            // The mesh's own array, changed in place and handed back (the mesh then uploads it again): a hit
            // allocates nothing.
            Vector3[] verts = mesh.Vertices;
            Dent(verts, originalMeshData[i].permaVerts, contacts, holder.Node, c, sign);
            mesh.Vertices = verts;
            if (used != verts.Length) mesh.SetVertexCount(used);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }

        if (meshCollider != null)
        {
            Vector3[] verts = meshCollider.Vertices.ToArray();
            Dent(verts, colliderVerts, contacts, meshCollider.Node, c, 1f);
            meshCollider.SetMesh(verts, meshCollider.Triangles);
        }
    }

    /// <summary>
    /// Moves every vertex closer than <see cref="deformRadius"/> to a contact point (taken into
    /// <paramref name="frame"/>'s local coordinates) by s × (<see cref="vec"/> × f × c + noise), f falling linearly
    /// from 1 at the contact to 0 at the radius, and keeps it within <see cref="maxDeform"/> of its rest position.
    /// </summary>
    private void Dent(Vector3[] verts, Vector3[] rest, ReadOnlySpan<ContactPoint> contacts, Node frame, float c, float s)
    {
        for (int k = 0; k < contacts.Length; k++)
        {
            Vector3 q = frame.InverseTransformPoint(contacts[k].Point);
            for (int j = 0; j < verts.Length; j++)
            {
                Vector3 p = verts[j];
                float d = Vector3.Distance(q, p);
                if (d >= deformRadius) continue;
                float f = (deformRadius - d) / deformRadius;
                p += s * (vec * f * c + RandomUnit() * deformNoise);
                if (maxDeform > 0f && j < rest.Length)
                    p = LimitOffset(p, rest[j], maxDeform);
                verts[j] = p;
            }
        }
    }

    /// <summary>
    /// <paramref name="p"/> pulled back to at most <paramref name="maxDistance"/> from <paramref name="rest"/>
    /// along the same direction; <paramref name="rest"/> itself when that direction is undefined (offset of 0.00001 or less).
    /// </summary>
    public static Vector3 LimitOffset(Vector3 p, Vector3 rest, float maxDistance)
    {
        Vector3 offset = p - rest;
        float distance = offset.Length();
        if (distance <= maxDistance) return p;
        Vector3 direction = distance > 0.00001f ? offset / distance : Vector3.Zero;
        return rest + maxDistance * direction;
    }

    // A direction drawn uniformly from the unit sphere (rejection sampling in the cube).
    private Vector3 RandomUnit()
    {
        while (true)
        {
            Vector3 r = new(noise.NextSingle() * 2f - 1f, noise.NextSingle() * 2f - 1f, noise.NextSingle() * 2f - 1f);
            float lengthSquared = r.LengthSquared();
            if (lengthSquared > 1e-6f && lengthSquared <= 1f) return r / MathF.Sqrt(lengthSquared);
        }
    }

    /// <summary>While a repair is requested and not finished, runs one repair step of the frame's time.</summary>
    protected override void Update()
    {
        if (repair && !sleep && bounceBackSpeed > 0f) RepairStep(Time.DeltaTime);
    }

    /// <summary>
    /// Moves every vertex the fraction <paramref name="dt"/> × <see cref="bounceBackSpeed"/> (at most all) of the
    /// way back to its rest position and restores the mesh collider at once; when every vertex is then closer than
    /// <see cref="bounceBackSleepCap"/> to rest, the repair is over (<see cref="sleep"/> set, <see cref="repair"/> cleared).
    /// </summary>
    /// <param name="dt">Frame time, s.</param>
    public void RepairStep(float dt)
    {
        sleep = true;
        float fraction = Math.Clamp(dt * bounceBackSpeed, 0f, 1f);
        for (int i = 0; i < meshFilters.Length; i++)
        {
            Mesh? mesh = meshFilters[i]?.Mesh;
            if (mesh == null) continue;
            Vector3[] rest = originalMeshData[i].permaVerts;
            // In place, as for a hit: the repair runs every frame until the dents are gone.
            Vector3[] verts = mesh.Vertices;
            int count = Math.Min(verts.Length, rest.Length);
            for (int j = 0; j < count; j++)
            {
                Vector3 p = verts[j] + (rest[j] - verts[j]) * fraction;
                verts[j] = p;
                if (Vector3.Distance(p, rest[j]) >= bounceBackSleepCap) sleep = false;
            }
            int used = mesh.VertexCount;
            mesh.Vertices = verts;
            if (used != verts.Length) mesh.SetVertexCount(used);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }

        if (meshCollider != null && colliderVerts.Length > 0)
            meshCollider.SetMesh(colliderVerts, meshCollider.Triangles);

        if (sleep) repair = false;
    }
}
