using Selvaren.App.Core;
using Selvaren.Desktop.Tests.Input;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Layout;

public sealed class DashboardLayoutTests
{
    // On a first visit there is no tip yet, and content for a registered user may be empty:
    // neither may leave a hole under the account row.
    [Theory]
    [InlineData(false, "ContentInvite")]
    [InlineData(true, "ToFavourites")]
    public void Nothing_empty_takes_room_under_the_account_row(bool registered, string next)
    {
        using var w = TestWorld.WithAppScenes();
        if (registered) w.Prefs.SetInt("dbuserid", 21);
        w.Http.On(Endpoints.GetContent, "[]");
        var screen = new KeyboardScreen(w);
        w.Load("dashboard").Step();
        w.StepUntil(() => w.Runtime.Tasks.Count == 0, "the dashboard's requests");
        screen.Frame(_ => { }).Frame(_ => { });

        var boxes = screen.View.Boxes;
        var row = boxes.Single(b => b.Control.Object.Name == "AccountRow").Rect;
        var below = boxes.First(b => b.Rect.Y >= row.Bottom && b.Rect.H > 0);
        Assert.Equal(next, below.Control.Object.Name);
        Assert.True(below.Rect.Y - row.Bottom <= w.Get<Canvas>("Canvas").spacing, $"gap of {below.Rect.Y - row.Bottom}");
    }
}
