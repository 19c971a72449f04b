using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Tests.QuickHands;

/// <summary>One finger on the shipped screens, in world points: down, slide, up, tap.</summary>
public sealed class Finger(Engine e)
{
    public void Down(Vector3 world)
    {
        e.Input.PressAt(e.MainCamera.WorldToScreen(world));
        e.Step();
    }

    /// <summary>Slides the held finger there in even steps, one a frame.</summary>
    public void Slide(Vector3 world, int frames = 10)
    {
        var from = e.Input.PointerPosition;
        var to = e.MainCamera.WorldToScreen(world);
        for (int i = 1; i <= frames; i++)
        {
            e.Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            e.Step();
        }
    }

    public void Up(int after = 30)
    {
        e.Input.Release();
        e.StepFrames(after);
    }

    public void Tap(Vector3 world, int after = 2)
    {
        Down(world);
        Up(after);
    }
}
