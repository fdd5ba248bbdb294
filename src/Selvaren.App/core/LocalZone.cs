using Selvaren.Engine;

namespace Selvaren.App.Core;

/// <summary>The zone local dates are read in: the machine's, unless a test world sets another.</summary>
public sealed record LocalZone(TimeZoneInfo Zone)
{
    public static TimeZoneInfo Of(Runtime runtime) => runtime.TryGet<LocalZone>()?.Zone ?? TimeZoneInfo.Local;
}
