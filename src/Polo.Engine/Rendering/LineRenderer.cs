using System.Numerics;

namespace Polo.Engine.Rendering;

/// <summary>
/// A strip of points drawn as a flat band facing the camera, coloured along its length by a
/// gradient. Points are world positions, or local to the object when useWorldSpace is off.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] points = [];

    public Material? material { get; set; }
    public float widthMultiplier { get; set; } = 1f;
    public bool useWorldSpace { get; set; } = true;
    public Gradient colorGradient { get; set; } = new();

    public int positionCount
    {
        get => points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref points, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)points.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the {points.Length} points of the line.");
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => points[index];

    /// <summary>Copies as many points as the line has; a shorter array leaves the rest as they were.</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        Array.Copy(positions, points, Math.Min(positions.Length, points.Length));
    }

    /// <summary>The points in world coordinates.</summary>
    public Vector3[] WorldPositions()
    {
        if (useWorldSpace) return [.. points];
        var m = transform.localToWorldMatrix;
        return [.. points.Select(p => Vector3.Transform(p, m))];
    }

    /// <summary>The colour at point <paramref name="index"/>: the gradient at its share of the line's length.</summary>
    public Color ColorAt(int index, Vector3[] world)
    {
        if (world.Length < 2) return colorGradient.Evaluate(0f);
        float total = 0, upTo = 0;
        for (var i = 1; i < world.Length; i++)
        {
            var d = Vector3.Distance(world[i - 1], world[i]);
            total += d;
            if (i <= index) upTo += d;
        }
        return colorGradient.Evaluate(total > 0 ? upTo / total : index / (float)(world.Length - 1));
    }
}
