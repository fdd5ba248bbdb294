using Selvaren.Backend;

var settings = CommandLine.Parse(args, Environment.GetEnvironmentVariable("SELVAREN_POSTGRES"));
if (settings is null)
{
    Console.Error.WriteLine("usage: Selvaren.Backend [--urls URL] [--data-dir DIR] [--postgres CONNECTION]");
    return 2;
}

var app = await BackendHost.StartAsync(settings);
await app.WaitForShutdownAsync();
return 0;
