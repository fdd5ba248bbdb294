/*
 * Replies with the posted user's rows from the tables PersonRows lists, stamped with the export
 * time; PersonRows.ReadAsync picks the tables and drops the withheld columns, so changes to either
 * belong there.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.MyData;

/// <summary>exportdata.php: everything the backend keeps about the session's own user, secrets left out.</summary>
public static class ExportDataEndpoint
{
    public sealed record Form(int user);

    /// <summary>
    /// The outer key is the table name, the inner one the column name; a table without rows keeps
    /// an empty list.
    /// </summary>
    public sealed record Reply(long user, long exportedAt, Dictionary<string, List<Dictionary<string, object?>>> tables);

    public static IEndpointRouteBuilder MapExportData(this IEndpointRouteBuilder app)
    {
        app.MapScript<Form>("exportdata.php", Handle);
        return app;
    }

    private static async Task<Ok<Reply>> Handle(PostedForm form, Store store, TimeProvider time)
    {
        var user = form.Int("user");
        var tables = await store.ReadAsync(sql => PersonRows.ReadAsync(sql, user));
        return TypedResults.Ok(new Reply(user, time.GetUtcNow().ToUnixTimeMilliseconds(), tables));
    }
}
