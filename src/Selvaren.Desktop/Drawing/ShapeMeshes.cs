/*
 * Turns shapes into lit draw calls: the constructor builds the meshes and one material around the
 * lit shader, ModelMatrix fits a unit mesh to a shape's size and place, and Draw sets the colour
 * and draws. All kinds share that one shader, so the tint is set again before each mesh, while the
 * sun is set once. Construction, drawing and disposal need raylib's window and its GL context.
 */
using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// One unit mesh per primitive kind, drawn through a small shader that shades each face by its angle
/// to a fixed sun and to the sky; plain enough for a software GL.
/// </summary>
public sealed class ShapeMeshes : IDisposable
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    /// <summary>
    /// Draw looks a kind up here without a check, so a new ShapeKind needs a mesh in the
    /// constructor or drawing it throws.
    /// </summary>
    private readonly Dictionary<ShapeKind, Mesh> meshes = new();
    private readonly Shader shader;
    private readonly Material material;
    private readonly int tintLoc;

    public ShapeMeshes()
    {
        meshes[ShapeKind.Box] = Raylib.GenMeshCube(1, 1, 1);
        meshes[ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        meshes[ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 24);
        meshes[ShapeKind.Cone] = Raylib.GenMeshCone(0.5f, 1, 24);
        meshes[ShapeKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        tintLoc = Raylib.GetShaderLocation(shader, "tint");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sun"), Sun, ShaderUniformDataType.Vec3);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The shape's mesh space to world: centred, sized, then placed by its object.</summary>
    public static Matrix4x4 ModelMatrix(Shape shape, Matrix4x4 world)
    {
        var s = shape.size;
        var (scale, lift) = shape.kind switch
        {
            ShapeKind.Sphere => (new Vector3(s.X), 0f),
            // The generated cylinder and cone stand on their base; centre them on the object.
            ShapeKind.Cylinder or ShapeKind.Cone => (new Vector3(s.X, s.Y, s.X), -0.5f),
            ShapeKind.Plane => (new Vector3(s.X, 1, s.Z), 0f),
            _ => (s, 0f),
        };
        // With row vectors the leftmost matrix applies first, so the lift is in unit-mesh space
        // and grows with the scale: a cylinder of height 2 spans 0 to 1, then -0.5 to 0.5, then -1
        // to 1.
        return Matrix4x4.CreateTranslation(0, lift, 0) * Matrix4x4.CreateScale(scale) * world;
    }

    public void Draw(Shape shape, Matrix4x4 world) =>
        Draw(shape.kind, shape.color.ToColor(), ModelMatrix(shape, world), shape.wireframe);

    public void Draw(ShapeKind kind, Color color, Matrix4x4 model, bool wireframe = false)
    {
        var tint = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Raylib.SetShaderValue(shader, tintLoc, tint, ShaderUniformDataType.Vec4);
        // The plane is a single sheet, so culling is turned off to show its underside; the render
        // state is global and must be restored after the mesh.
        if (kind == ShapeKind.Plane) Rlgl.DisableBackfaceCulling();
        if (wireframe) Rlgl.EnableWireMode();
        // raylib keeps matrices column-major: the transpose of System.Numerics' layout.
        Raylib.DrawMesh(meshes[kind], material, Matrix4x4.Transpose(model));
        if (wireframe) Rlgl.DisableWireMode();
        if (kind == ShapeKind.Plane) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        Raylib.UnloadShader(shader);
    }
}

internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        void main() {
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is flipped on back faces so that both sides are lit. A face pointing straight up
    /// gets 0.32 + 0.18 + 0.55 * 0.81, about 0.95 of its tint; one pointing straight down gets only
    /// 0.32.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 normal;
        uniform vec4 tint;
        uniform vec3 sun;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(gl_FrontFacing ? normal : -normal);
            float direct = max(dot(n, -sun), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            finalColor = vec4(tint.rgb * (0.32 + 0.18 * sky + 0.55 * direct), tint.a);
        }
        """;
}
