/*
 * Calls TestZone.Apply from a module initializer, so it runs before any test here.
 */
using System.Runtime.CompilerServices;
using Selvaren.Testing;

namespace Selvaren.App.Tests;

internal static class TestZoneSetup
{
    [ModuleInitializer]
    internal static void Apply() => TestZone.Apply();
}
