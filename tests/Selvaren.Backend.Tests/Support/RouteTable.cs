using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Selvaren.Backend.Tests.Support;

/// <summary>
/// Every form route the backend maps, read from its own route table, with a form that the route accepts.
/// A route added later is in here without anyone listing it; one whose fields need a value not known
/// below fails the tests that use it until a sample is added.
/// </summary>
public static class RouteTable
{
    public sealed record Field(string Name, bool Optional);

    public sealed record Route(string Script, IReadOnlyList<Field> Fields, EndpointMetadataCollection Metadata)
    {
        public IEnumerable<Field> UserFields => Fields.Where(f => NamesUser(f.Name));
        public override string ToString() => Script;
    }

    /// <summary>Values for fields whose rules a plain number or word would break; null leaves the field out.</summary>
    private static readonly Dictionary<string, string?> Samples = new()
    {
        ["pluvoType"] = "Earnt",
        ["avatar"] = "https://example.org/me.png",
        ["filmid"] = "https://films.selvaren.app/theatre/breathing-easy",
        ["fieldName"] = "IntroScreen",
        ["type"] = "Question",
        ["cthearray"] = """{"data1":[{"Habit_ID":37,"label":"value","amount":2}]}""",
        ["c_email"] = "sample@example.org",
        ["c_username"] = "sampleuser",
        ["c_password"] = BackendFactory.Password,
        ["c_code"] = "12345678",
        ["screen"] = null,
        ["before"] = null,
        ["voteis"] = "0",
        ["drinkArray"] = """{"data1":[{"drinkName":1,"drinkAmount":"2","label":"drink"}]}""",
        // A field whose form differs between routes is given as "script:field".
        ["habitvaluesbool.php:cthearray"] = "array(array('habitid' => 35,'Entry' => 1,'which' => 'binary'),array('habitid' => 34,'amount' => 0,'label' => 'binary'));",
        ["behaviourvaluesjson.php:cthearray"] = """{"data1":[{"Behaviour_ID":1,"yesorno":1}]}""",
    };

    public static IReadOnlyList<Route> All { get; } = Read();

    public static Route Named(string script) => All.Single(r => r.Script == script);

    /// <summary>A field that names whose data a request reads or changes.</summary>
    public static bool NamesUser(string field) =>
        field.Equals("user", StringComparison.OrdinalIgnoreCase) || field.EndsWith("userid", StringComparison.OrdinalIgnoreCase);

    /// <summary>The route's fields with sample values, user fields set by <paramref name="userOf"/> (null leaves one out).</summary>
    public static List<(string Name, string Value)> SampleForm(Route route, Func<string, string?> userOf) =>
        route.Fields.Select(f => (f.Name, Value: NamesUser(f.Name) ? userOf(f.Name) : SampleOf(route, f)))
            .Where(f => f.Value is not null).Select(f => (f.Name, f.Value!)).ToList();

    private static string? SampleOf(Route route, Field field) =>
        Samples.TryGetValue(route.Script + ":" + field.Name, out var own) ? own
        : Samples.TryGetValue(field.Name, out var v) ? v : "1";

    private static List<Route> Read()
    {
        var settings = new BackendSettings
        {
            Urls = "http://127.0.0.1:0",
            ConfigureLogging = b => b.ClearProviders(),
            DataDir = Path.Combine(Path.GetTempPath(), "selvaren-backend-tests", "routes-" + Guid.NewGuid().ToString("N")),
        };
        var app = BackendHost.Build(settings);
        try
        {
            return ((IEndpointRouteBuilder)app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
                .Where(e => e.RoutePattern.RawText?.StartsWith("/php_scripts/", StringComparison.Ordinal) == true)
                .Select(e => new Route(e.RoutePattern.RawText!["/php_scripts/".Length..],
                    FieldsOf(e.Metadata.GetMetadata<IAcceptsMetadata>()?.RequestType
                             ?? throw new InvalidOperationException($"{e.RoutePattern.RawText} documents no form")), e.Metadata))
                .OrderBy(r => r.Script, StringComparer.Ordinal).ToList();
        }
        finally
        {
            ((IDisposable)app).Dispose();
            Directory.Delete(settings.DataDir, recursive: true);
        }
    }

    private static List<Field> FieldsOf(Type form)
    {
        var nullability = new NullabilityInfoContext();
        return form.GetConstructors().Single().GetParameters()
            .Select(p => new Field(p.Name!, Nullable.GetUnderlyingType(p.ParameterType) is not null
                                            || nullability.Create(p).WriteState == NullabilityState.Nullable))
            .ToList();
    }
}
