/*
 * Checks how profile settings travel between the stored preferences, the profile screen's toggles
 * and the backend. The push components are tested in small scenes written inline, so each runs
 * alone with chosen settings; the toggles and the avatar link are tested in the app's own scenes.
 * updateuserdb and updatedbpp send when callToUpdate is called, whereas syncfromdb sends by itself
 * once its scene runs and uses the development backend. Preferences are seeded before Load because
 * components may read them on their first frames.
 */
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Accounts;

public sealed class ProfileTests
{
    /// <summary>
    /// isString=true makes the second component read its key as text; the first has no such setting
    /// and sends a whole number.
    /// </summary>
    private const string Pushes = """
        scene pushes
        object Logic
          updateuserdb fieldName="habitsdone"
          updatedbpp fieldName="behaviour" isString=true
        """;

    /// <summary>
    /// The flags are pasted onto the component's line, so each row decides which read flags are set
    /// and which stay at their defaults.
    /// </summary>
    private static string Sync(string flags) => $"""
        scene sync
        object Logic
          syncfromdb ppname="JCP" ppDB="JC" {flags}
        """;

    /// <summary>
    /// Without a stored user id the push still goes out, with "0" as the user.
    /// </summary>
    [Theory]
    [InlineData(true, "7")]
    [InlineData(false, "0")]
    public void updateuserdb_pushes_its_key_as_a_whole_number_with_the_user(bool registered, string user)
    {
        using var w = AccountWorld.Fixture(Pushes);
        if (registered) w.Prefs.SetInt("dbuserid", 7);
        w.Prefs.SetInt("habitsdone", 1);
        w.Load("pushes").Step();

        w.Find<updateuserdb>().callToUpdate();
        w.StepUntilSent(Endpoints.UpdateUser);

        Assert.Equal([("fieldName", "habitsdone"), ("fieldValue", "1"), ("user", user)], w.Http.Single(Endpoints.UpdateUser).Fields);
    }

    /// <summary>
    /// The argument has no effect: the field name comes from the component's fieldName setting,
    /// even when the argument is empty.
    /// </summary>
    [Theory]
    [InlineData("anything")]
    [InlineData("")]
    public void updatedbpp_pushes_the_key_of_its_setting_whatever_it_is_given(string argument)
    {
        using var w = AccountWorld.Fixture(Pushes);
        w.Prefs.SetInt("dbuserid", 7);
        w.Prefs.SetString("behaviour", "heights");
        w.Load("pushes").Step();

        w.Find<updatedbpp>().callToUpdate(argument);
        w.StepUntilSent(Endpoints.UpdateUser);

        Assert.Equal([("fieldName", "behaviour"), ("fieldValue", "heights"), ("user", "7")], w.Http.Single(Endpoints.UpdateUser).Fields);
        Assert.Equal(AccountWorld.Base + Endpoints.UpdateUser, w.Http.Single(Endpoints.UpdateUser).Url.ToString());
    }

    /// <summary>
    /// JCP is stored as the float 61.5, so the value sent shows which read took place. With
    /// isNumber and isFloat both set, the number read wins and yields "0"; a string read yields "".
    /// With no flag the fieldValue field is left out altogether.
    /// </summary>
    [Theory]
    [InlineData("isNumber=true isFloat=true", "0")]
    [InlineData("isString=true", "")]
    [InlineData("isFloat=true", "61.5")]
    [InlineData("", null)]
    public void syncfromdb_sends_the_value_the_first_read_flag_chooses_to_the_development_backend(string flags, string? value)
    {
        using var w = AccountWorld.Fixture(Sync(flags));
        w.Prefs.SetInt("dbuserid", 9);
        w.Prefs.SetFloat("JCP", 61.5f);
        w.Http.On(Endpoints.UpdateUser, "1");
        w.Load("sync").Step();
        w.StepUntilSent(Endpoints.UpdateUser);

        var sent = w.Http.Single(Endpoints.UpdateUser);
        Assert.Equal(AccountWorld.DevBase + Endpoints.UpdateUser, sent.Url.ToString());
        List<(string, string)> expected = [("user", "9"), ("fieldName", "JC")];
        // The value is sent with the decimal separator of the current culture, so 61.5 is expected
        // as "61,5" where that is a comma.
        if (value is not null) expected.Add(("fieldValue", value.Replace(".", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator)));
        Assert.Equal(expected, sent.Fields);
    }

