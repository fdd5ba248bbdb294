/*
 * Checks the paidOut component, which asks the backend whether a category has been paid and
 * recolours its button and fills its note if not. Two tests run it in a small scene with scripted
 * replies. The third reads the app's scene files without running them and makes sure that the
 * categories used for paying have a button that checks them.
 */
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

public class PayoutStateTests
{
    private const string Button = "object Note\n  Label text=\"before\"\nobject Health\n  Button normalColor=#112233 textColor=#445566\n  paidOut category=\"Health\" explanation=Note\n";

    /// <summary>
    /// Only a Paid value of 0, as text or as a number, turns the button green. A missing key or
    /// unreadable reply counts as unknown and leaves both button and note alone.
    /// </summary>
    [Theory]
    [InlineData("{\"Paid\":\"0\"}", true)]
    [InlineData("{\"Paid\":0}", true)]
    [InlineData("{\"Paid\":\"1\"}", false)]
    [InlineData("{}", false)]
    [InlineData("not json", false)]
    public void A_category_not_yet_paid_turns_its_button_green(string reply, bool green)
    {
        using var w = LedgerWorld.With(Button).Registered(12);
        w.Http.On(Endpoints.PaidOut, reply);
        w.Load("s").Settle();

        Assert.Equal([("userid", "12"), ("description", "Health")], w.Http.Single(Endpoints.PaidOut).Fields);
        var button = w.Get<Button>("Health");
        Assert.Equal(green ? paidOut.YetToPay : Rgba.Parse("#112233"), button.normalColor);
        // The text colour must survive in the green case too; only the normal colour changes.
        Assert.Equal(Rgba.Parse("#445566"), button.textColor);
        Assert.Equal(green ? paidOut.Explanation : "before", w.Text("Note"));
    }

    [Fact]
    public void A_refused_check_leaves_the_button_as_it_was()
    {
        using var w = LedgerWorld.With(Button);
        // The body says the category is unpaid, so the button stays as it was only if the 403 is
        // respected. The world has no user id, and the check is still sent, with 0 in its place.
        w.Http.On(Endpoints.PaidOut, "{\"Paid\":\"0\"}", status: 403);
        w.Load("s").Settle();
        Assert.Equal("0", w.Http.Single(Endpoints.PaidOut).Field("userid"));
        Assert.Equal(Rgba.Parse("#112233"), w.Get<Button>("Health").normalColor);
        Assert.Equal("before", w.Text("Note"));
    }

    [Fact]
    public void Every_category_a_scene_pays_with_has_its_button_on_the_earning_screen()
    {
        var library = SceneLibrary.FromFolder(TestWorld.RepoScenes);
        var buttons = Settings(library.Find("earn pluvos")!, "paidOut", "category").ToHashSet();
        Assert.NotEmpty(buttons);
        // These two descriptions are used for payouts that need no button on the earning screen.
        // When a scene pays with a new description, add either a paidOut button with exactly the
        // same text or an entry here.
        var notInformation = new[] { LedgerRequests.RegistrationDescription, "VR apology" };
        foreach (var scene in library.Scenes)
            foreach (var category in Settings(scene, "justSetPluvos", "description").Concat(Settings(scene, "justSetGetPluvos", "description")))
                if (!notInformation.Contains(category))
                    Assert.True(buttons.Contains(category), $"{scene.File} pays with \"{category}\", which no paidOut button of \"earn pluvos\" checks.");
    }

    /// <summary>
    /// Collects the values of one setting from the components of one type, walking each root and
    /// its children at every depth. Names must match exactly, and a component without the setting
    /// adds nothing.
    /// </summary>
    private static IEnumerable<string> Settings(SceneDefinition scene, string component, string key)
    {
        IEnumerable<ObjectDefinition> All(ObjectDefinition o) => o.Children.SelectMany(All).Prepend(o);
        return scene.Roots.SelectMany(All).SelectMany(o => o.Components)
            .Where(c => c.TypeName == component)
            .SelectMany(c => c.Settings.Where(s => s.Key == key).Select(s => s.Value));
    }
}
