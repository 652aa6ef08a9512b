using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Polo.Engine;
using Polo.Net;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// The remote-call handlers of each script class, found once per class: for every operation of
/// the catalogue, the method of that name marked <see cref="LumoRPCAttribute"/>, bound to
/// delegates that call it directly, with the values as they came off the wire or, for the
/// sender's own copy, as the sending script held them. Nothing else is ever invoked.
/// </summary>
internal sealed class RpcHandlers(OperationCatalogue catalogue)
{
    /// <summary>Handlers take at most this many arguments (the game's take up to four: a hit says where and when).</summary>
    public const int MaxArgs = 4;

    private readonly Dictionary<Type, RpcHandler?[]> byType = [];

    /// <summary>The handler of operation <paramref name="op"/> on scripts of this class, or null.</summary>
    public RpcHandler? Find(Type scriptType, byte op)
    {
        if (!byType.TryGetValue(scriptType, out var table)) byType[scriptType] = table = Build(scriptType);
        return op < table.Length ? table[op] : null;
    }

    private RpcHandler?[] Build(Type type)
    {
        var table = new RpcHandler?[catalogue.Count];
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.ReturnType != typeof(void) || method.GetCustomAttribute<LumoRPCAttribute>() is null) continue;
            if (!catalogue.TryGetId(method.Name, out var op) || table[op] is not null) continue;
            table[op] = Bind(type, method);
        }
        return table;
    }

    private static RpcHandler? Bind(Type type, MethodInfo method)
    {
        var ps = method.GetParameters().Select(p => p.ParameterType).ToArray();
        if (ps.Length > MaxArgs || ps.Any(p => KindOf(p) is null)) return null;
        var binder = typeof(RpcHandlers).GetMethod($"Bind{ps.Length}", BindingFlags.Static | BindingFlags.NonPublic)!;
        return (RpcHandler)binder.MakeGenericMethod([type, .. ps]).Invoke(null, [method])!;
    }

    internal static NetValueKind? KindOf(Type t) =>
        t == typeof(int) ? NetValueKind.Int
        : t == typeof(float) ? NetValueKind.Float
        : t == typeof(bool) ? NetValueKind.Bool
        : t == typeof(string) ? NetValueKind.Text
        : t == typeof(Vector3) ? NetValueKind.Vector
        : null;

    // One binder per arity: the open delegate calls the method itself, the wrappers only cast the script.
    private static RpcHandler Bind0<TScript>(MethodInfo m) where TScript : MonoBehaviour
    {
        var call = m.CreateDelegate<Action<TScript>>();
        Action<MonoBehaviour> typed = s => call((TScript)s);
        return new RpcHandler([], (s, _) => call((TScript)s), typed);
    }

    private static RpcHandler Bind1<TScript, T1>(MethodInfo m) where TScript : MonoBehaviour
    {
        var call = m.CreateDelegate<Action<TScript, T1>>();
        Action<MonoBehaviour, T1> typed = (s, a) => call((TScript)s, a);
        return new RpcHandler([KindOf(typeof(T1))!.Value], (s, v) => call((TScript)s, Read<T1>(v[0])), typed);
    }

    private static RpcHandler Bind2<TScript, T1, T2>(MethodInfo m) where TScript : MonoBehaviour
    {
        var call = m.CreateDelegate<Action<TScript, T1, T2>>();
        Action<MonoBehaviour, T1, T2> typed = (s, a, b) => call((TScript)s, a, b);
        return new RpcHandler([KindOf(typeof(T1))!.Value, KindOf(typeof(T2))!.Value], (s, v) => call((TScript)s, Read<T1>(v[0]), Read<T2>(v[1])), typed);
    }

    private static RpcHandler Bind3<TScript, T1, T2, T3>(MethodInfo m) where TScript : MonoBehaviour
    {
        var call = m.CreateDelegate<Action<TScript, T1, T2, T3>>();
        Action<MonoBehaviour, T1, T2, T3> typed = (s, a, b, c) => call((TScript)s, a, b, c);
        return new RpcHandler([KindOf(typeof(T1))!.Value, KindOf(typeof(T2))!.Value, KindOf(typeof(T3))!.Value],
            (s, v) => call((TScript)s, Read<T1>(v[0]), Read<T2>(v[1]), Read<T3>(v[2])), typed);
    }

    private static RpcHandler Bind4<TScript, T1, T2, T3, T4>(MethodInfo m) where TScript : MonoBehaviour
    {
        var call = m.CreateDelegate<Action<TScript, T1, T2, T3, T4>>();
        Action<MonoBehaviour, T1, T2, T3, T4> typed = (s, a, b, c, d) => call((TScript)s, a, b, c, d);
        return new RpcHandler([KindOf(typeof(T1))!.Value, KindOf(typeof(T2))!.Value, KindOf(typeof(T3))!.Value, KindOf(typeof(T4))!.Value],
            (s, v) => call((TScript)s, Read<T1>(v[0]), Read<T2>(v[1]), Read<T3>(v[2]), Read<T4>(v[3])), typed);
    }

    /// <summary>The value as the handler's parameter type; the kinds were checked before.</summary>
    internal static T Read<T>(NetValue v)
    {
        if (typeof(T) == typeof(int)) { var x = v.AsInt; return Unsafe.As<int, T>(ref x); }
        if (typeof(T) == typeof(float)) { var x = v.AsFloat; return Unsafe.As<float, T>(ref x); }
        if (typeof(T) == typeof(bool)) { var x = v.AsBool; return Unsafe.As<bool, T>(ref x); }
        if (typeof(T) == typeof(Vector3)) { var x = v.AsVector; return Unsafe.As<Vector3, T>(ref x); }
        if (typeof(T) == typeof(string)) return (T)(object)v.AsText;
        throw new InvalidOperationException($"no remote-call argument of type {typeof(T).Name}");
    }

    /// <summary>A script's value as a call argument; false for a type no call can carry.</summary>
    internal static bool TryWrite<T>(T value, out NetValue v)
    {
        if (typeof(T) == typeof(int)) { v = Unsafe.As<T, int>(ref value); return true; }
        if (typeof(T) == typeof(float)) { v = Unsafe.As<T, float>(ref value); return true; }
        if (typeof(T) == typeof(bool)) { v = Unsafe.As<T, bool>(ref value); return true; }
        if (typeof(T) == typeof(Vector3)) { v = Unsafe.As<T, Vector3>(ref value); return true; }
        if (typeof(T) == typeof(string) && value is string s) { v = s; return true; }
        // Sent through the untyped path (params object[]): the runtime type decides.
        switch (value)
        {
            case int i: v = i; return true;
            case float f: v = f; return true;
            case bool b: v = b; return true;
            case string s2: v = s2; return true;
            case Vector3 vec: v = vec; return true;
            default: v = default; return false;
        }
    }
}
