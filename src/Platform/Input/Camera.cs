using System.Numerics;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Input;

/// <summary>An orthographic camera looking along +z. Screen points are in pixels of the design view
/// (origin top-left, y down); the depth of a screen point never changes its world x and y.</summary>
public sealed class Camera
{
    private Vector3 position = new(0, 0, -10);

    public static readonly Vector2 DesignSize = new(1280, 720);

    internal SceneObject? Owner;
    public float HalfHeight { get; set; } = 4f;
    public float Aspect { get; set; } = 16f / 9f;
    public Vector2 ScreenSize { get; set; } = DesignSize;

    /// <summary>The camera's centre; an owned camera sits at its object.</summary>
    public Vector3 Position
    {
        get => Owner?.Position ?? position;
        set
        {
            if (Owner != null) Owner.Position = value;
            else position = value;
        }
    }

    public float HalfWidth => HalfHeight * Aspect;

    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var c = Position;
        float x = c.X + (screen.X / ScreenSize.X - 0.5f) * 2f * HalfWidth;
        float y = c.Y + (0.5f - screen.Y / ScreenSize.Y) * 2f * HalfHeight;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Position;
        float sx = ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * ScreenSize.X;
        float sy = (0.5f - (world.Y - c.Y) / (2f * HalfHeight)) * ScreenSize.Y;
        return new Vector2(sx, sy);
    }

    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorld(new Vector3(screen, 0)), Vector3.UnitZ);
}
