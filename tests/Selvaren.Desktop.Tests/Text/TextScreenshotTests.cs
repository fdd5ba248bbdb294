using Selvaren.Desktop.Tests.Window;
using Selvaren.Desktop.Window;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Text;

[Collection(WindowCollection.Name)]
public sealed class TextScreenshotTests
{
    private const string Screen = """
        scene texts
        mode 2d
        object Canvas
          Canvas
          object Latin
            Label text="Hello, world 123" fontSize=28
          object Hebrew
            Label text="שלום עולם 123" fontSize=28
          object Arabic
            Label text="مرحبا بالعالم" fontSize=28
          object Mixed
            Label text="Name: דוד (42) and سلام 😀👍❤️" fontSize=28
          object Field
            InputField text="שלום مرحبا 😀"
        """;

    [WindowFact]
    public void Shot()
    {
        using var w = TestWorld.WithScenes(Screen).Load("texts");
        Assert.Equal(0, WindowShell.Run(w.Runtime, new WindowOptions("/tmp/texts.png", 5)));
    }
}
