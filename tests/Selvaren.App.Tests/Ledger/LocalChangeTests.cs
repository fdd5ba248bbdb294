/*
 * Checks what the earning, spending and registering components write to the device's counters and
 * what they post to the backend. Counters and Registered seed the preferences before the scene
 * loads, because updatePluvos acts as soon as its scene runs, while earnpluvos2 and registerPluvos
 * wait for a method call or a button. Stored then reads the four counters back as one tuple, so an
 * unwanted change to any of them fails the test. The last test does the same through the app's own
 * earning screen.
 */
using Selvaren.App.Core;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Ledger;

/// <summary>The components that change the device's counters first: updatePluvos and earnpluvos2; and registerPluvos, which changes none.</summary>
public class LocalChangeTests
{
    /// <summary>
    /// One counter changes even when two flags are set: buying goes before earning, and earning
    /// before spending. In the first row spent becomes 100 + 300 = 400 and the balance 900 + 0 -
    /// 400 = 500.
    /// </summary>
    [Theory]
    [InlineData("spendPluvos=true", true, "pluvosSpent", "400", 900, 0, 400, 500)]
    [InlineData("earnPluvos=true spendPluvos=true", false, "pluvosEarnt", "1200", 1200, 0, 100, 1100)]
    [InlineData("buyPluvos=true earnPluvos=true", true, "pluvosBought", "300", 900, 300, 100, 1100)]
    public void updatePluvos_changes_the_counter_first_and_posts_its_new_total(string flags, bool fails, string field, string sent,
        int earnt, int bought, int spent, int balance)
    {
        using var w = LedgerWorld.With($"object Logic\n  updatePluvos pluvosValue=300 {flags} description=\"Shop\"\n")
            .Registered(5).Counters(900, 0, 100, 800);
        // The successful reply claims an Earnt of 1, which disagrees with the device, so a
        // component that adopted the reply would fail the second check.
        w.Http.On(Endpoints.UpdatePluvos, _ => fails ? ScriptedReply.Down() : ScriptedReply.Ok("{\"Earnt\":1}"));
        w.Load("s").Step();
        // Written before the reply is looked at, and kept whatever it says.
        Assert.Equal((earnt, bought, spent, balance), w.Stored());
        w.Settle();
        Assert.Equal((earnt, bought, spent, balance), w.Stored());
        // The posted number is the counter's new total, such as 400, and not the 300 that was
        // added.
        Assert.Equal([("dbuserid", "5"), ("description", "Shop"), (field, sent)], w.Http.Single(Endpoints.UpdatePluvos).Fields);
        Assert.Contains(w.Log.Lines, l => l.Contains("updatePluvos.php"));
    }

    [Fact]
    public void A_counter_change_cut_short_at_the_balance_keeps_the_old_counter_too()
    {
        using var w = LedgerWorld.With("object Logic\n  updatePluvos pluvosValue=300 spendPluvos=true description=\"Shop\"\n")
            .Registered(5).Counters(900, 0, 100, 800);
        // Refusing the balance write makes the change fail partway. Spent must then still read
        // 100, not 400, so the counter and the balance have to be stored together or not at all.
        PlantedStoreFault.RefuseWritesOf(Path.Combine(w.DataDir, "prefs.sqlite"), "pluvosBalance");
        Assert.ThrowsAny<Exception>(() => w.Load("s").Step());
        Assert.Equal((900, 0, 100, 800), w.Stored());
    }

    [Fact]
    public void updatePluvos_without_a_flag_posts_two_fields_and_changes_nothing()
    {
        using var w = LedgerWorld.With("object Logic\n  updatePluvos pluvosValue=300\n").Registered(5).Counters(900, 0, 100, 800);
        w.Http.On(Endpoints.UpdatePluvos, "ok");
        w.Load("s").Settle();
        // The description is sent even though the scene sets none; what is missing without a flag
        // is the counter field.
        Assert.Equal(["dbuserid", "description"], w.Http.Single(Endpoints.UpdatePluvos).FieldNames);
        Assert.Equal((900, 0, 100, 800), w.Stored());
    }

    [Fact]
    public void updatePluvos_does_nothing_for_an_unregistered_device()
    {
        // The earn flag is set, so the missing user id is the one thing that holds the component
        // back.
        using var w = LedgerWorld.With("object Logic\n  updatePluvos pluvosValue=300 earnPluvos=true\n").Counters(900, 0, 100, 800);
        w.Load("s").Settle();
        Assert.Empty(w.Http.Requests);
        Assert.Equal((900, 0, 100, 800), w.Stored());
    }

