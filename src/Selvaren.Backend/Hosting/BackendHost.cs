using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.OpenApi;
using Selvaren.Backend.Features;
using Selvaren.Backend.Http;
using Selvaren.Backend.Mail;
using Selvaren.Backend.Security;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend;

/// <summary>Builds and starts the backend, on its own or inside the app's process.</summary>
public static class BackendHost
{
    public static async Task<WebApplication> StartAsync(BackendSettings settings, CancellationToken ct = default)
    {
        var app = Build(settings);
        try
        {
            await app.Services.GetRequiredService<Migrator>().RunAsync(ct);
            await app.StartAsync(ct);
            return app;
        }
        catch
        {
            // A store that cannot be reached at start leaves no pool or writer behind.
            await app.DisposeAsync();
            throw;
        }
    }

    public static WebApplication Build(BackendSettings settings)
    {
        PrivateFiles.Folder(settings.DataDir);
        if (settings.SmtpHost is null) OutboxCodeMailer.SweepUnfinished(CodeMailers.OutboxOf(settings.DataDir));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(settings.Urls);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = PostedForm.MaxBodyBytes);

        BackendLogging.Configure(builder, settings);

        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(settings.Time);
        // Built by the container so it is disposed with the host, closing its pooled connections.
        services.AddSingleton(_ => Dialect.For(settings));
        services.AddSingleton(sp => WritePath.For(sp.GetRequiredService<Dialect>()));
        services.AddSingleton(sp => StatementBatcher.For(sp.GetRequiredService<Dialect>(), settings.PostgresWriteBatches,
            settings.PostgresWriteBatchSize));
        services.AddSingleton<Store>();
        services.AddSingleton<Migrator>();
        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<SessionTokens>();
        services.AddSingleton<SessionGate>();
        services.AddSingleton<AttemptLimiter>();
        services.AddSingleton<LogonQueue>();
        services.AddSingleton<ResetCodes>();
        services.AddSingleton<CounterSweep>();
        services.AddHostedService(sp => sp.GetRequiredService<CounterSweep>());
        services.AddSingleton<ICodeMailer>(sp => CodeMailers.For(settings, sp));
        // Reply keys are the app's record field names, case included.
        services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = null);
        // Each endpoint nests its own Form and Reply records; name their schemas after the endpoint.
        services.AddOpenApi(o => o.CreateSchemaReferenceId = t => t.Type.DeclaringType is { } owner
            ? owner.Name.Replace("Endpoint", "") + t.Type.Name
            : OpenApiOptions.CreateDefaultSchemaReferenceId(t));
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store");
        NetworkEdge.Add(services, settings);

        var app = builder.Build();
        if (settings.RequestLog || app.Configuration.GetValue<bool>("Backend:RequestLog")) app.UseMiddleware<RequestLog>();
        NetworkEdge.Use(app, settings);
        app.UseMiddleware<FaultMiddleware>();
        app.MapOpenApi();
        app.MapHealthChecks("/health");
        app.MapBackendEndpoints();
        app.MapInstanceProof(settings.DataDir);
        return app;
    }
}
