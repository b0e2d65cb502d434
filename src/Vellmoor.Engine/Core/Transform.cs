/*
 * Keeps a tree of poses in which only local position, rotation and scale are stored as truth. A
 * change to any of them goes down the tree through MarkDirty, while a read of the world matrix or
 * rotation goes up through Refresh, which brings the parent up to date first. World setters
 * convert their value into the parent's space and end in the local setters, so they invalidate the
 * subtree too. Code that writes the local fields directly must call MarkDirty afterwards, or
 * readers keep getting the old cached pose.
 */
using System.Numerics;
using Vellmoor.Engine.Mathematics;

namespace Vellmoor.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are computed on demand and
/// cached until this transform or a parent changes.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, which Find and FindDeep follow when several children share a
    /// name.
    /// </summary>
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// This matrix and worldRotation are valid only while dirty is false; read them through
    /// LocalToWorldMatrix and Rotation, which refresh first.
    /// </summary>
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Increases whenever this transform's world pose may have changed; physics and rendering watch it.</summary>
    public int Version { get; private set; }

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

    public Transform GetChild(int index) => children[index];

    public int SiblingIndex
    {
        // Without a parent the scene supplies the index among its roots; with no scene either, the
        // result is 0.
        get => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            if (Parent is null)
            {
                SceneObject.Scene?.SetRootIndex(SceneObject, value);
                return;
            }
            Parent.children.Remove(this);
            // The clamp uses the count after removal, so the index refers to the final order. With
            // children A, B, C, setting A to 2 leaves B, C and inserts at 2, giving B, C, A. World
            // poses don't depend on sibling order, so nothing is marked dirty.
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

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
            // Normalizing keeps rounding drift from repeated multiplications out of the matrix,
            // where a non-unit quaternion would distort the shape.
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

    /// <summary>Local Euler angles in degrees, applied Z, X, Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on every read, so keep the result when converting many points. A matrix that
    /// can't be inverted, such as one with a zero scale axis, yields identity, and world values
    /// then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            // Refresh computes world rotation as parent times local, so multiplying by the
            // parent's inverse on the left solves for local.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Goes through two setters, so the subtree is marked dirty twice and Version rises by 2;
    /// SetLocalPositionAndRotation raises it by 1.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into the world; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>
    /// A local delta is turned by this transform's rotation but not scaled, so its length is in
    /// world units even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorld = false) =>
        Position += inWorld ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorld = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (inWorld)
        {
            // In a quaternion product the right factor acts first: q on the left turns about world
            // axes, while q on the right, below, turns about the transform's own axes.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Mathx.AngleAxis(angleDegrees, axis);
        // Turns the offset from the pivot and adds it back, so the distance to the point stays the
        // same; the next line turns the orientation by the same amount.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the current
        // rotation is kept.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Re-parents the transform. With <paramref name="keepWorld"/> the world pose stays; otherwise the local values
    /// stay. Parenting into another scene object moves this object into that object's scene.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        // Setting the same parent again keeps the sibling order and leaves Version alone.
        if (parent == Parent)
        {
            return;
        }
        // The walk starts at the new parent itself, so it also rejects parenting to itself. It
        // runs before any change, so a throw leaves the tree intact; a cycle would make the upward
        // walks and MarkDirty endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
            }
        }
        // These must be read before Parent changes, since they are computed through the old parent
        // chain. The local worldRotation hides the cached field of the same name.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasRoot = Parent is null;
        var previousScene = SceneObject.Scene;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            if (parent is null)
            {
                localPosition = worldPosition;
                localRotation = worldRotation;
                localScale = worldScale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(worldPosition);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var ps = parent.LossyScale;
                // Divides per axis: world scale 6 under a parent scale of 2 gives local 3. A zero
                // parent axis gives 0 instead of an infinite or NaN scale.
                localScale = new Vector3(
                    ps.X != 0 ? worldScale.X / ps.X : 0, ps.Y != 0 ? worldScale.Y / ps.Y : 0, ps.Z != 0 ? worldScale.Z / ps.Z : 0);
            }
        }
        // Needed even when keepWorld is false, because the same local values give a different
        // world pose under the new parent.
        MarkDirty();
        // Called last, so the scene object sees the new links and pose, along with the root state
        // and scene captured before the move.
        SceneObject.OnParentChanged(wasRoot, previousScene);
    }

    public void SetParent(SceneObject? parent, bool keepWorld = true) => SetParent(parent?.Transform, keepWorld);

    /// <summary>Finds a descendant by a slash-separated path of child names, e.g. "Chassis/Body".</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform, and extra slashes are ignored. Each step takes the
        // first living match without backtracking: if two children are named "A" and only the
        // second holds "B", "A/B" returns null.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part && child.SceneObject.IsAlive)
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

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child is checked before its own subtree, and that subtree before the next sibling,
        // so a deep match under the first child beats a direct second child. This transform itself
        // isn't tested.
        foreach (var child in children)
        {
            if (child.Name == name)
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

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Only edits the list; the child's Parent stays set, whereas ClearParentForDestroy drops both
    /// links.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        // The whole subtree's world pose changes with this one; bump every version so watchers see it.
        Version++;
        dirty = true;
        // Descends even into children that are already dirty, because watchers compare Version and
        // each change has to raise it.
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        // System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale,
        // rotate, then move. With scale 2 and position (10, 0, 0), local point (1, 0, 0) becomes
        // (12, 0, 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so a clean transform has clean
            // ancestors up to the root.
            localToWorld = local * Parent.LocalToWorldMatrix;
            // Rotation is carried separately because a matrix with uneven scale and skew doesn't
            // give it back cleanly.
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
    }

    public override string ToString() => $"Transform({Name})";
}
