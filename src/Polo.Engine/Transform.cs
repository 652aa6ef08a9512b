/*
 * Keeps a tree of transforms in which only the local pose is stored, and world values are worked
 * out on demand by recursing through parent up to the root. Nothing is cached, so a change to an
 * ancestor shows at the next read, and each read costs more the deeper the object sits. A link has
 * two ends, the child's parent and the parent's children list, and SetParent updates both. Objects
 * without a parent are tracked by the Device instead, which is also told when the structure
 * changes.
 */
using System.Numerics;

namespace Polo.Engine;

/// <summary>Position, rotation and scale, local to the parent, with world views.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public ChildList Children => new(children);
    public Transform root => parent?.root ?? this;

    public Vector3 localPosition { get => localPositionValue; set => localPositionValue = value; }
    /// <summary>
    /// Normalized on every write, so repeated products of rotations do not drift from unit length.
    /// </summary>
    public Quaternion localRotation { get => localRotationValue; set => localRotationValue = Quaternion.Normalize(value); }
    public Vector3 localScale { get => localScaleValue; set => localScaleValue = value; }

    public Vector3 localEulerAngles { set => localRotation = Quat.Euler(value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Vectors are rows here, so the leftmost factor applies first: scale, then rotate,
            // then translate, then the parent's matrix.
            var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : Vector3.Transform(localPositionValue, parent.localToWorldMatrix);
        set
        {
            if (parent is null) localPositionValue = value;
            else
            {
                Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
                // Undoes the parent's matrix: under an unrotated parent at x = 10 with scale 2,
                // world x = 12 is stored as local x = 1.
                localPositionValue = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : Quaternion.Normalize(parent.rotation * localRotationValue);
        set
        {
            // Quaternion products apply the right factor first, so the getter puts the parent on
            // the left and its inverse goes there too.
            localRotationValue = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
        }
    }

    /// <summary>
    /// Multiplies component by component and ignores rotation between levels.
    /// </summary>
    public Vector3 lossyScale => parent is null ? localScaleValue : localScaleValue * parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion q)
    {
        rotation = q;
        position = p;
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Turns around world up by the given degrees (positive turns right).</summary>
    public void RotateYaw(float degrees) => rotation = Quat.AngleAxis(degrees, Vector3.UnitY) * rotation;

    public void LookAt(Vector3 target)
    {
        var d = target - position;
        // Targets within about 1e-6 units give no usable direction, so the rotation is kept.
        if (d.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(d, Vector3.UnitY);
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.Device.RootIndex(gameObject);

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        gameObject.Device.StructureChanged();
    }

    /// <summary>Finds a descendant by a path of child names ("Canvas/GameplayPanel/HitButton"), active or not.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current.children)
            {
                // The first match wins without backtracking: with two children named "A", "A/B"
                // searches only the earlier one.
                if (!c.IsDestroyed && c.gameObject.name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so parenting to self throws too, before anything has
        // changed.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");
        }
        // World pose and active state must be read while the old parent is still linked.
        var worldPos = position;
        var worldRot = rotation;
        var wasActive = gameObject.activeInHierarchy;
        if (parent is null) gameObject.Device.RemoveRoot(gameObject);
        else parent.children.Remove(this);
        parent = newParent;
        if (newParent is null) gameObject.Device.AddRoot(gameObject);
        else newParent.children.Add(this);
        gameObject.Device.StructureChanged();
        if (worldPositionStays)
        {
            // These setters now convert against the new parent; local scale is left alone, so
            // world size may change.
            rotation = worldRot;
            position = worldPos;
        }
        if (wasActive != gameObject.activeInHierarchy) gameObject.Device.Lifecycle.RefreshActive(gameObject);
    }

    internal void DetachChild(Transform child)
    {
        // Leaves the child's own parent reference as it was.
        children.Remove(child);
        gameObject.Device.StructureChanged();
    }
}