    [Fact]
    public void registerPluvos_posts_the_net_value_and_changes_nothing_locally()
    {
        using var w = LedgerWorld.With("object Logic\n  registerPluvos pluvosValue=1000 description=\"Join\"\n").Counters(900, 0, 100, 800);
        w.Http.On(Endpoints.UpdatePluvos, "booked");
        w.Load("s").Settle();
        w.Find<Selvaren.App.Ledger.registerPluvos>().firstFunction();
        w.Settle();
        // 1800 is the component's 1000 on top of the device's 800. Single covers the load and the
        // call together, so the post is made once.
        Assert.Equal([("description", "Join"), ("pluvos", "1800")], w.Http.Single(Endpoints.UpdatePluvos).Fields);
        Assert.Equal((900, 0, 100, 800), w.Stored());
        Assert.Contains(w.Log.Lines, l => l.Contains("booked"));
    }

    [Theory]
    [InlineData("updatePluvos pluvosValue=300 earnPluvos=true")]
    [InlineData("earnpluvos2 pluvoValue=300")]
    public void A_local_earning_writes_only_Earnt_and_the_balance(string component)
    {
        // As after the first launch: Bought and Spent have never been written.
        using var w = LedgerWorld.With($"object Logic\n  {component}\n").Registered(5);
        w.Prefs.SetInt("pluvosEarnt", 10000);
        w.Prefs.SetInt("pluvosBalance", 10000);
        w.Http.On(Endpoints.UpdatePluvos, "ok");
        w.Load("s").Settle();
        // In the updatePluvos row there is no such component, and the null check skips the call
        // because the earning was already made while the scene loaded. The other row earns here.
        w.Runtime.FindByType<Selvaren.App.Ledger.earnpluvos2>()?.EarntPluvos();

        Assert.Equal((10300, 0, 0, 10300), w.Stored());
        // An absent counter reads as 0, just like a stored zero, so the tuple above cannot tell
        // them apart and the keys are checked themselves.
        Assert.False(w.Prefs.HasKey("pluvosBought"));
        Assert.False(w.Prefs.HasKey("pluvosSpent"));
    }

    /// <summary>
    /// An amount of 500 moves earnt from 900 to 1400 and the balance from 800 to 1300, and an
    /// amount of 0 leaves both alone. Registration alters the note and not the sum.
    /// </summary>
    [Theory]
    [InlineData(false, 500, 1400, 1300)]
    [InlineData(true, 500, 1400, 1300)]
    [InlineData(false, 0, 900, 800)]
    public void earnpluvos2_earns_on_the_device_alone(bool registered, int amount, int earnt, int balance)
    {
        using var w = LedgerWorld.With($"object Note\n  Label\nobject Earn\n  earnpluvos2 notregistered=Note pluvoValue={amount}\n")
            .Counters(900, 0, 100, 800);
        if (registered) w.Registered();
        w.Load("s").Settle();
        Assert.Equal(registered ? "" : Selvaren.App.Ledger.earnpluvos2.NotRegistered, w.Text("Note"));
        w.Find<Selvaren.App.Ledger.earnpluvos2>().EarntPluvos();
        Assert.Equal((earnt, 0, 100, balance), w.Stored());
        Assert.Empty(w.Http.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_earning_screen_offers_phone_only_Pluvos_to_unregistered_people_alone(bool registered)
    {
        // A registered account lives on the backend, which would overwrite a phone-only earning at the next fetch.
        using var w = TestWorld.WithAppScenes().Counters(10000, 0, 0, 10000);
        if (registered) w.Registered();
        w.Load("earn pluvos").Settle();
        Assert.Equal(!registered, w.Shown("EarnOnPhone"));
        if (registered) return;
        Assert.Equal(Selvaren.App.Ledger.earnpluvos2.NotRegistered, w.Text("DeviceOnly"));
        w.Press("EarnOnPhone");
        // The screen's own amount is 500, which raises earnt and the balance from 10000 to 10500.
        Assert.Equal((10500, 0, 0, 10500), w.Stored());

        // It pays a device once: the button says so, here and on the next visit, and another press pays nothing.
        Assert.Equal(Selvaren.App.Ledger.earnpluvos2.Collected, w.Get<Selvaren.Engine.Button>("EarnOnPhone").text);
        Assert.False(w.Get<Selvaren.Engine.Button>("EarnOnPhone").interactable);
        // Calling the method directly goes past the disabled button, so this tests the component's
        // own refusal to pay twice.
        w.Find<Selvaren.App.Ledger.earnpluvos2>().EarntPluvos();
        Assert.Equal(Selvaren.App.Ledger.earnpluvos2.CollectedAlready, w.Runtime.Status.Message);
        // Loading the scene again builds a new button, so its disabled state has to come from
        // something kept on the device.
        w.Load("earn pluvos").Settle();
        Assert.False(w.Get<Selvaren.Engine.Button>("EarnOnPhone").interactable);
        Assert.Equal((10500, 0, 0, 10500), w.Stored());
    }
}
