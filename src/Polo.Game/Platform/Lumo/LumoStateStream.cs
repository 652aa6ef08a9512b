using System.Buffers.Binary;
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Physics;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// Keeps the other copies of an object in step with its owner: the owner sends its pose, its body's
/// motion and the named animation parameters at a fixed rate on the unreliable channel; the others
/// play the stream back about two send intervals late, interpolating between samples, so motion is
/// smooth and never runs backwards. Copies keep their own bodies and colliders, so each still sees
/// its own contacts. Parameter names are template data, the same on every member, so only values travel.
/// A name is a parameter of the object's own animation, or "Child/Path:Parameter" for a child's.
/// </summary>
public sealed class LumoStateStream : MonoBehaviour, ILumoStateStream
{
    private const int FixedSize = 4 + 12 + 16 + 12 + 12;
    private const int MaxParameters = 16;
    private const int BufferLimit = 32;

    public float sendRate = 20f;
    public float interpolationIntervals = 2f;
    public float maxExtrapolation = 0.25f;
    public List<string> floatParameters = [];
    public List<string> boolParameters = [];

    private readonly List<StateSample> samples = [];
    private LumoNetwork? network;
    private LumoView? view;
    private Rigidbody? body;
    private Animator?[] floatAnimators = [];
    private Animator?[] boolAnimators = [];
    private string[] floatNames = [];
    private string[] boolNames = [];
    private double nextSend;
    private int sender;
    private double offset = double.MaxValue;
    private double renderTime = double.MinValue;

    private int FloatCount => Math.Min(floatParameters.Count, MaxParameters);
    private int BoolCount => Math.Min(boolParameters.Count, MaxParameters);
    private int PayloadSize => FixedSize + 1 + FloatCount * 4 + 1 + 2;

    public override void Awake() => network = Device.GetService<LumoNetwork>();

    public override void Start()
    {
        view = GetComponent<LumoView>();
        body = GetComponent<Rigidbody>();
        (floatAnimators, floatNames) = Resolve(floatParameters, FloatCount);
        (boolAnimators, boolNames) = Resolve(boolParameters, BoolCount);
    }

    private (Animator?[], string[]) Resolve(List<string> names, int count)
    {
        var animators = new Animator?[count];
        var parameters = new string[count];
        for (var i = 0; i < count; i++)
        {
            var colon = names[i].LastIndexOf(':');
            var owner = colon < 0 ? transform : transform.Find(names[i][..colon]);
            animators[i] = owner?.gameObject.GetComponent<Animator>();
            parameters[i] = colon < 0 ? names[i] : names[i][(colon + 1)..];
        }
        return (animators, parameters);
    }

    public override void LateUpdate()
    {
        if (view is null || network is not { } net) return;
        var now = Device.Time.UnscaledTime;
        if (view.IsSteeredHere)
        {
            samples.Clear();
            sender = 0;
            renderTime = double.MinValue;
            if (now < nextSend) return;
            nextSend = now + 1.0 / Math.Max(1f, sendRate);
            Span<byte> payload = stackalloc byte[PayloadSize];
            Write(payload, Capture((float)now));
            net.SendState(view, payload);
            return;
        }
        if (Sample(now) is { } s) Apply(s);
    }

    public void Receive(int from, byte[] payload)
    {
        if (view is { IsSteeredHere: true } || !TryRead(payload, out var s)) return;
        if (from != sender)
        {
            // A new owner has its own clock: start over.
            sender = from;
            samples.Clear();
            offset = double.MaxValue;
            renderTime = double.MinValue;
        }
        if (samples.Count > 0 && s.Time <= samples[^1].Time) return;
        offset = Math.Min(offset, Device.Time.UnscaledTime - s.Time); // the fastest packet is the best clock match
        samples.Add(s);
        if (samples.Count > BufferLimit) samples.RemoveAt(0);
    }

