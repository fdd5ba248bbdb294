/*
 * Checks `define` and `place` in scene files from two sides. The first test parses a scene built
 * from blocks and the same scene written out by hand, compares the dumps of the two trees, then
 * presses a button to see that a handler from a nested block runs. The second feeds faulty block
 * text through a test world and compares the whole error message, file name and line number
 * included. Both go through the real parser, so the indentation inside the scene strings matters.
 */
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Engine.Tests;

/// <summary>Blocks defined once and placed many times build what the same lines written out would build.</summary>
public class SceneBlockTests
{
    [Fact]
    public void Placed_blocks_build_the_tree_of_the_written_out_lines()
    {
        // The raw literal keeps `$` and `\"` as they stand, so the scene parser is what handles
        // them. `Left` shows the path: `sign` puts name=Left into `object $name` and
        // `${name}Title`, giving `Left` and `LeftTitle`, while the inner `place look
        // component=Recorder` turns `self:$component.Hit` into `self:Recorder.Hit`. `$$` comes out
        // as a single `$`.
        const string withBlocks = """
            scene a
            mode 3d
            define look component
              on click self:$component.Hit
            define sign name pos size=1,1,1 title
              object $name pos=$pos
                Button
                Recorder
                place look component=Recorder
                object ${name}Title
                  Label text="$title, P$$ 5" fontSize=20
                ...
            object Square
              place sign name=Left pos=1,2,3 title="Back to the \"square\""
              place sign name=Right pos=-1,0,0 size=2,2,2 title=Home
                Settings count=3
                object RightPost
            place sign name=Root pos=0,0,0 title="a b"
            """;
        // The lines under `place ... Right` stand where the block has `...`, so they follow
        // `RightTitle` as children of `Right`. `Left` and `Root` pass no such lines and get
        // nothing there.
        const string writtenOut = """
            scene b
            mode 3d
            object Square
              object Left pos=1,2,3
                Button
                Recorder
                on click self:Recorder.Hit
                object LeftTitle
                  Label text="Back to the \"square\", P$ 5" fontSize=20
              object Right pos=-1,0,0
                Button
                Recorder
                on click self:Recorder.Hit
                object RightTitle
                  Label text="Home, P$ 5" fontSize=20
                Settings count=3
                object RightPost
            object Root pos=0,0,0
              Button
              Recorder
              on click self:Recorder.Hit
              object RootTitle
                Label text="a b, P$ 5" fontSize=20
            """;
        using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, withBlocks, writtenOut);
        var a = SceneFileParser.Parse(withBlocks, "a.scene");
        var b = SceneFileParser.Parse(writtenOut, "b.scene");
        // The two scenes share one world and so carry different names; the replacement evens out
        // that one intended difference before the dumps are compared.
        Assert.Equal(SceneTreeDump.Of(w.Runtime, b).Replace("scene b", "scene a"), SceneTreeDump.Of(w.Runtime, a));
        w.Load("a").Press("Left");
        Assert.Equal(["hit"], w.Get<Recorder>("Left").calls);
    }

    [Theory]
    [InlineData("place sign\n", "test0.scene:3: no block named 'sign' is defined in this file")]
    [InlineData("define sign\n  place sign\nplace sign\n", "test0.scene:4: block 'sign' places itself: sign -> sign (in block 'sign' placed at line 5)")]
    [InlineData("define a\n  place b\ndefine b\n  object B\n    place a\nplace a\n", "test0.scene:7: block 'a' places itself: a -> b -> a (in block 'a' placed at line 8)")]
    [InlineData("define sign name\n  object $name\nplace sign\n", "test0.scene:5: block 'sign' needs parameter 'name'")]
    [InlineData("define sign name\n  object $name\nplace sign name=A size=2\n", "test0.scene:5: block 'sign' has no parameter 'size'")]
    [InlineData("define sign name\n  object $name\nplace sign name=A name=B\n", "test0.scene:5: parameter 'name' is given twice")]
    [InlineData("define sign name\n  object $name pos=$where\nplace sign name=A\n", "test0.scene:4: block 'sign' has no parameter 'where' (in block 'sign' placed at line 5)")]
    [InlineData("define sign\n  object A\nplace sign\n  Recorder\n", "test0.scene:5: block 'sign' has no '...' line for the lines under this place line")]
    [InlineData("define sign\n  object A\ndefine sign\n  object B\n", "test0.scene:5: block 'sign' is already defined at line 3")]
    [InlineData("define sign\nobject A\n", "test0.scene:3: block 'sign' has no lines under it")]
    [InlineData("object A\n  define sign\n", "test0.scene:4: 'define' must start at the beginning of a line")]
    [InlineData("object A\n  ...\n", "test0.scene:4: '...' may only stand in a block")]
    [InlineData("define sign name\n  object $name\n    Nope\nplace sign name=A\n", "test0.scene:5: unknown component 'Nope' on object 'A'")]
    [InlineData("define sign\n\t\tobject A\nplace sign\n", "test0.scene:4: tabs are not allowed; indent with two spaces")]
    public void Block_errors_name_the_file_and_the_line(string body, string expected)
    {
        var e = Assert.Throws<SceneLoadException>(() =>
        {
            // Building the world and loading the scene both sit inside the lambda, so the error is
            // caught whichever of the two raises it.
            using var w = TestWorld.WithScenes(typeof(Recorder).Assembly, "scene a\nmode 3d\n" + body);
            w.Load("a");
        });
        Assert.Equal(expected, e.Message);
    }
}
