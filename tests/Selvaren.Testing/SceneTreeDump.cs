using System.Globalization;
using System.Numerics;
using System.Text;
using Selvaren.Engine;

namespace Selvaren.Testing;

/// <summary>
/// A built scene as text: every object by path with its tag, visibility, transform and components, and what the
/// file set on each component and bound to each event. Two files that build the same scene give the same text.
/// </summary>
public static class SceneTreeDump
{
    public static string Of(Runtime runtime, SceneDefinition definition)
    {
        var builder = new SceneBuilder(runtime, definition);
        builder.BuildSome(int.MaxValue);
        var sb = new StringBuilder();
        sb.Append("scene ").Append(definition.Name).Append(" mode=").Append(definition.Mode)
            .Append(" aliases=").AppendJoin('|', definition.Aliases)
            .Append(" env=").AppendJoin(' ', definition.Environment.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}"))
            .Append('\n');
        var defs = new List<ObjectDefinition>();
        Flatten(definition.Roots, defs);
        if (defs.Count != builder.Scene.Objects.Count) throw new InvalidOperationException($"{definition.Name}: {builder.Scene.Objects.Count} objects built from {defs.Count} definitions");
        // Objects are built depth first in file order, so they pair up with the definitions in that order.
        foreach (var (o, def) in builder.Scene.Objects.Zip(defs))
        {
            var t = o.Transform;
            sb.Append(PathOf(t)).Append(" tag=").Append(o.Tag).Append(o.ActiveSelf ? "" : " hidden")
                .Append(" pos=").Append(Vec(t.LocalPosition)).Append(" rot=").Append(Quat(t.LocalRotation))
                .Append(" scale=").Append(Vec(t.LocalScale)).Append('\n');
            for (var i = 0; i < o.Components.Count; i++)
            {
                sb.Append("  ").Append(o.Components[i].GetType().FullName);
                foreach (var s in def.Components[i].Settings) sb.Append(' ').Append(s.Key).Append('=').Append(Quote(s));
                sb.Append('\n');
            }
            foreach (var b in def.Bindings)
            {
                sb.Append("  on ").Append(b.Event).Append(' ').Append(b.Target).Append(':').Append(b.ComponentName).Append('.').Append(b.Operation);
                if (b.Argument is not null) sb.Append(' ').Append(Quote(b.Argument));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    private static void Flatten(IEnumerable<ObjectDefinition> objects, List<ObjectDefinition> into)
    {
        foreach (var d in objects)
        {
            into.Add(d);
            Flatten(d.Children, into);
        }
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.Object.Name : PathOf(t.Parent) + "/" + t.Object.Name;
    private static string Quote(Setting s) => s.Quoted ? "\"" + s.Value.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"" : s.Value;
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string Vec(Vector3 v) => $"{F(v.X)},{F(v.Y)},{F(v.Z)}";
    private static string Quat(Quaternion q) => $"{F(q.X)},{F(q.Y)},{F(q.Z)},{F(q.W)}";
}
