using System.Collections;

namespace Polo.Engine;

/// <summary>
/// A transform's children, read-only. A foreach over it takes the list's own enumerator, so walking
/// the scene tree every frame makes no garbage.
/// </summary>
public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
