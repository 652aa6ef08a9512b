using Polo.Engine;
using Polo.Net.Client;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

// Remote calls: sent by operation id, with the calls that carry a value every frame kept to their
// latest value at the network rate; the sender's own copy runs here with the values the script
// gave, and a received call runs the bound handler of its id. One typed path per arity keeps the
// values unboxed from the sending script to the handler.
public sealed partial class LumoNetwork
{
    private static readonly NetValue[] NoArgs = [];

    /// <summary>While a call's handler runs, the actor that sent it (this member's own for a call run here); 0 otherwise.</summary>
    public int CallSender { get; private set; }

    // Script lists for the calls being run, one per nesting level (a handler may send a call of its own).
    private readonly List<List<MonoBehaviour>> scratch = [];
    private int scratchDepth;

    internal void SendRpc(LumoView view, string name, RpcTarget target)
    {
        if (TrySend(view, name, target, NoArgs, out var op)) Run(view.ViewID, op, name, NoArgs, Client.ActorNumber, new Call0());
    }

    internal void SendRpc<T1>(LumoView view, string name, RpcTarget target, T1 a)
    {
        if (!TryValue(name, 0, a, out var va)) return;
        NetValue[] values = [va];
        if (TrySend(view, name, target, values, out var op)) Run(view.ViewID, op, name, values, Client.ActorNumber, new Call1<T1>(a));
    }

    internal void SendRpc<T1, T2>(LumoView view, string name, RpcTarget target, T1 a, T2 b)
    {
        if (!TryValue(name, 0, a, out var va) || !TryValue(name, 1, b, out var vb)) return;
        NetValue[] values = [va, vb];
        if (TrySend(view, name, target, values, out var op)) Run(view.ViewID, op, name, values, Client.ActorNumber, new Call2<T1, T2>(a, b));
    }

    /// <summary>
    /// Runs a call on every script of the object that answers it: the sender's own copy with the
    /// script's values, a received one with the decoded values.
    /// </summary>
    private void Run<TCall>(int objectId, byte op, string name, IReadOnlyList<NetValue> values, int sender, in TCall call) where TCall : struct, ICallValues
    {
        var (ran, mismatched) = (0, false);
        var scripts = Collect(objectId);
        int outer = CallSender;
        CallSender = sender;
        try
        {
            foreach (var script in scripts)
            {
                if (handlers.Find(script.GetType(), op) is not { } h) continue;
                try
                {
                    if (call.TryRun(h, script)) ran++;
                    else mismatched = true;
                }
                catch (Exception e)
                {
                    ran++;
                    Failed(name, script, e);
                }
            }
        }
        finally
        {
            CallSender = outer;
            Release();
        }
        ReportUnanswered(ran, mismatched, name, objectId, values, sender);
    }

    // A call's values on their way to a handler: the script's own, carried to the handler's typed
    // delegate without boxing (a struct per arity), or decoded ones. False: they fit no parameters of its.
    private interface ICallValues
    {
        bool TryRun(RpcHandler handler, MonoBehaviour script);
    }

    private readonly struct Decoded(IReadOnlyList<NetValue> args) : ICallValues
    {
        public bool TryRun(RpcHandler handler, MonoBehaviour script)
        {
            if (!handler.Fits(args)) return false;
            handler.Run(script, args);
            return true;
        }
    }

    private readonly struct Call0 : ICallValues
    {
        public bool TryRun(RpcHandler handler, MonoBehaviour script)
        {
            if (handler.Typed is not Action<MonoBehaviour> f) return false;
            f(script);
            return true;
        }
    }

    private readonly struct Call1<T1>(T1 a) : ICallValues
    {
        public bool TryRun(RpcHandler handler, MonoBehaviour script)
        {
            if (handler.Typed is not Action<MonoBehaviour, T1> f) return false;
            f(script, a);
            return true;
        }
    }

    private readonly struct Call2<T1, T2>(T1 a, T2 b) : ICallValues
    {
        public bool TryRun(RpcHandler handler, MonoBehaviour script)
        {
            if (handler.Typed is not Action<MonoBehaviour, T1, T2> f) return false;
            f(script, a, b);
            return true;
        }
    }

