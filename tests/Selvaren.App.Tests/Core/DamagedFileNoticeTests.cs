using Selvaren.App.Records;
using Selvaren.App.Risk;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Core;

/// <summary>A kept file the screen cannot read: set aside, the person told once on the status line, the next visit fresh.</summary>
public class DamagedFileNoticeTests
{
    [Theory]
    [InlineData("profile", DBPluvos.UserInfoFile, "Your profile details")]
    [InlineData("profile", habit1.File, "Your smoking profile")]
    [InlineData("localbio", Bio.BioFile, "Your age, height and weight")]
    [InlineData("reasonsold", reasons_old.ReasonsFile, "Your reasons for quitting")]
    [InlineData("smokingnotes", saveFile.File, "Your habits")]
    [InlineData("switchtoVR", StartScreenFiles.SwitchScreen, "Your start screen choices")]
    public void A_screen_that_finds_its_file_damaged_sets_it_aside_and_says_so_once(string scene, string file, string told)
    {
        using var w = TestWorld.WithAppScenes();
        w.Platform.Files.WriteText(file, "{\"cut off");

        w.Load(scene).Step(2);

        Assert.Equal(StatusKind.Notice, w.Runtime.Status.Kind);
        Assert.StartsWith(told + " could not be read", w.Runtime.Status.Message);
        var copy = Assert.Single(w.Platform.Damaged.KeptCopies);
        Assert.Equal("{\"cut off", File.ReadAllText(copy));
        Assert.Contains(Path.GetFileName(copy), w.Runtime.Status.Message);

        // It outlasts a confirmation's time and a change of screen, then goes and does not come back.
        w.StepSeconds(ScreenStatus.ConfirmationSeconds + 1);
        w.Load(scene).Step(2);
        Assert.Equal(StatusKind.Notice, w.Runtime.Status.Kind);
        w.StepSeconds(ScreenStatus.NoticeSeconds);
        Assert.Equal(StatusKind.None, w.Runtime.Status.Kind);
        w.Load(scene).Step(2);
        Assert.Equal(StatusKind.None, w.Runtime.Status.Kind);
        Assert.Single(w.Platform.Damaged.KeptCopies);
    }
}
