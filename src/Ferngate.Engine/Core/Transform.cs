/*
 * Stores a local pose and derives the world pose from it through the chain of parents. Pose
 * setters end in `MarkDirty`, which flags the cached world matrix of this transform and those
 * below it as stale; the matrix is rebuilt only when `LocalToWorldMatrix` is next read. World
 * setters such as `Position` and `Rotation` convert their value into the parent's space and store
 * it as a local one. The hierarchy is held twice, as `Parent` and as the parent's `children` list,
 * with the scene's root list standing in when there is no parent, so a change of parent must
 * update both sides.
 */
using System.Numerics;

namespace Ferngate.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale in a hierarchy. World space is left-handed: Y up, +Z forward, +X right.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// In sibling order, which is also the order of lookups. An entry here must have its `Parent`
    /// pointing back to this transform.
    /// </summary>
    internal readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While true, `localToWorld` is out of date and must not be read directly. It starts true so
    /// that the first read builds the matrix.
    /// </summary>
    private bool worldDirty = true;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>Goes up each time the world matrix goes stale (this transform or a parent moved since it was last read),
    /// so a module that keeps a copy of it can skip the ones that did not move.</summary>
    internal int WorldVersion { get; private set; }

    /// <summary>Set whenever this transform or a parent moves; game code may clear it.</summary>
    public bool HasChanged { get; set; }

    public string Path => Parent is null ? GameObject.Name : $"{Parent.Path}/{GameObject.Name}";

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalizing on each write keeps rounding errors from piling up when `Rotate`
            // multiplies onto the stored value frame after frame.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Converted from the quaternion on each read, so the angles read back can differ from the ones
    /// set, for instance after a full turn.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // With an unrotated parent at x = 10 and scale 2, setting world x = 14 stores local x = 2.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor applies first: the local turn, then the parent's. The setter
        // undoes this with the parent's inverse on the left. Working from quaternions and not from
        // the matrix keeps scale out of the result.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Built from the direction and world up alone, so any earlier roll is lost.
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Row-vector matrix: a point p goes to world as Vector3.Transform(p, LocalToWorldMatrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Row vectors apply factors from left to right: scale, rotation, translation, then
                // the parent's matrix. A point at x = 1 with scale 2 and position x = 5 lands at 7
                // in the parent's space. Reading the parent's property also refreshes the parent,
                // which `MarkDirty` relies on.
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, gives identity, so the inverse
    /// conversions then return their input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a very large number, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Path}' has {children.Count} children.");
        }
        return children[index];
    }

    public IReadOnlyList<Transform> Children => children;

    public void SetParent(Transform? parent, bool worldPositionStays = true) =>
        Lifecycle.Reparent(this, parent, worldPositionStays);

    /// <summary>
    /// Changes the links and the pose itself, whereas `SetParent` goes through `Lifecycle`. A
    /// sibling index that is negative or past the end appends, and it is ignored when the transform
    /// becomes a root.
    /// </summary>
    internal void SetParentRaw(Transform? parent, bool worldPositionStays, int siblingIndex = -1)
    {
        if (parent == Parent)
        {
            return;
        }
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. A cycle would make `Root` and the other upward walks run forever.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'.");
            }
        }
        // These go through `Parent`, so they must be read before the links change.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            GameObject.OwnScene.RemoveRoot(GameObject);
        }
        Parent = parent;
        if (parent is not null)
        {
            if (siblingIndex >= 0 && siblingIndex <= parent.children.Count)
            {
                parent.children.Insert(siblingIndex, this);
            }
            else
            {
                parent.children.Add(this);
            }
        }
        else
        {
            GameObject.OwnScene.AddRoot(GameObject);
        }
        if (worldPositionStays)
        {
            // Expresses the old world pose in the new parent's space: a world scale of 6 under a
            // parent scale of 3 becomes 2. Scale is matched axis by axis, so skew from a rotated,
            // unevenly scaled parent is not reproduced.
            localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            MarkDirty();
            Position = worldPosition;
        }
        else
        {
            // The local pose is kept, but it now hangs from another parent, so the world matrix is
            // stale all the same.
            MarkDirty();
        }
    }

    /// <summary>
    /// A divisor near zero returns `a` unchanged, which keeps infinities and NaN out of the stored
    /// scale when the parent is flattened on an axis.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => (Parent?.children ?? GameObject.OwnScene.roots).IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? GameObject.OwnScene.roots;
        list.Remove(this);
        // The clamp uses the count after removal: with four siblings, an index of 10 becomes 3,
        // the last place. `SetAsLastSibling` depends on this when it passes the largest int.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        while (children.Count > 0)
        {
            // Each call has to shorten `children` for the loop to end. Taking the last entry
            // avoids shifting the others.
            children[^1].SetParent(null);
        }
    }

    /// <summary>
    /// Counts the transform as its own child, since the walk starts at `this`.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A descendant by relative path ("Arm/Hand"), including inactive ones; null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Matches from the children down, not this transform's own name; a path without parts
        // returns this transform. Among children of the same name the first live one is followed.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child beats a direct second child.
        foreach (var child in children)
        {
            if (child.GameObject.Name == name && !child.IsDestroyed)
            {
                return child;
            }
            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        // A target at practically the same position gives no direction to face, so the rotation
        // stays as it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(direction, worldUp);
        }
    }

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            // Multiplying on the right turns about the transform's own axes; on the left, as in
            // the other branch, about the world's.
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * Quat.AngleAxis(angle, axis);
        }
        else
        {
            Rotation = Quat.AngleAxis(angle, axis) * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the pivot, then the object by the same amount, so it keeps the
        // same side towards the pivot. A half turn about Y around the origin takes (1, 0, 0) to
        // (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>
    /// In self space the vector is rotated but not scaled, so a move of 1 covers one world unit
    /// even on an object scaled by 3.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform relativeTo) =>
        Position += relativeTo.TransformDirection(translation);

    private void MarkDirty()
    {
        HasChanged = true;
        // A clean child always has a clean parent (computing it cleans the parent first),
        // so a transform that is already dirty has nothing clean below it.
        if (worldDirty)
        {
            return;
        }
        // Set before the version goes up, so several moves with no matrix read between them raise
        // `WorldVersion` once only.
        worldDirty = true;
        WorldVersion++;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    /// <summary>
    /// Copies local values, so the world poses agree only if the parents' world matrices do.
    /// `Parent` and `children` are left alone.
    /// </summary>
    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
