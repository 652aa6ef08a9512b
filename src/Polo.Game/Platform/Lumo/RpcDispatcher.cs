using System.Numerics;
using System.Reflection;
using Polo.Engine;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// Finds the marked handler of a catalogued operation on the scripts of an object and runs it with
/// type-checked arguments. Nothing else is ever invoked.
/// </summary>
internal sealed class RpcDispatcher(Log log)
{
    private readonly Dictionary<(Type, string), MethodInfo[]> handlers = [];

    public static bool TryConvert(object? arg, out NetValue value)
    {
        switch (arg)
        {
            case int i: value = i; return true;
            case float f: value = f; return true;
            case bool b: value = b; return true;
            case string s: value = s; return true;
            case Vector3 v: value = v; return true;
            default: value = default; return false;
        }
    }

    /// <summary>
    /// Runs the handler on every script of the objects that has one; returns how many ran. The
    /// objects share one network id (the views inside one template), and most parts of a template
    /// answer nothing, so the call counts as dropped only when none of them answers it.
    /// </summary>
    public int Dispatch(IReadOnlyList<GameObject> targets, string name, IReadOnlyList<NetValue> args)
    {
        var ran = 0;
        var mismatched = false;
        foreach (var target in targets) ran += DispatchOn(target, name, args, ref mismatched);
        if (ran == 0 && targets.Count > 0)
        {
            var where = targets[0].name;
            log.Error(mismatched
                ? $"Dropped {name} on {where}: its arguments ({string.Join(", ", args.Select(a => a.Kind))}) fit no handler."
                : $"Dropped {name} on {where}: no script there answers it.");
        }
        return ran;
    }

    private int DispatchOn(GameObject target, string name, IReadOnlyList<NetValue> args, ref bool mismatched)
    {
        var ran = 0;
        foreach (var script in target.GetComponents<MonoBehaviour>())
        {
            foreach (var method in HandlersOf(script.GetType(), name))
            {
                if (!Matches(method, args)) { mismatched = true; continue; }
                var boxed = new object[args.Count];
                for (var i = 0; i < args.Count; i++) boxed[i] = args[i].Boxed;
                try
                {
                    method.Invoke(script, boxed);
                }
                catch (TargetInvocationException e)
                {
                    log.Error($"{name} on {target.name} failed: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}\n{e.InnerException?.StackTrace}");
                }
                ran++;
            }
        }
        return ran;
    }

    private MethodInfo[] HandlersOf(Type type, string name)
    {
        if (handlers.TryGetValue((type, name), out var found)) return found;
        found = [.. type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == name && m.ReturnType == typeof(void) && m.GetCustomAttribute<LumoRPCAttribute>() is not null)];
        handlers[(type, name)] = found;
        return found;
    }

    private static bool Matches(MethodInfo method, IReadOnlyList<NetValue> args)
    {
        var ps = method.GetParameters();
        if (ps.Length != args.Count) return false;
        for (var i = 0; i < ps.Length; i++)
        {
            var want = args[i].Kind switch
            {
                NetValueKind.Int => typeof(int),
                NetValueKind.Float => typeof(float),
                NetValueKind.Bool => typeof(bool),
                NetValueKind.Text => typeof(string),
                NetValueKind.Vector => typeof(Vector3),
                _ => null,
            };
            if (ps[i].ParameterType != want) return false;
        }
        return true;
    }
}
