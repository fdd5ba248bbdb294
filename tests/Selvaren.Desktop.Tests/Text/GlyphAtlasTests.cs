using System.Numerics;
using System.Text;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Tests.Window;
using Selvaren.Desktop.Window;

namespace Selvaren.Desktop.Tests.Text;

/// <summary>Glyphs are rasterised when a character is first met, never again for what an atlas holds.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests
{
    [WindowFact]
    public void An_atlas_grows_for_new_characters_only_and_not_on_frames_that_draw_what_it_has()
    {
        DisplayCheck.OpenWindow(320, 200, "atlas");
        try
        {
            using var fonts = new FontBook();
            int LoadsAfter(string line, int size = 20)
            {
                for (var frame = 0; frame < 5; frame++)
                {
                    Raylib.BeginDrawing();
                    fonts.Draw(line, new Vector2(10, 10), size, false, Color.Black);
                    Raylib.EndDrawing();
                }
                return fonts.AtlasLoads;
            }

            Assert.Equal(1, LoadsAfter("Hello"));                  // its letters, at first use
            Assert.Equal(1, LoadsAfter("Hole"));                   // nothing new
            Assert.Equal(2, LoadsAfter("Grüße"));                  // G, r, ü, ß and e: once for the line
            Assert.Equal(3, LoadsAfter("שלום"));
            Assert.Equal(3, LoadsAfter("לשום"));                    // the same letters again
            Assert.Equal(4, LoadsAfter("مرحبا"));                   // Arabic joining forms: once
            Assert.Equal(5, LoadsAfter("\U0001F44D"));              // an emoji from the fallback font: its own atlas
            Assert.Equal(6, LoadsAfter("Hello", size: 32));         // another size is another atlas
            Assert.Equal(6, LoadsAfter("GrüßeHelloשלום"));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Glyphs_met_first_draw_the_same_after_the_atlas_has_grown_round_them()
    {
        DisplayCheck.OpenWindow(640, 120, "atlas growth");
        try
        {
            using var fonts = new FontBook();
            const string line = "Quiet jog, 7 zebras";
            var before = Frame(fonts, line);
            // Several hundred new characters at a large size: the atlas outgrows its first texture.
            var many = new StringBuilder();
            for (var c = 0x21; c < 0x24F; c++) many.Append((char)c);
            for (var c = 0x391; c < 0x3C9; c++) many.Append((char)c);
            var loads = fonts.AtlasLoads;
            Frame(fonts, many.ToString());
            var grown = fonts.AtlasLoads;
            Assert.True(grown > loads);
            Assert.Equal(before, Frame(fonts, line));
            Assert.Equal(grown, fonts.AtlasLoads);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The frame with the line drawn, as the PNG a screenshot writes.</summary>
    private static byte[] Frame(FontBook fonts, string line)
    {
        var path = Path.Combine(Path.GetTempPath(), $"selvaren-atlas-{Guid.NewGuid():N}.png");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        fonts.Draw(line, new Vector2(8, 20), 48, false, Color.Black);
        Assert.True(ScreenCapture.Save(path));
        Raylib.EndDrawing();
        try
        {
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
