using System.Globalization;

namespace Selvaren.Testing;

/// <summary>Runs a test in a culture (formats and language) on its own thread, and puts the old one back after.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo formats = CultureInfo.CurrentCulture;
    private readonly CultureInfo ui = CultureInfo.CurrentUICulture;

    public CultureScope(string name) : this(CultureInfo.GetCultureInfo(name)) { }

    public CultureScope(CultureInfo culture)
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = formats;
        CultureInfo.CurrentUICulture = ui;
    }
}
