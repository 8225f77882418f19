/*
 * Holds a tree of poses in which each node stores only its local position, rotation and scale.
 * World values are not cached: each read walks up through the parents and combines theirs with the
 * local ones. The world setters turn their value into the parent's space and hand it to the local
 * setters, which raise a version counter. SetParent changes the parent link and both child lists
 * together, then tells the engine about the move.
 */
using System.Numerics;

namespace Twisto.Platform;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    // Euler angles exactly as last set; valid while the rotation has not been changed another way.
    private Vector3 eulerAsSet;
    /// <summary>
    /// Starts true because zero angles match the identity rotation.
    /// </summary>
    private bool eulerValid = true;
    private int version;

    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;

    /// <summary>Grows whenever this transform or any parent moves; lets caches notice changes.</summary>
    public int Version
    {
        get
        {
            // Summing up the chain lets a parent move without visiting its children: own version 3
            // under parents at 2 and 1 reads 6.
            int v = version;
            for (var p = parent; p is not null; p = p.parent) v += p.version;
            return v;
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to a place among its siblings (child order is what GetChild sees).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.RemoveObject(this);
        // The count is taken after the removal, so with three siblings the index is clamped to
        // 0..2, and int.MaxValue lands at the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; version++; }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Clearing the flag makes localEulerAngles work its answer out from the quaternion instead
        // of returning stale angles.
        set { localRot = Quaternion.Normalize(value); eulerValid = false; version++; }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; version++; }
    }

    /// <summary>Local Euler angles in degrees, stored exactly as given (values outside 0..360 stay so).</summary>
    public Vector3 localEulerAngles
    {
        get => eulerValid ? eulerAsSet : MathUtil.ToEuler(localRot);
        set
        {
            localRot = MathUtil.Euler(value);
            eulerAsSet = value;
            eulerValid = true;
            version++;
        }
    }

    /// <summary>
    /// A root returns its angles as last set, so a localEulerAngles of 450 reads 450 here. Setting
    /// goes through rotation, which drops the stored angles, so even a root then reads back
    /// computed ones.
    /// </summary>
    public Vector3 eulerAngles
    {
        get => parent is null ? localEulerAngles : MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Quaternion rotation
    {
        // The right-hand quaternion applies first: the local turn, then the parent's.
        get => parent is null ? localRot : Quaternion.Normalize(parent.rotation * localRot);
        set => localRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    public Vector3 lossyScale => parent is null ? localScl : parent.lossyScale * localScl;

    public Vector3 position
    {
        get => parent is null ? localPos : parent.TransformPoint(localPos);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Scales, then rotates, then moves: with position 1, scale 2 and no rotation, local 3 becomes
    /// 7 on that axis.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: world 7 gives (7 - 1) / 2 = 3.
        var rel = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        return new Vector3(Div(rel.X, s.X), Div(rel.Y, s.Y), Div(rel.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>
    /// An axis scaled to zero gives 0, which keeps infinity and NaN out of the stored pose.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public Matrix4x4 localToWorldMatrix =>
        Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>Turns about an axis: a local axis for Space.Self, a world axis for Space.World.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        var q = MathUtil.AngleAxis(degrees, axis);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns by Euler angles about the local axes.</summary>
    public void Rotate(float x, float y, float z) => localRotation = localRot * MathUtil.Euler(x, y, z);

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - position;
        // A target within about 0.00001 units gives no usable direction, so the rotation stays as
        // it is.
        if (dir.LengthSquared() > 1e-10f) rotation = MathUtil.LookRotation(dir);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Moves under a new parent. By default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Runs before anything changes, so a throw leaves the tree intact; a cycle would make
        // every walk up the parents endless.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");

        // Read while the old parent is still linked, since these getters go through it.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        parent?.children.RemoveObject(this);
        parent = newParent;
        newParent?.children.Add(this);
        Engine.Current.Reparented(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            // World scale 6 under a parent of scale 2 becomes local scale 3.
            var ps = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when the local pose is kept, as no setter has then raised the version although
        // the world pose may differ.
        version++;

        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) Engine.Current.PropagateActive(gameObject, isActive);
    }

    /// <summary>
    /// Only the list changes; the child's own parent link stays set.
    /// </summary>
    internal void DetachChild(Transform child) => children.RemoveObject(child);

    /// <summary>
    /// Searches direct children only, in sibling order, and returns the first exact match.
    /// </summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == childName) return children[i];
        return null;
    }
}
