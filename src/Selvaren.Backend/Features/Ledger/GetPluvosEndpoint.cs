using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Ledger;

public static class GetPluvosEndpoint
{
    public sealed record Form(int userid);

    public static IEndpointRouteBuilder MapGetPluvos(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("getpluvos.php", Handle);
        return app;
    }

    private static async Task<Ok<PluvoCounters>> Handle(HttpContext http, Store store, SessionGate gate)
    {
        var form = await PostedForm.ReadAsync(http);
        var user = form.Int("userid");
        await gate.RequireAsync(http, user);
        return TypedResults.Ok(await store.ReadAsync(sql => PluvoLedger.TotalsAsync(sql, user)));
    }
}
