/*
 * Holds one remote-call argument as a kind tag plus storage shared between the kinds. Values are
 * made through the Of overloads or the implicit conversions, which set the tag and leave unused
 * fields at their defaults; the As properties check the tag before reading and throw on a
 * mismatch. A default NetValue has kind 0, which matches no named kind: it equals another default,
 * prints as "(none)", and throws from Boxed and from the As properties.
 */
using System.Numerics;

namespace Polo.Net.Protocol;

/// <summary>One argument of a remote call: a small tagged union so the game passes plain data.</summary>
public readonly struct NetValue : IEquatable<NetValue>
{
    /// <summary>
    /// Holds an Int as it is and a Bool as 1 or 0.
    /// </summary>
    private readonly int intValue;
    /// <summary>
    /// Holds a Vector, or a Float in X with Y and Z at zero.
    /// </summary>
    private readonly Vector3 vector;
    /// <summary>
    /// Null for kinds other than Text; Of turns a null string into "", which is why AsText and
    /// Boxed can assert it is not null.
    /// </summary>
    private readonly string? text;

    private NetValue(NetValueKind kind, int i, Vector3 v, string? t)
    {
        Kind = kind;
        intValue = i;
        vector = v;
        text = t;
    }

    public NetValueKind Kind { get; }

    public static NetValue Of(int value) => new(NetValueKind.Int, value, default, null);
    public static NetValue Of(float value) => new(NetValueKind.Float, 0, new Vector3(value, 0, 0), null);
    public static NetValue Of(bool value) => new(NetValueKind.Bool, value ? 1 : 0, default, null);
    public static NetValue Of(string value) => new(NetValueKind.Text, 0, default, value ?? "");
    public static NetValue Of(Vector3 value) => new(NetValueKind.Vector, 0, value, null);

    public static implicit operator NetValue(int value) => Of(value);
    public static implicit operator NetValue(float value) => Of(value);
    public static implicit operator NetValue(bool value) => Of(value);
    public static implicit operator NetValue(string value) => Of(value);
    public static implicit operator NetValue(Vector3 value) => Of(value);

    /// <summary>
    /// No conversion between kinds: an Int of 3 read through AsFloat throws rather than giving 3.0.
    /// </summary>
    public int AsInt => Kind == NetValueKind.Int ? intValue : throw WrongKind(NetValueKind.Int);
    public float AsFloat => Kind == NetValueKind.Float ? vector.X : throw WrongKind(NetValueKind.Float);
    public bool AsBool => Kind == NetValueKind.Bool ? intValue != 0 : throw WrongKind(NetValueKind.Bool);
    public string AsText => Kind == NetValueKind.Text ? text! : throw WrongKind(NetValueKind.Text);
    public Vector3 AsVector => Kind == NetValueKind.Vector ? vector : throw WrongKind(NetValueKind.Vector);

    /// <summary>False for a float or a vector holding NaN or an infinity; what no game value should be.</summary>
    public bool IsFinite => Kind switch
    {
        NetValueKind.Float => float.IsFinite(vector.X),
        NetValueKind.Vector => float.IsFinite(vector.X) && float.IsFinite(vector.Y) && float.IsFinite(vector.Z),
        _ => true,
    };

    /// <summary>The value boxed as the CLR type a handler parameter would have.</summary>
    public object Boxed => Kind switch
    {
        NetValueKind.Int => intValue,
        NetValueKind.Float => vector.X,
        NetValueKind.Bool => intValue != 0,
        NetValueKind.Text => text!,
        NetValueKind.Vector => vector,
        _ => throw new InvalidOperationException("empty value"),
    };

    private InvalidOperationException WrongKind(NetValueKind wanted) =>
        new($"value is {Kind}, not {wanted}");

    // Floats compare by bits so NaN round-trips as equal.
    public bool Equals(NetValue other) => Kind == other.Kind && Kind switch
    {
        NetValueKind.Int or NetValueKind.Bool => intValue == other.intValue,
        NetValueKind.Float => BitConverter.SingleToInt32Bits(vector.X) == BitConverter.SingleToInt32Bits(other.vector.X),
        NetValueKind.Text => text == other.text,
        NetValueKind.Vector => vector.Equals(other.vector),
        _ => true,
    };

    public override bool Equals(object? obj) => obj is NetValue v && Equals(v);
    /// <summary>
    /// Hashing all the fields agrees with Equals because the factories leave the fields a kind does
    /// not use at their defaults.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, intValue, vector, text);
    public static bool operator ==(NetValue a, NetValue b) => a.Equals(b);
    public static bool operator !=(NetValue a, NetValue b) => !a.Equals(b);

    /// <summary>
    /// The arm for 0 must stay ahead of the last one, since Boxed throws for an empty value.
    /// </summary>
    public override string ToString() => Kind switch
    {
        NetValueKind.Text => $"\"{text}\"",
        NetValueKind.Vector => vector.ToString(),
        0 => "(none)",
        _ => Boxed.ToString() ?? "",
    };
}
