/*
 * Covers the scene file format apart from blocks: how written settings become typed component
 * fields, how names, aliases and paths find their target, and what a faulty file reports. The
 * tests build a small world from scene text, load it and look at the live objects, or catch the
 * `SceneLoadException`. `Recorder` and `Settings` are found through the assembly handed to the
 * world.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Engine.Tests;

public class SceneFileTests
{
    private const string Header = "scene a\nmode 3d\n";

    [Fact]
    public void Settings_of_every_kind_reach_the_component()
    {
        using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, Header + """
            object Cap
              Label text="Hi there"
            object Target pos=1,2,3
            object Second
            object Holder
              Settings count=-5 speed=2.5 on=true label="a \"quoted\" text" where=1,0,-1 tint=#ff8000 other=Target place=Target caption=Cap names="x|y z" targets=Target,Second
            """).Load("a");
        var s = w.Get<Settings>("Holder");
        Assert.Equal((-5, 2.5f, true, "a \"quoted\" text"), (s.count, s.speed, s.on, s.label));
        Assert.Equal(new System.Numerics.Vector3(1, 0, -1), s.where);
        Assert.Equal(new Rgba(255, 128, 0), s.tint);
        // One name, `Target`, is resolved by the type of the field it goes to: `other` gets the
        // object itself, `place` something with its position. In the same way `caption=Cap` gets
        // the Label on `Cap`.
        Assert.Same(w.Object("Target"), s.other);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), s.place!.Position);
        Assert.Equal("Hi there", s.caption!.text);
        // `|` parts the strings of a list, so the space in "y z" stays inside the second one;
        // object lists such as `targets` are parted by commas.
        Assert.Equal(["x", "y z"], s.names);
        Assert.Equal(["Target", "Second"], s.targets.Select(t => t.Name));
    }

    [Theory]
    [InlineData("object A\n  Nope\n", "test0.scene:4: unknown component 'Nope' on object 'A'")]
    [InlineData("object A\n  Settings nothing=1\n", "test0.scene:4: unknown setting 'nothing' of Settings on object 'A'")]
    [InlineData("object A\n  Settings count=many\n", "test0.scene:4: Settings.count on object 'A'")]
    [InlineData("object A\n  Settings other=Ghost\n", "test0.scene:4: on object 'A': no object named 'Ghost'")]
    [InlineData("object A\n  Button\n  Recorder\n  on click A:Recorder.Missing\n", "test0.scene:6: object 'A': unknown operation 'Missing' of Recorder")]
    [InlineData("object A\n  Button\n  on click A:Recorder.Hit\n", "test0.scene:5: object 'A': object 'A' has no component 'Recorder'")]
    [InlineData("object A\n  Recorder\n  on click A:Recorder.Hit\n", "test0.scene:5: object 'A': unknown event 'click'")]
    [InlineData("object A\n    Recorder\n", "test0.scene:4: 'Recorder' must sit two spaces under an object")]
    [InlineData("object A\nobject B\n  object C\nobject B\n  object C\nobject D\n  Settings other=C\n", "test0.scene:9: on object 'D': object name 'C' is used 2 times")]
    public void Load_errors_name_the_file_the_line_and_the_object(string body, string expected)
    {
        // Format errors surface when the file is read, the rest when the scene is built.
        var e = Assert.Throws<SceneLoadException>(() =>
        {
            using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, Header + body);
            w.Load("a");
        });
        // A prefix is enough here: the message may go on after the expected part.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Aliases_name_the_same_scene_and_duplicate_names_are_refused()
    {
        using var w = TestWorld.WithScenes("scene register\nalias Register\nmode 2d\n");
        w.Load("Register");
        Assert.Equal("register", w.SceneName);
        // The clash is between a scene's name in one file and an alias in another, so names and
        // aliases share one set that must stay unique across the library.
        Assert.Throws<SceneLoadException>(() => new SceneLibrary([SceneFileParser.Parse("scene x\n", "1.scene"), SceneFileParser.Parse("scene y\nalias x\n", "2.scene")]));
    }

    [Fact]
    public void Paths_reach_objects_whose_names_repeat()
    {
        using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, Header + """
            object Left
              object Text
            object Right
              object Text pos=5,0,0
            object Holder
              Settings other=Right/Text
            """).Load("a");
        // Of the two objects called Text, the one under Right has the pos, so an X of 5 tells that
        // the path led there.
        Assert.Equal(5, w.Get<Settings>("Holder").other!.Transform.Position.X);
    }
}
