using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.Records;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>Sends the quit moments and the pack to a registered person's habit records; the request runs on without the screen.</summary>
public static class QuitRecordsPush
{
    public static BackendRequest? Send(Component owner, habit1 p)
    {
        if (!Registered.Is(owner.Prefs)) return null;
        var put = new UserHabitsPut { data1 = QuitRecords.Of(p) };
        return Backend.Post(owner, Endpoints.HabitValuesJson,
            new Form().Add("user", Registered.UserId(owner.Prefs)).Add("cthearray", JsonMapper.Shared.ToJson(put)));
    }
}
