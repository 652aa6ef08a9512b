using System.Buffers.Binary;
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Physics;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// Keeps the other copies of an object in step with its owner: the owner sends its pose and motion
/// at a fixed rate on the unreliable channel; the others play the stream back about two send
/// intervals late, interpolating between samples, so the motion is smooth and never runs backwards.
/// The copies keep their own bodies and colliders, so each still sees its own contacts.
/// </summary>
public sealed class LumoBodyStream : MonoBehaviour, ILumoStateStream
{
    private const int PayloadSize = 4 + 12 + 16 + 12 + 12;
    private const int BufferLimit = 32;

    public float sendRate = 20f;
    public float interpolationIntervals = 2f;
    public float maxExtrapolation = 0.25f;

    private readonly List<BodySample> samples = [];
    private LumoView? view;
    private Rigidbody? body;
    private double nextSend;
    private int sender;
    private double offset = double.MaxValue;
    private double renderTime = double.MinValue;

    public int SampleCount => samples.Count;

    public override void Start()
    {
        view = GetComponent<LumoView>();
        body = GetComponent<Rigidbody>();
    }

    public override void LateUpdate()
    {
        if (view is null || Lumo.Network is not { } net) return;
        var now = Device.Time.UnscaledTime;
        if (view.IsMine)
        {
            samples.Clear();
            sender = 0;
            if (now < nextSend) return;
            nextSend = now + 1.0 / Math.Max(1f, sendRate);
            Span<byte> payload = stackalloc byte[PayloadSize];
            Write(payload, new BodySample((float)now, transform.position, transform.rotation, body?.velocity ?? Vector3.Zero, body?.angularVelocity ?? Vector3.Zero));
            net.SendState(view, payload);
            return;
        }
        if (Sample(now) is { } s) Apply(s);
    }

    public void Receive(int from, byte[] payload)
    {
        if (payload.Length != PayloadSize || view is { IsMine: true }) return;
        var s = Read(payload);
        if (from != sender)
        {
            // A new owner has its own clock: start over.
            sender = from;
            samples.Clear();
            offset = double.MaxValue;
        }
        if (samples.Count > 0 && s.Time <= samples[^1].Time) return;
        var arrival = Device.Time.UnscaledTime;
        offset = Math.Min(offset, arrival - s.Time); // the fastest packet seen is the best clock match
        samples.Add(s);
        if (samples.Count > BufferLimit) samples.RemoveAt(0);
    }

    /// <summary>The pose to show now, in the sender's time a little in the past; null before any sample.</summary>
    internal BodySample? Sample(double localNow)
    {
        if (samples.Count == 0) return null;
        var wanted = localNow - offset - interpolationIntervals / Math.Max(1f, sendRate);
        renderTime = Math.Max(renderTime, wanted);
        var t = renderTime;
        var first = samples[0];
        if (t <= first.Time) return first;
        for (var i = 1; i < samples.Count; i++)
        {
            var b = samples[i];
            if (t > b.Time) continue;
            var a = samples[i - 1];
            var k = (float)((t - a.Time) / Math.Max(1e-6, b.Time - a.Time));
            return new BodySample((float)t, Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k),
                Vector3.Lerp(a.Velocity, b.Velocity, k), Vector3.Lerp(a.AngularVelocity, b.AngularVelocity, k));
        }
        var last = samples[^1];
        var ahead = (float)Math.Min(t - last.Time, maxExtrapolation);
        return last with { Position = last.Position + last.Velocity * ahead };
    }

    private void Apply(BodySample s)
    {
        transform.position = s.Position;
        transform.rotation = s.Rotation;
        if (body is null || body.isKinematic) return;
        body.position = s.Position;
        body.rotation = s.Rotation;
        body.velocity = s.Velocity;
        body.angularVelocity = s.AngularVelocity;
    }

    private static void Write(Span<byte> p, BodySample s)
    {
        BinaryPrimitives.WriteSingleLittleEndian(p, s.Time);
        WriteVector(p[4..], s.Position);
        BinaryPrimitives.WriteSingleLittleEndian(p[16..], s.Rotation.X);
        BinaryPrimitives.WriteSingleLittleEndian(p[20..], s.Rotation.Y);
        BinaryPrimitives.WriteSingleLittleEndian(p[24..], s.Rotation.Z);
        BinaryPrimitives.WriteSingleLittleEndian(p[28..], s.Rotation.W);
        WriteVector(p[32..], s.Velocity);
        WriteVector(p[44..], s.AngularVelocity);
    }

    private static BodySample Read(ReadOnlySpan<byte> p)
    {
        var q = new Quaternion(F(p[16..]), F(p[20..]), F(p[24..]), F(p[28..]));
        q = q.LengthSquared() > 1e-6f && float.IsFinite(q.LengthSquared()) ? Quaternion.Normalize(q) : Quaternion.Identity;
        return new BodySample(F(p), ReadVector(p[4..]), q, ReadVector(p[32..]), ReadVector(p[44..]));
    }

    private static float F(ReadOnlySpan<byte> p)
    {
        var v = BinaryPrimitives.ReadSingleLittleEndian(p);
        return float.IsFinite(v) ? v : 0f; // a broken packet must not put NaN into the physics
    }

    private static void WriteVector(Span<byte> p, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(p, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(p[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(p[8..], v.Z);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> p) => new(F(p), F(p[4..]), F(p[8..]));
}

internal readonly record struct BodySample(float Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity);