    /// <summary>Any number of arguments, of the kinds a call can carry; the values run here as decoded ones would.</summary>
    internal void SendRpc(LumoView view, string name, RpcTarget target, object[] args)
    {
        var values = new NetValue[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (!TryValue(name, i, args[i], out values[i])) return;
        }
        if (!TrySend(view, name, target, values, out var op)) return;
        Run(view.ViewID, op, name, values, Client.ActorNumber, new Decoded(values));
    }

    private bool TryValue<T>(string name, int index, T value, out NetValue v)
    {
        if (RpcHandlers.TryWrite(value, out v)) return true;
        Device.Log.Error($"Not sent: {name} argument {index} is a {value?.GetType().Name ?? "null"}.");
        return false;
    }

    /// <summary>Sends the call; true when it is to run here as well (the client took it and the target includes this member).</summary>
    private bool TrySend(LumoView view, string name, RpcTarget target, NetValue[] values, out byte op)
    {
        // Without a room service there is nobody to tell, and no call runs here either.
        if (!HasService)
        {
            op = 0;
            return false;
        }
        if (!catalogue.TryGetId(name, out op))
        {
            Device.Log.Error($"Not sent: {name} is not a remote call.");
            return false;
        }
        if (view.ViewID == 0)
        {
            Device.Log.Error($"Not sent: {name} on {view.gameObject.name}, which has no network id.");
            return false;
        }
        var sent = op < perFrame.Count && perFrame[op]
            ? Client.SendLatestRpc(view.ViewID, op, target, values, runHere: false)
            : Client.SendRpc(view.ViewID, op, target, values, runHere: false);
        if (!sent || !Client.RunsHere(target)) return false;
        return AllFinite(name, values, Client.ActorNumber);
    }

    private void OnRpc(RpcEvent e)
    {
        if (!catalogue.TryGetName(e.Op, out var name))
        {
            dropped.Write("unknown call", $"Dropped a remote call with unknown operation {e.Op} from member {e.Sender}.", e.Sender);
            return;
        }
        if (!AllFinite(name, e.Args, e.Sender)) return;
        Run(e.ObjectId, e.Op, name, e.Args, e.Sender, new Decoded(e.Args));
    }

    // NaN ends a match at once and an infinity never; no handler is given either.
    private bool AllFinite(string name, IReadOnlyList<NetValue> args, int sender)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i].IsFinite) continue;
            dropped.Write("not finite", $"Dropped {name} from member {sender}: argument {i} is not a finite number.", sender);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The scripts of every live object with this id, once each (views inside one template share
    /// it), in a list of this nesting level; give it back with <see cref="Release"/>.
    /// </summary>
    private List<MonoBehaviour> Collect(int objectId)
    {
        if (scratchDepth == scratch.Count) scratch.Add([]);
        var into = scratch[scratchDepth++];
        into.Clear();
        if (!views.TryGetValue(objectId, out var list)) return into;
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i].gameObject;
            if (go.IsDestroyed || SeenBefore(list, i, go)) continue;
            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is MonoBehaviour { IsDestroyed: false } script) into.Add(script);
            }
        }
        return into;

        static bool SeenBefore(List<LumoView> list, int i, GameObject go)
        {
            for (var j = 0; j < i; j++)
            {
                if (list[j].gameObject == go) return true;
            }
            return false;
        }
    }

    private void Release() => scratch[--scratchDepth].Clear();

    private void Failed(string name, MonoBehaviour script, Exception e) =>
        Device.Log.Error($"{name} on {script.gameObject.name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private void ReportUnanswered(int ran, bool mismatched, string name, int objectId, IReadOnlyList<NetValue> args, int sender)
    {
        if (ran > 0) return;
        if (!views.TryGetValue(objectId, out var list) || list.Count == 0)
        {
            dropped.Write("no object", $"Dropped {name} from member {sender}: object {objectId} is not here.", sender);
            return;
        }
        var where = list[0].gameObject.name;
        dropped.Write("no handler", mismatched
            ? $"Dropped {name} on {where}: its arguments ({string.Join(", ", args.Select(a => a.Kind))}) fit no handler."
            : $"Dropped {name} on {where}: no script there answers it.", sender);
    }
}
