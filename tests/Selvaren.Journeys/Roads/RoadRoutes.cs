namespace Selvaren.Journeys.Roads;

/// <summary>The uses the walk has made, view to view, so it can find its way back to a view it left.</summary>
public sealed class RoadRoutes
{
    private readonly Dictionary<string, Dictionary<string, string>> next = [];

    public void Add(string from, string control, string to)
    {
        if (from == to) return;
        if (!next.TryGetValue(from, out var uses)) next[from] = uses = [];
        uses.TryAdd(control, to);
    }

    /// <summary>The controls to use, in order, from one view to another by the shortest known road; empty when none is known.</summary>
    public IReadOnlyList<string> Between(string from, string to)
    {
        var came = new Dictionary<string, (string From, string Control)>();
        var queue = new Queue<string>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == to)
            {
                var road = new List<string>();
                for (var v = to; v != from; v = came[v].From) road.Add(came[v].Control);
                road.Reverse();
                return road;
            }
            foreach (var (control, view) in next.GetValueOrDefault(at) ?? [])
                if (view != from && came.TryAdd(view, (at, control))) queue.Enqueue(view);
        }
        return [];
    }
}
