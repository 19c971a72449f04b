/*
 * Tests how Letterbox fits the design view into a window and maps points between the two. Fit
 * gives a scale, an offset and a view size; WindowToDesign and DesignToWindow use them, and Camera
 * carries design points on into the world and back.
 */
using LittleBaker.Desktop.Drawing;
using LittleBaker.Platform.Input;

namespace LittleBaker.Desktop.Tests.Drawing;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1)]
    [InlineData(1920, 1080, 0, 0, 1.5)]
    [InlineData(1000, 1000, 0, 218, 0.78125)]   // bars above and below
    [InlineData(2000, 720, 360, 0, 1)]          // bars left and right
    [InlineData(641, 360, 0, 0, 0.5)]           // a spare pixel column goes to the bars, floored
    public void The_view_is_the_largest_16_by_9_box_centred_in_the_window(int w, int h, float ox, float oy, float scale)
    {
        // For 1000 by 1000 the width decides: 1000 / 1280 = 0.78125, the view is 562.5 high, and
        // half of the spare 437.5 is 218.75, floored to 218.
        var box = Letterbox.Fit(w, h, Camera.DesignSize);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(new Vector2(ox, oy), box.Offset);
        Assert.True(box.ViewSize.X <= w + 1e-3 && box.ViewSize.Y <= h + 1e-3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    [InlineData(333, 777)]
    public void The_pointer_at_the_view_corners_maps_to_the_world_corners_and_back(int w, int h)
    {
        var box = Letterbox.Fit(w, h, Camera.DesignSize);
        var camera = new Camera();
        var topLeft = box.Offset;
        var bottomRight = box.Offset + box.ViewSize;

        // Window y grows downward and world y upward, so the top left corner lands on minus half
        // the width and plus half the height.
        var worldTopLeft = camera.ScreenToWorld(new Vector3(box.WindowToDesign(topLeft), 0));
        var worldBottomRight = camera.ScreenToWorld(new Vector3(box.WindowToDesign(bottomRight), 0));
        Assert.Equal(-camera.HalfWidth, worldTopLeft.X, 3);
        Assert.Equal(camera.HalfHeight, worldTopLeft.Y, 3);
        Assert.Equal(camera.HalfWidth, worldBottomRight.X, 3);
        Assert.Equal(-camera.HalfHeight, worldBottomRight.Y, 3);

        var back = box.DesignToWindow(camera.WorldToScreen(worldBottomRight));
        Assert.Equal(bottomRight.X, back.X, 2);
        Assert.Equal(bottomRight.Y, back.Y, 2);
    }

    [Fact]
    public void A_pointer_on_a_bar_lies_outside_the_design_view()
    {
        var box = Letterbox.Fit(1000, 1000, Camera.DesignSize);
        var p = box.WindowToDesign(new Vector2(500, 10));
        // The bar above is 218 px high, so y is (10 - 218) / 0.78125, about -266, while x is 500 /
        // 0.78125 = 640.
        Assert.True(p.Y < 0);
        Assert.Equal(640, p.X, 3);
    }

    [Fact]
    public void A_collapsed_window_still_maps_to_finite_points()
    {
        // A plain fit of an empty window would have scale 0, and dividing by it gives NaN or
        // infinity.
        var box = Letterbox.Fit(0, 0, Camera.DesignSize);
        var p = box.WindowToDesign(Vector2.Zero);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
