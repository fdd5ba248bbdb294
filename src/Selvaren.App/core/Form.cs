using System.Globalization;
using Selvaren.Platform;

namespace Selvaren.App.Core;

/// <summary>The ordered fields of one request; numbers travel as invariant decimal text, booleans as 0 or 1.</summary>
public sealed class Form
{
    private readonly List<FormField> fields = new();

    public IReadOnlyList<FormField> Fields => fields;
    /// <summary>True when a field holds a password or code, which never goes over plain HTTP to another host.</summary>
    public bool CarriesSecret { get; private set; }

    public Form Add(string name, string value)
    {
        fields.Add(new FormField(name, value));
        return this;
    }

    public Form Add(string name, int value) => Add(name, value.ToString(CultureInfo.InvariantCulture));
    public Form Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));
    public Form Add(string name, float value) => Add(name, value.ToString(CultureInfo.InvariantCulture));
    public Form Add(string name, bool value) => Add(name, value ? "1" : "0");

    public Form AddSecret(string name, string value)
    {
        CarriesSecret = true;
        return Add(name, value);
    }
}
