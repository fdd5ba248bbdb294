using Selvaren.Backend.Features.Accounts;
using Selvaren.Backend.Features.Behaviours;
using Selvaren.Backend.Features.Content;
using Selvaren.Backend.Features.Drinks;
using Selvaren.Backend.Features.Habits;
using Selvaren.Backend.Features.Ledger;
using Selvaren.Backend.Features.MyData;
using Selvaren.Backend.Features.Smoking;
using Selvaren.Backend.Http;

namespace Selvaren.Backend.Features;

/// <summary>
/// The one list of routes; a new endpoint is a file in its feature folder and a line here. They share one group,
/// whose filter checks the session of every route whose form names a user.
/// </summary>
public static class Endpoints
{
    public static IEndpointRouteBuilder MapBackendEndpoints(this IEndpointRouteBuilder app) => app.MapScripts()
        .MapLogin()
        .MapRegister2()
        .MapPasswordCodeReset()
        .MapPasswordResetSubmit()
        .MapUpdateUser()
        .MapFeedback()
        .MapAddAvatar()
        .MapGetPluvos()
        .MapSetPluvos()
        .MapSetGetPluvos()
        .MapSetRegPluvos()
        .MapUpdatePluvos()
        .MapPaidOut()
        .MapLedgerHistory()
        .MapHabit1Insert()
        .MapGetHabits()
        .MapHabitValuesJson()
        .MapHabitValuesBool()
        .MapEnvInsert()
        .MapBioDb()
        .MapGetBehaviours()
        .MapBehaviourValuesJson()
        .MapBehaviourFromHabits()
        .MapDrinkTracker()
        .MapGetDrinks()
        .MapTrackedDays()
        .MapTotalUnits()
        .MapWorstDrinkDay()
        .MapDrinkDays()
        .MapFilmVote()
        .MapFilmAverageScores()
        .MapVotingStars()
        .MapUserFavess()
        .MapAllUserFavess()
        .MapAllMyTips()
        .MapDashboardTips()
        .MapGetContent()
        .MapExportData()
        .MapDeleteAccount();
}