    /// <summary>What to show now: the stream a little in the past, interpolated; null before any sample.</summary>
    internal StateSample? Sample(double localNow)
    {
        if (samples.Count == 0) return null;
        renderTime = Math.Max(renderTime, localNow - offset - interpolationIntervals / Math.Max(1f, sendRate));
        var t = renderTime;
        if (t <= samples[0].Time) return samples[0];
        for (var i = 1; i < samples.Count; i++)
        {
            var b = samples[i];
            if (t > b.Time) continue;
            var a = samples[i - 1];
            return StateSample.Blend(a, b, (float)((t - a.Time) / Math.Max(1e-6, b.Time - a.Time)), (float)t);
        }
        var last = samples[^1];
        var ahead = (float)Math.Min(t - last.Time, maxExtrapolation);
        return last with { Position = last.Position + last.Velocity * ahead };
    }

    private StateSample Capture(float now)
    {
        var floats = new float[floatNames.Length];
        for (var i = 0; i < floats.Length; i++) floats[i] = floatAnimators[i]?.GetFloat(floatNames[i]) ?? 0f;
        var bools = 0;
        for (var i = 0; i < boolNames.Length; i++)
        {
            if (boolAnimators[i]?.GetBool(boolNames[i]) == true) bools |= 1 << i;
        }
        return new StateSample(now, transform.position, transform.rotation, body?.velocity ?? Vector3.Zero, body?.angularVelocity ?? Vector3.Zero, floats, bools);
    }

    private void Apply(StateSample s)
    {
        transform.position = s.Position;
        transform.rotation = s.Rotation;
        if (body is not null && !body.isKinematic)
        {
            body.position = s.Position;
            body.rotation = s.Rotation;
            body.velocity = s.Velocity;
            body.angularVelocity = s.AngularVelocity;
        }
        for (var i = 0; i < Math.Min(floatNames.Length, s.Floats.Length); i++) floatAnimators[i]?.SetFloat(floatNames[i], s.Floats[i]);
        for (var i = 0; i < boolNames.Length; i++) boolAnimators[i]?.SetBool(boolNames[i], (s.Bools & (1 << i)) != 0);
    }

    private void Write(Span<byte> p, StateSample s)
    {
        BinaryPrimitives.WriteSingleLittleEndian(p, s.Time);
        WriteVector(p[4..], s.Position);
        WriteQuaternion(p[16..], s.Rotation);
        WriteVector(p[32..], s.Velocity);
        WriteVector(p[44..], s.AngularVelocity);
        var at = FixedSize;
        p[at++] = (byte)s.Floats.Length;
        foreach (var f in s.Floats)
        {
            BinaryPrimitives.WriteSingleLittleEndian(p[at..], f);
            at += 4;
        }
        p[at++] = (byte)BoolCount;
        BinaryPrimitives.WriteUInt16LittleEndian(p[at..], (ushort)s.Bools);
    }

    /// <summary>Reads a sample; a packet of another layout (or a broken one) is ignored.</summary>
    private bool TryRead(ReadOnlySpan<byte> p, out StateSample s)
    {
        s = default;
        if (p.Length != PayloadSize || p[FixedSize] != FloatCount) return false;
        var floats = new float[FloatCount];
        var at = FixedSize + 1;
        for (var i = 0; i < floats.Length; i++, at += 4) floats[i] = F(p[at..]);
        if (p[at++] != BoolCount) return false;
        var bools = BinaryPrimitives.ReadUInt16LittleEndian(p[at..]);
        s = new StateSample(F(p), ReadVector(p[4..]), ReadQuaternion(p[16..]), ReadVector(p[32..]), ReadVector(p[44..]), floats, bools);
        return true;
    }

    // A broken packet must not put NaN into the physics or the animation.
    private static float F(ReadOnlySpan<byte> p) => BinaryPrimitives.ReadSingleLittleEndian(p) is var v && float.IsFinite(v) ? v : 0f;

    private static void WriteVector(Span<byte> p, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(p, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(p[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(p[8..], v.Z);
    }

    private static Vector3 ReadVector(ReadOnlySpan<byte> p) => new(F(p), F(p[4..]), F(p[8..]));

    private static void WriteQuaternion(Span<byte> p, Quaternion q)
    {
        WriteVector(p, new Vector3(q.X, q.Y, q.Z));
        BinaryPrimitives.WriteSingleLittleEndian(p[12..], q.W);
    }

    private static Quaternion ReadQuaternion(ReadOnlySpan<byte> p)
    {
        var q = new Quaternion(ReadVector(p), F(p[12..]));
        return q.LengthSquared() > 1e-6f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
