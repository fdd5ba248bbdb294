using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Tests.Window;

namespace Selvaren.Desktop.Tests.Text;

/// <summary>Glyph atlases are built when a character is first met, never again for what they hold.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests
{
    [WindowFact]
    public void An_atlas_grows_once_for_a_new_script_and_not_on_frames_that_draw_what_it_has()
    {
        Raylib.InitWindow(320, 200, "atlas");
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

            Assert.Equal(1, LoadsAfter("Hello"));                  // the Latin set, built at first use
            Assert.Equal(1, LoadsAfter("Grüße"));
            Assert.Equal(2, LoadsAfter("שלום"));                    // Hebrew: once, its whole block
            Assert.Equal(2, LoadsAfter("קרן צבי"));                 // other Hebrew letters are already there
            Assert.Equal(3, LoadsAfter("مرحبا"));                   // Arabic joining forms: once
            Assert.Equal(4, LoadsAfter("\U0001F44D"));              // an emoji from the fallback font: its own atlas
            Assert.Equal(5, LoadsAfter("Hello", size: 32));         // another size is another atlas
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