    /// <summary>
    /// Neither the component's own start nor a direct call to firstFunction may send while no user
    /// id is stored.
    /// </summary>
    [Fact]
    public void syncfromdb_sends_nothing_for_an_unregistered_device()
    {
        using var w = AccountWorld.Fixture(Sync("isNumber=true"));
        w.Load("sync").Step(5);
        w.Find<syncfromdb>().firstFunction();
        w.Step(5);
        Assert.Empty(w.Http.Requests);
    }

    /// <summary>
    /// SwitchtoVR is inverted: its toggle is on for a stored 0 and off for 1 or 5. The other two
    /// are on for 1, and off for the other values tried.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, true, false, true)]
    [InlineData(0, 0, 0, false, true, false)]
    [InlineData(2, 5, -1, false, false, false)]
    public void The_profile_toggles_show_the_stored_settings(int intro, int switchToVr, int skip, bool introOn, bool vrOn, bool trainingOn)
    {
        using var w = AccountWorld.Create();
        w.Prefs.SetInt("IntroScreen", intro);
        w.Prefs.SetInt("SwitchtoVR", switchToVr);
        w.Prefs.SetInt("SkipLearningScreenInt", skip);
        w.Load("profile").Step();

        Assert.Equal(introOn, w.Get<Toggle>("IntroScreen").IsOn);
        Assert.Equal(vrOn, w.Get<Toggle>("SwitchtoVR").IsOn);
        Assert.Equal(trainingOn, w.Get<Toggle>("Training").IsOn);
        // Showing a setting must not write it back: the 2 and 5 of the third row would otherwise
        // be flattened to what the toggles can express.
        Assert.Equal(intro, w.Prefs.GetInt("IntroScreen"));
        Assert.Equal(switchToVr, w.Prefs.GetInt("SwitchtoVR"));
    }

    [Fact]
    public void Switching_the_toggles_stores_the_settings_and_pushes_nothing()
    {
        using var w = AccountWorld.Create();
        w.Prefs.SetInt("SwitchtoVR", 1);
        w.Load("profile").Step();
        // The stored 1 starts this toggle off, so switching it on below is a real change and must
        // store 0.
        Assert.False(w.Get<Toggle>("SwitchtoVR").IsOn);

        w.SetToggle("SwitchtoVR", true).SetToggle("IntroScreen", true).SetToggle("Training", true).Step();
        Assert.Equal(0, w.Prefs.GetInt("SwitchtoVR"));
        Assert.Equal(1, w.Prefs.GetInt("IntroScreen"));
        Assert.Equal(1, w.Prefs.GetInt("SkipLearningScreenInt"));

        w.SetToggle("SwitchtoVR", false).SetToggle("Training", false).Step(3);
        Assert.Equal(1, w.Prefs.GetInt("SwitchtoVR"));
        Assert.Equal(0, w.Prefs.GetInt("SkipLearningScreenInt"));
        // Toggling changes the device alone; the steps before this leave time for a push to show
        // up.
        Assert.Empty(w.Http.To(Endpoints.UpdateUser));
    }

    [Fact]
    public void The_avatar_screen_is_reached_from_the_profile_and_leads_back()
    {
        using var w = AccountWorld.Create();
        w.Load("profile").Step();
        w.Press("ToAvatar").Step();
        Assert.Equal("avatar", w.SceneName);
        w.Press("Back").Step();
        Assert.Equal("profile", w.SceneName);
    }
}
