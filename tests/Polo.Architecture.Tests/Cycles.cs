/*
 * Finds loops with Tarjan's algorithm: one depth-first walk numbers the nodes and closes a part
 * when the walk finishes the node where it entered that part.
 */
namespace Polo.Architecture.Tests;

/// <summary>The loops of a directed graph: its strongly connected parts of more than one node.</summary>
internal static class Cycles
{
    public static List<List<string>> Of(IReadOnlyDictionary<string, HashSet<string>> edges)
    {
        // Includes nodes that appear only as targets; ordinal sorting makes the starting order
        // repeatable.
        var nodes = edges.Keys.Concat(edges.Values.SelectMany(v => v)).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<List<string>>();
        var next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Only a part's first visited node keeps low equal to index. For a -> b -> a, b gets
            // index 1 but low 0 and stays stacked; a then pops both.
            if (low[v] != index[v]) return;
            var part = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                part.Add(x);
            }
            while (x != v);
            // A single node is dropped, even one with an edge to itself.
            if (part.Count > 1) found.Add([.. part.Order(StringComparer.Ordinal)]);
        }

        foreach (var n in nodes)
        {
            if (!index.ContainsKey(n)) Visit(n);
        }
        return found;
    }
}
