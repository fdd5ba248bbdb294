using System.Numerics;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>
/// The frame's shapes, gathered before any is drawn: solid ones the view can see are drawn nearest
/// first, then the see-through and wire ones in scene order, as blending needs. Reused every frame,
/// so gathering allocates nothing once the queue has grown to the scene.
/// </summary>
public sealed class ShapeQueue
{
    private struct Item
    {
        public Shape Shape;
        public Matrix4x4 Model;
        public float Distance;
    }

    private sealed class NearestFirst : IComparer<Item>
    {
        public int Compare(Item a, Item b) => a.Distance.CompareTo(b.Distance);
    }

    private static readonly NearestFirst Order = new();
    private Item[] solid = new Item[64];
    private Item[] seeThrough = new Item[16];
    private int solidCount, seeThroughCount;

    public int Drawn { get; private set; }

    public void Clear()
    {
        Array.Clear(solid, 0, solidCount);
        Array.Clear(seeThrough, 0, seeThroughCount);
        solidCount = seeThroughCount = 0;
    }

    public void Add(Shape shape, Matrix4x4 world)
    {
        var item = new Item { Shape = shape, Model = ShapeMeshes.ModelMatrix(shape, world) };
        if (shape.wireframe || shape.color.A < 255) Push(ref seeThrough, ref seeThroughCount, item);
        else Push(ref solid, ref solidCount, item);
    }

    private static void Push(ref Item[] items, ref int count, Item item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>The solid shapes; without a frustum (the stereo eyes have their own) every one, in scene order.</summary>
    public void Draw(ShapeMeshes meshes, Vector3 eye, ViewFrustum? frustum)
    {
        Drawn = 0;
        if (frustum is { } f)
        {
            var kept = 0;
            for (var i = 0; i < solidCount; i++)
            {
                var (centre, radius) = ViewFrustum.Bounds(solid[i].Model);
                if (!f.Sees(centre, radius)) continue;
                solid[i].Distance = Vector3.DistanceSquared(centre, eye);
                solid[kept++] = solid[i];
            }
            Array.Clear(solid, kept, solidCount - kept);
            solidCount = kept;
            Array.Sort(solid, 0, solidCount, Order);
        }
        for (var i = 0; i < solidCount; i++) Draw(meshes, solid[i]);
    }

    public void DrawSeeThrough(ShapeMeshes meshes)
    {
        for (var i = 0; i < seeThroughCount; i++) Draw(meshes, seeThrough[i]);
    }

    private void Draw(ShapeMeshes meshes, in Item item)
    {
        var s = item.Shape;
        meshes.Draw(s.kind, s.color.ToColor(), item.Model, s.wireframe);
        Drawn++;
    }
}
