namespace Polo.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material slot per submesh; a primitive is coloured by the first slot.
/// A submesh without a slot is not drawn.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material[] slots = [new Material()];

    public Mesh? mesh { get; set; }

    /// <summary>Casts a blob shadow on the ground when it is above it.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>The slots in order. Reading gives a copy; setting replaces every slot at once.</summary>
    public Material[] sharedMaterials
    {
        get => [.. slots];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Array.IndexOf(value, null) >= 0) throw new ArgumentException("A material slot cannot be empty.", nameof(value));
            slots = [.. value];
        }
    }

    /// <summary>Same slots as <see cref="sharedMaterials"/>; the game uses both names.</summary>
    public Material[] materials
    {
        get => sharedMaterials;
        set => sharedMaterials = value;
    }

    /// <summary>The first slot.</summary>
    public Material material
    {
        get => slots.Length > 0 ? slots[0] : throw new InvalidOperationException($"{this} has no material slots.");
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (slots.Length == 0) slots = [value];
            else
            {
                slots = [.. slots];
                slots[0] = value;
            }
        }
    }

    public int materialCount => slots.Length;

    /// <summary>The material that draws a submesh, or null when none does.</summary>
    public Material? MaterialFor(int submesh)
    {
        if (mesh?.Primitive is not null) return submesh == 0 && slots.Length > 0 ? slots[0] : null;
        return submesh >= 0 && submesh < slots.Length ? slots[submesh] : null;
    }

    public static MeshRenderer AddTo(GameObject go, Mesh mesh, params Material[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        if (materials.Length > 0) r.sharedMaterials = materials;
        return r;
    }
}
