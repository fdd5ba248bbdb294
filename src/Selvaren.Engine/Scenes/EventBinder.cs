/*
 * Turns one binding of a scene file into a delegate and adds it to the source object's event. Bind
 * finds the component and its void methods by name, asks ValueTypeOf what the event delivers,
 * picks a method that fits, and hands the delegate to Attach. Reflection and argument parsing
 * happen here only, so mistakes surface at load with the file and line.
 */
using System.Globalization;
using System.Reflection;

namespace Selvaren.Engine;

/// <summary>Binds control and pointer events to public operations once, at load; invoking allocates nothing.</summary>
internal static class EventBinder
{
    public static void Bind(SceneObject source, BindingDefinition b, SceneObject target, string file)
    {
        SceneLoadException Fail(string what) => SceneLoadException.At(file, b.Line, $"object '{source.Name}': {what}");

        var component = target.Components.FirstOrDefault(c => c.GetType().Name == b.ComponentName)
            ?? throw Fail($"object '{target.Name}' has no component '{b.ComponentName}'");
        var methods = component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == b.Operation && m.ReturnType == typeof(void)).ToList();
        if (methods.Count == 0) throw Fail($"unknown operation '{b.Operation}' of {b.ComponentName}");

        // typeof(void) stands for an event without a value, while null means the object has no
        // such event.
        var valueType = ValueTypeOf(source, b.Event) ?? throw Fail($"unknown event '{b.Event}' (or no control for it on this object)");
        Delegate listener;
        if (b.Argument is not null)
        {
            // The first overload with one parameter decides the type the text is converted to. A
            // fixed argument takes precedence over the event's own value, which is then dropped.
            var m = methods.FirstOrDefault(x => x.GetParameters().Length == 1)
                ?? throw Fail($"operation '{b.Operation}' takes no argument");
            var pType = m.GetParameters()[0].ParameterType;
            object arg;
            try { arg = ConvertArgument(b.Argument.Value, pType); }
            catch (Exception e) when (e is FormatException or OverflowException) { throw Fail($"argument of '{b.Operation}': {e.Message}"); }
            // void cannot be a type argument, so object fills the place; the noValue flag makes
            // the helper return a plain Action instead.
            listener = Make(nameof(WithConstant), [pType, valueType == typeof(void) ? typeof(object) : valueType], component, m, arg, valueType);
        }
        else
        {
            // The parameter type must equal the event's type exactly: a float event binds to a
            // method taking float, but not to one taking double. Failing that, an overload without
            // parameters is used and the value ignored.
            var withValue = valueType == typeof(void) ? null
                : methods.FirstOrDefault(x => x.GetParameters() is [var p] && p.ParameterType == valueType);
            var plain = methods.FirstOrDefault(x => x.GetParameters().Length == 0);
            if (withValue is not null) listener = withValue.CreateDelegate(typeof(Action<>).MakeGenericType(valueType), component);
            else if (plain is not null)
                listener = valueType == typeof(void) ? plain.CreateDelegate<Action>(component)
                    : Make(nameof(IgnoreValue), [valueType], component, plain, null, valueType);
            else throw Fail($"operation '{b.Operation}' needs an argument");
        }
        Attach(source, b.Event, listener);
    }

    private static Type? ValueTypeOf(SceneObject o, string ev) => ev switch
    {
        "click" when o.GetComponent<Button>() is not null => typeof(void),
        "enter" or "exit" => typeof(void),
        "end" when o.GetComponent<VideoPlayer>() is not null => typeof(void),
        "changed" => o.GetComponent<IValueControl>()?.ValueType,
        "submit" when o.GetComponent<InputField>() is not null => typeof(string),
        _ => null,
    };

    /// <summary>
    /// The cases must match those of ValueTypeOf, which has already checked that the component
    /// exists and fixed the delegate type the casts rely on. An event added only there would be
    /// dropped here without an error.
    /// </summary>
    private static void Attach(SceneObject o, string ev, Delegate listener)
    {
        switch (ev)
        {
            case "click": o.GetComponent<Button>()!.OnClick.Add((Action)listener); break;
            case "enter": PointerBindings.Of(o).Enter.Add((Action)listener); break;
            case "exit": PointerBindings.Of(o).Exit.Add((Action)listener); break;
            case "end": o.GetComponent<VideoPlayer>()!.loopPointReached.Add((Action)listener); break;
            case "changed": o.GetComponent<IValueControl>()!.AddChanged(listener); break;
            case "submit": o.GetComponent<InputField>()!.OnEndEdit.Add((Action<string>)listener); break;
        }
    }

    /// <summary>
    /// Parsing is culture-invariant, so "1.5" reads the same on every machine. Unsupported types
    /// raise FormatException because Bind turns that into a load error.
    /// </summary>
    private static object ConvertArgument(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(bool)) return SettingConverter.ParseBool(text);
        throw new FormatException($"arguments of type {type.Name} are not supported");
    }

    private static Delegate Make(string helper, Type[] generic, Component c, MethodInfo m, object? arg, Type valueType)
    {
        // The types are known only at run time, so the generic helper is looked up by name and
        // closed here. Both helpers must keep the same four parameters, as one argument array
        // serves them.
        var h = typeof(EventBinder).GetMethod(helper, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(generic);
        return (Delegate)h.Invoke(null, [c, m, arg, valueType == typeof(void)])!;
    }

    private static Delegate WithConstant<TArg, TValue>(Component c, MethodInfo m, object? arg, bool noValue)
    {
        var d = m.CreateDelegate<Action<TArg>>(c);
        // Unboxed once here, so that each call only passes the typed value on.
        var constant = (TArg)arg!;
        return noValue ? (Action)(() => d(constant)) : (Action<TValue>)(_ => d(constant));
    }

    private static Delegate IgnoreValue<TValue>(Component c, MethodInfo m, object? arg, bool noValue)
    {
        var d = m.CreateDelegate<Action>(c);
        return (Action<TValue>)(_ => d());
    }
}
