using LittleBaker.Desktop.Drawing;

namespace LittleBaker.Desktop.Tests.Drawing;

public class DrawOrderTests
{
    [Fact]
    public void Sorting_order_then_nearer_z_then_creation_order_decide_who_is_on_top()
    {
        DrawItem Item(int order, float z, int seq) => new(order, z, seq, DrawKind.Sprite, seq);
        var items = new List<DrawItem>
        {
            Item(5, 0, 0),    // highest order: last, whatever its z
            Item(0, -2, 1),   // nearer than the others of order 0
            Item(0, 3, 2),    // farthest of order 0: first
            Item(0, 0, 3),
            Item(0, 0, 4),    // same order and z: creation order
            Item(-1, -9, 5),  // lowest order: first of all
        };
        items.Sort(DrawOrder.Instance);
        Assert.Equal([5, 2, 3, 4, 1, 0], items.Select(i => i.Sequence));
    }
}
