/*
 * Parses the arguments, then either runs the totals check or serves until shutdown, and returns
 * the outcome as the exit code.
 */
using Selvaren.Backend;

var settings = CommandLine.Parse(args, Environment.GetEnvironmentVariable("SELVAREN_POSTGRES"));
if (settings is null)
{
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
try
{
    if (settings.CheckTotals) return await TotalsCheck.RunAsync(settings, Console.Out);
    var app = await BackendHost.StartAsync(settings);
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Selvaren.Backend.Storage.NewerSchemaException e)
{
    // Other exceptions are not caught here and end the process unhandled.
    Console.Error.WriteLine(e.Message);
    return CommandLine.NewerStoreExit;
}
