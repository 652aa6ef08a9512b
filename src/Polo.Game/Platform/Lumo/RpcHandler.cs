using Polo.Engine;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// One bound handler: the kinds of its arguments, how to run it with decoded values, and the
/// typed delegate (an <c>Action&lt;MonoBehaviour, T1, ...&gt;</c> of its parameter types) for values a script sent.
/// </summary>
internal sealed class RpcHandler(NetValueKind[] kinds, Action<MonoBehaviour, IReadOnlyList<NetValue>> run, Delegate typed)
{
    public NetValueKind[] Kinds { get; } = kinds;
    public Delegate Typed { get; } = typed;

    public bool Fits(IReadOnlyList<NetValue> args)
    {
        if (args.Count != Kinds.Length) return false;
        for (var i = 0; i < Kinds.Length; i++)
        {
            if (args[i].Kind != Kinds[i]) return false;
        }
        return true;
    }

    public void Run(MonoBehaviour script, IReadOnlyList<NetValue> args) => run(script, args);
}
