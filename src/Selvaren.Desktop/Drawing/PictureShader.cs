using Raylib_cs;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// Draws a film picture as the decoder wrote it (blue, green, red, unused in each pixel) from an ordinary
/// four-byte texture: the shader reads the colours the other way round and makes every pixel opaque, so no
/// pass or copy reorders the bytes.
/// </summary>
public sealed class PictureShader : IDisposable
{
    private readonly int tintLocation;

    public PictureShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        tintLocation = Raylib.GetShaderLocation(Shader, "colDiffuse");
    }

    public Shader Shader { get; }

    /// <summary>The colour the picture is multiplied by; meshes set it from their material instead.</summary>
    public void Tint(Color c) =>
        Raylib.SetShaderValue(Shader, tintLocation, new System.Numerics.Vector4(c.R, c.G, c.B, c.A) / 255f, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(texture(texture0, fragTexCoord).bgr, 1.0) * colDiffuse;
        }
        """;
}
