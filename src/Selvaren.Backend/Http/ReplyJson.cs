using System.Text.Json;
using System.Text.Json.Serialization;
using Selvaren.Backend.Features.Content;
using Selvaren.Backend.Features.Drinks;
using Selvaren.Backend.Features.Habits;
using Selvaren.Backend.Features.Ledger;

namespace Selvaren.Backend.Http;

/// <summary>
/// The replies of the reads the app makes most, written by generated code. With the same options as every other
/// reply (the web defaults, field names as declared) the generated writer is used directly: it skips the
/// reflection-built converters, which took a tenth of a list route's time. Other replies are written as before.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
[JsonSerializable(typeof(PluvoCounters))]
[JsonSerializable(typeof(DrinkStatsEndpoints.Days))]
[JsonSerializable(typeof(DrinkStatsEndpoints.Units))]
[JsonSerializable(typeof(DrinkStatsEndpoints.Worst))]
[JsonSerializable(typeof(DrinkStatsEndpoints.DayList))]
[JsonSerializable(typeof(FilmScoresEndpoints.AverageScore))]
[JsonSerializable(typeof(List<FilmScoresEndpoints.VerdictCount>))]
[JsonSerializable(typeof(FavouritesEndpoints.FavouriteList))]
[JsonSerializable(typeof(TipsEndpoints.TipList))]
[JsonSerializable(typeof(List<TipsEndpoints.ContentItem>))]
[JsonSerializable(typeof(GetHabitsEndpoint.Reply))]
public sealed partial class ReplyJson : JsonSerializerContext;
