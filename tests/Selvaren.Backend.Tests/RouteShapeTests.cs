using System.Text.Json;
using Selvaren.Backend.Http;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>
/// Generated from the route table: the session check sits in the route group's filter, so a route mapped
/// beside the group, or a user field the filter does not know, would pass the authorization matrix while
/// its check lived in the handler; and each route's refusals are declared where a client reads them.
/// </summary>
public class RouteShapeTests
{
    private static readonly string[] Throttled = ["deleteaccount.php", "feedback.php", "login.php", "passwordcodereset.php",
        "passwordresetsubmit.php", "register2.php"];

    [Fact]
    public void The_group_filter_knows_the_user_field_of_every_route_that_names_one()
    {
        foreach (var route in RouteTable.All)
        {
            var rule = route.Metadata.GetMetadata<SessionUser>();
            Assert.True(route.UserFields.Select(f => f.Name).SingleOrDefault() == rule?.Field,
                $"{route}: the form names {string.Join(",", route.UserFields.Select(f => f.Name))}, the filter checks {rule?.Field ?? "nothing"}");
        }
    }

    [Fact]
    public async Task The_route_document_declares_every_refusal_a_route_can_give()
    {
        await using var backend = await BackendFactory.StartAsync(StoreKind.Sqlite);
        var paths = JsonDocument.Parse(await backend.Client.GetStringAsync("/openapi/v1.json")).RootElement.GetProperty("paths");
        foreach (var route in RouteTable.All)
        {
            var declared = paths.GetProperty("/php_scripts/" + route.Script).GetProperty("post").GetProperty("responses")
                .EnumerateObject().Select(r => r.Name).Order().ToList();
            List<string> expected = ["200", "400", "503"];
            if (route.UserFields.Any()) expected.AddRange(["401", "403"]);
            if (Throttled.Contains(route.Script)) expected.Add("429");
            Assert.True(expected.Order().SequenceEqual(declared), $"{route}: declares {string.Join(",", declared)}");
        }
    }
}
