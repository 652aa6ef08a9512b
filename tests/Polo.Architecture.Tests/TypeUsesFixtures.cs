using System.Collections;
using Polo.Engine;

// Small types, one per kind of use, for the use reader to find; they run nowhere.
namespace Polo.Architecture.Tests.Fixtures;

internal class Used : MonoBehaviour;

[AttributeUsage(AttributeTargets.All)]
internal sealed class MarkedAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}

internal sealed class FindsItsNeighbour : MonoBehaviour
{
    public override void Awake() => GetComponent<Used>()?.Awake();
}

internal sealed class FindsInALambda : MonoBehaviour
{
    public override void Start() => Array.ForEach([gameObject], o => o.GetComponent<Used>()?.Start());
}

internal sealed class FindsInARoutine : MonoBehaviour
{
    public IEnumerator Routine()
    {
        yield return GetComponent<Used>();
    }
}

[Marked(typeof(Used))]
internal sealed class NamesItInAnAttribute;

internal sealed class ConstrainsItsArgument<T>
    where T : Used;

internal sealed class HoldsThemInAList
{
    public List<Used[]> Items { get; } = [];
}
