using System.Numerics;

namespace Selvaren.Engine;

/// <summary>A primitive solid drawn at its object's transform.</summary>
public sealed class Shape : Component
{
    public ShapeKind kind = ShapeKind.Box;
    public Rgba color = Rgba.Grey;
    /// <summary>Box extents; for spheres and cylinders x is the diameter and y the height.</summary>
    public Vector3 size = Vector3.One;
    public bool wireframe;
}

public enum ShapeKind { Box, Sphere, Cylinder, Cone, Plane }

/// <summary>The view of the scene; the object tagged "MainCamera" is the one drawn.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public Rgba background = new(135, 190, 235);
}

/// <summary>
/// Holds UI controls, laid out top to bottom in file order. A "screen" canvas is the phone-style
/// column of a 2D scene; a "world" canvas is a panel standing in the 3D scene at its transform.
/// </summary>
public sealed class Canvas : Component
{
    public string space = "screen";
    /// <summary>Width and height in UI units; a world canvas maps them onto <see cref="worldWidth"/> metres.</summary>
    public float width = 420;
    public float height = 720;
    public float worldWidth = 2f;
    public Rgba background = new(245, 246, 250);
    public float padding = 16;
    public float spacing = 10;
}

/// <summary>Lays its child controls side by side inside a canvas column.</summary>
public sealed class Row : Control
{
    public float spacing = 8;
    /// <summary>Above 0: that many equal slots, one a child in order; a hidden child keeps its slot empty (a calendar week).</summary>
    public int columns;
}
