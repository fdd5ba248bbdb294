using System.Numerics;
using Raylib_cs;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The inside of a unit sphere mapped with an equirectangular picture, built and uploaded once. Its faces turn
/// towards the centre, so the usual back-face culling keeps the half behind the viewer out of the rasteriser.
/// </summary>
public sealed class FilmSphere : IDisposable
{
    // 11.25 degree steps: on a 70 degree view of 720 rows a flat facet strays from the true sphere by under a
    // tenth of a pixel, so finer steps only add triangles.
    public const int Longitudes = 32, Latitudes = 16;
    private Mesh mesh;
    private Material material;

    public unsafe FilmSphere(PictureShader shader)
    {
        var (positions, uvs, indices) = Build();
        mesh = new Mesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Vertices on the unit sphere with their picture points, and triangles wound to face the centre.</summary>
    public static (Vector3[] Positions, Vector2[] Uvs, ushort[] Indices) Build()
    {
        var positions = new Vector3[(Longitudes + 1) * (Latitudes + 1)];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j <= Latitudes; j++)
            for (var i = 0; i <= Longitudes; i++)
            {
                var uv = new Vector2((float)i / Longitudes, (float)j / Latitudes);
                positions[j * (Longitudes + 1) + i] = Direction(uv.X, uv.Y);
                uvs[j * (Longitudes + 1) + i] = uv;
            }
        var indices = new List<ushort>();
        for (var j = 0; j < Latitudes; j++)
            for (var i = 0; i < Longitudes; i++)
            {
                ushort a = (ushort)(j * (Longitudes + 1) + i), b = (ushort)(a + Longitudes + 1), c = (ushort)(b + 1), d = (ushort)(a + 1);
                // The rows at the poles meet in a point: one triangle each, not a quad with a flat half.
                if (j > 0) indices.AddRange([a, c, d]);
                if (j < Latitudes - 1) indices.AddRange([a, b, c]);
            }
        return (positions, uvs, indices.ToArray());
    }

    /// <summary>The equirectangular picture point (u, v) as a direction: u = 0.5 straight ahead (-z), v = 0 straight up.</summary>
    public static Vector3 Direction(float u, float v)
    {
        var lon = (u - 0.5f) * 2 * MathF.PI;
        var lat = (0.5f - v) * MathF.PI;
        return new Vector3(MathF.Sin(lon) * MathF.Cos(lat), MathF.Sin(lat), -MathF.Cos(lon) * MathF.Cos(lat));
    }

    /// <summary>
    /// Draws the picture round the eye before anything else in the view: it is behind everything, so it neither
    /// tests nor writes depth, and the rest of the scene draws over it.
    /// </summary>
    /// <param name="picture">The film's picture; none draws the dark screen of a film that has not started.</param>
    public unsafe void Draw(Texture2D? picture, Vector3 eye, float radius)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = picture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        map->Color = picture is null ? Palette.DarkScreen : Color.White;
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        // raylib keeps matrices column-major: the transpose of System.Numerics' layout.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    public unsafe void Dispose()
    {
        Raylib.UnloadMesh(mesh);
        // Only the map list: the textures and the shader in it belong to others.
        Raylib.MemFree(material.Maps);
    }
}
