/*
 * Applies the shared test time zone when this assembly's module is initialised.
 */
using System.Runtime.CompilerServices;
using Selvaren.Testing;

namespace Selvaren.Backend.Tests;

internal static class TestZoneSetup
{
    [ModuleInitializer]
    internal static void Apply() => TestZone.Apply();
}
