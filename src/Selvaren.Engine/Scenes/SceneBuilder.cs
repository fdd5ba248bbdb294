/*
 * Turns object definitions into live objects with an explicit stack, so the work can be spread
 * over frames. BuildSome pops definitions and creates objects, recording each object and component
 * next to its definition. Prepare finishes that pass, then applies component settings and bindings
 * from those records, which is why a reference may name an object that comes later in the scene.
 * Awaken runs last and separately, letting SceneManager remove the old scene between the two.
 * Instantiate sends a single definition through the same path into an existing scene.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Selvaren.Engine;

/// <summary>Builds scene objects from definitions: objects first, then settings, then bindings, then wake-up.</summary>
public sealed class SceneBuilder
{
    private readonly Runtime runtime;
    private readonly SceneDefinition definition;
    private readonly Scene scene;
    private readonly ObjectIndex index = new();
    private readonly List<(SceneObject Obj, ObjectDefinition Def)> built = new();
    /// <summary>
    /// Filled while objects are created and read again by the settings and wake-up passes, so its
    /// order is the order in which components wake.
    /// </summary>
    private readonly List<(Component C, ComponentDefinition Def)> components = new();
    // Depth first, so objects and their components come in the file's order.
    private readonly Stack<(ObjectDefinition Def, Transform? Parent)> toBuild = new();
    /// <summary>
    /// True when adding to a scene that has a parent or objects already; it lets Resolve look
    /// beyond this builder's own objects.
    /// </summary>
    private readonly bool instantiating;

    public SceneBuilder(Runtime runtime, SceneDefinition definition)
        : this(runtime, definition, new Scene(definition.Name, runtime, definition), definition.Roots, null) { }

    private SceneBuilder(Runtime runtime, SceneDefinition definition, Scene scene, IEnumerable<ObjectDefinition> roots, Transform? parent)
    {
        this.runtime = runtime;
        this.definition = definition;
        this.scene = scene;
        // Must be read before anything is built, since this builder's own objects would also raise
        // the count.
        instantiating = parent is not null || scene.Objects.Count > 0;
        // Reversed because a stack gives back the last item first: roots A, B are pushed B, A, so
        // A and its descendants are built before B.
        foreach (var root in roots.Reverse()) toBuild.Push((root, parent));
        Total = toBuild.Sum(r => r.Def.CountSelfAndDescendants());
    }

    /// <summary>Builds a fresh copy of a template object, as the scene file describes it, under a parent.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent)
    {
        var scene = template.Scene ?? throw new InvalidOperationException("Templates must belong to a scene.");
        var def = template.Definition ?? throw new InvalidOperationException($"'{template.Name}' was not built from a scene file.");
        var builder = new SceneBuilder(template.Runtime, scene.Definition!, scene, [def], parent);
        builder.Finish();
        // The only root is popped first, so entry 0 is the copy itself and its descendants follow.
        var copy = builder.built[0].Obj;
        // Runs after wake-up, so a copy of a template marked hidden wakes hidden and is shown only
        // now.
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Counted from the definitions up front, descendants included, so Built / Total is a usable
    /// fraction while building is under way.
    /// </summary>
    public int Total { get; }
    public int Built => built.Count;
    public Scene Scene => scene;

    /// <summary>Builds up to <paramref name="count"/> more objects; true once every object exists.</summary>
    public bool BuildSome(int count)
    {
        // With 100 objects and a count of 40, the calls build 40, 40 and 20, and only the third
        // returns true.
        for (var i = 0; i < count && toBuild.Count > 0; i++)
        {
            var (def, parent) = toBuild.Pop();
            var o = CreateObject(def, parent);
            for (var c = def.Children.Count - 1; c >= 0; c--) toBuild.Push((def.Children[c], o.Transform));
        }
        return toBuild.Count == 0;
    }

    /// <summary>Applies settings and bindings and wakes every component in file order.</summary>
    public Scene Finish()
    {
        Prepare();
        Awaken();
        return scene;
    }

    /// <summary>Builds what is left and applies settings and bindings; nothing wakes yet.</summary>
    internal Scene Prepare()
    {
        BuildSome(int.MaxValue);
        // All settings go in before the first binding is made, and both need every object to exist
        // because either may refer to any of them. Call this once per builder: a second call would
        // bind everything again.
        foreach (var (c, def) in components) ApplySettings(c, def);
        foreach (var (o, def) in built)
            foreach (var b in def.Bindings) EventBinder.Bind(o, b, Resolve(o, b.Target, b.Line), definition.File);
        return scene;
    }

    /// <summary>Wakes every component in file order, skipping any that an earlier wake-up destroyed.</summary>
    internal void Awaken()
    {
        foreach (var (c, _) in components)
            if (!c.IsDestroyed) runtime.Components.Awaken(c);
    }

    private SceneObject CreateObject(ObjectDefinition def, Transform? parent)
    {
        var o = scene.CreateObject(def.Name, parent);
        o.Definition = def;
        foreach (var a in def.Attributes) ApplyAttribute(o, a, def.Line);
        index.Add(o);
        built.Add((o, def));
        // Components are only created and attached here; attaching sets their Object, which the
        // later settings pass uses for references and error messages.
        foreach (var cd in def.Components)
        {
            var type = runtime.Registry.Find(cd.TypeName)
                ?? throw SceneLoadException.At(definition.File, cd.Line, $"unknown component '{cd.TypeName}' on object '{def.Name}'");
            var c = (Component)Activator.CreateInstance(type)!;
            o.Attach(c);
            components.Add((c, cd));
        }
        return o;
    }

    private void ApplyAttribute(SceneObject o, Setting a, int line)
    {
        try
        {
            switch (a.Key)
            {
                case "tag": o.Tag = a.Value; break;
                case "hidden": o.SetActive(!SettingConverter.ParseBool(a.Value)); break;
                case "pos": o.Transform.LocalPosition = (Vector3)SettingConverter.Convert(a.Value, typeof(Vector3), _ => null)!; break;
                case "rot": o.Transform.LocalRotation = (Quaternion)SettingConverter.Convert(a.Value, typeof(Quaternion), _ => null)!; break;
                case "scale":
                    // A single number scales all axes evenly: "2" gives (2, 2, 2), while "1,2,1"
                    // is read per axis.
                    o.Transform.LocalScale = a.Value.Contains(',')
                        ? (Vector3)SettingConverter.Convert(a.Value, typeof(Vector3), _ => null)!
                        : new Vector3(float.Parse(a.Value, CultureInfo.InvariantCulture));
                    break;
                default: throw SceneLoadException.At(definition.File, line, $"unknown object setting '{a.Key}' on object '{o.Name}'");
            }
        }
        catch (FormatException e)
        {
            throw SceneLoadException.At(definition.File, line, $"object '{o.Name}': {a.Key}: {e.Message}");
        }
    }

    private void ApplySettings(Component c, ComponentDefinition def)
    {
        var type = c.GetType();
        foreach (var s in def.Settings)
        {
            // Names match by exact case, and a public field is preferred over a property of the
            // same name.
            var member = (MemberInfo?)type.GetField(s.Key, BindingFlags.Public | BindingFlags.Instance)
                ?? type.GetProperty(s.Key, BindingFlags.Public | BindingFlags.Instance);
            if (member is null || member is PropertyInfo { CanWrite: false })
                throw SceneLoadException.At(definition.File, def.Line, $"unknown setting '{s.Key}' of {type.Name} on object '{c.Object.Name}'");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object? value;
            try
            {
                value = SettingConverter.Convert(s.Value, memberType, r => Resolve(c.Object, r, def.Line));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                throw SceneLoadException.At(definition.File, def.Line, $"{type.Name}.{s.Key} on object '{c.Object.Name}': {e.Message}");
            }
            // Comes after conversion because Translate tells texts from option lists by the
            // value's type; without a SceneTexts the converted value is used unchanged.
            if (runtime.TryGet<SceneTexts>() is { } texts) value = texts.Translate(c, s.Key, value);
            if (member is FieldInfo field) field.SetValue(c, value); else ((PropertyInfo)member).SetValue(c, value);
        }
    }

    /// <summary>
    /// This builder's own index is asked first, so a reference inside a copy finds the copy's part
    /// before a same-named object elsewhere in the scene. If both lookups fail, the index's error
    /// is the one reported.
    /// </summary>
    private SceneObject Resolve(SceneObject self, string reference, int line) =>
        index.Resolve(reference, self, out var error)
        ?? (instantiating ? scene.Objects.FirstOrDefault(o => o.Name == reference) : null)
        ?? throw SceneLoadException.At(definition.File, line, $"on object '{self.Name}': {error}");
}
