using System.Numerics;

namespace Polo.Game.Platform.Lumo;

/// <summary>One moment of a streamed object: pose, motion and animation values.</summary>
internal readonly record struct StateSample(float Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity, float[] Floats, int Bools)
{
    /// <summary>Between two samples; animation floats blend, switches take the earlier sample's state.</summary>
    public static StateSample Blend(StateSample a, StateSample b, float k, float time)
    {
        var floats = new float[Math.Min(a.Floats.Length, b.Floats.Length)];
        for (var i = 0; i < floats.Length; i++) floats[i] = a.Floats[i] + (b.Floats[i] - a.Floats[i]) * k;
        return new StateSample(time, Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k),
            Vector3.Lerp(a.Velocity, b.Velocity, k), Vector3.Lerp(a.AngularVelocity, b.AngularVelocity, k), floats, a.Bools);
    }
}
