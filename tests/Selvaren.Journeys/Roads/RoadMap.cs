namespace Selvaren.Journeys.Roads;

/// <summary>
/// The roads between scenes that a walk used, and the loops among them: a group of scenes whose forward
/// controls lead only to each other, so the way out is the dashboard or another home.
/// </summary>
public sealed class RoadMap
{
    public sealed record Road(string From, string To, string Control, IReadOnlyList<string> Through, bool Forward, string Way);

    private readonly List<Road> roads = [];

    public IReadOnlyList<Road> Roads => roads;
    /// <summary>Scenes with a form to send: filled in, it is a way on that the walk does not take.</summary>
    public HashSet<string> Forms { get; } = [];

    public void Add(string from, string to, RoadControl control, IReadOnlyList<string> through, bool forward, string way) =>
        roads.Add(new Road(from, to, control.ToString(), through, forward, way));

    public void Add(Road road) => roads.Add(road);

    /// <summary>A road forward: not a way back, and not home.</summary>
    public static bool Forward(RoadControl control, string to) =>
        !RoadWalker.Homes.Contains(to) && !control.Name.StartsWith("Back", StringComparison.Ordinal)
        && !control.Caption.StartsWith("Back", StringComparison.OrdinalIgnoreCase) && !control.Caption.StartsWith("No, back", StringComparison.OrdinalIgnoreCase);

    /// <summary>Each closed group of scenes on forward roads, with the roads that go round it.</summary>
    public IEnumerable<string> Loops()
    {
        var forward = roads.Where(r => r.Forward).ToList();
        var next = forward.GroupBy(r => r.From).ToDictionary(g => g.Key, g => g.Select(r => r.To).Distinct().ToList());
        foreach (var group in Groups(next))
        {
            var inside = forward.Where(r => group.Contains(r.From) && group.Contains(r.To)).ToList();
            var round = group.Count > 1 || inside.Count > 0;
            var leaves = forward.Any(r => group.Contains(r.From) && !group.Contains(r.To)) || group.Overlaps(Forms);
            if (!round || leaves) continue;
            yield return $"a loop left only by a home: {string.Join(", ", group.Order(StringComparer.Ordinal))}; going round: "
                + string.Join("; ", inside.Select(r => $"{r.From} → {r.Control}{string.Concat(r.Through.Select(t => $" → ({t})"))} → {r.To}").Distinct())
                + $"; first reached by {inside.FirstOrDefault()?.Way}";
        }
    }

    /// <summary>Strongly connected groups (Tarjan), each as a set of scene names.</summary>
    private static List<HashSet<string>> Groups(Dictionary<string, List<string>> next)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<HashSet<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var u in next.GetValueOrDefault(v) ?? [])
            {
                if (!index.ContainsKey(u)) { Visit(u); low[v] = Math.Min(low[v], low[u]); }
                else if (onStack.Contains(u)) low[v] = Math.Min(low[v], index[u]);
            }
            if (low[v] != index[v]) return;
            var group = new HashSet<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            groups.Add(group);
        }
        foreach (var v in next.Keys.Order(StringComparer.Ordinal)) if (!index.ContainsKey(v)) Visit(v);
        return groups;
    }
}
