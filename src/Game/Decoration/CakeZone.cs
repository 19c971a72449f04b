namespace LittleBaker.Game.Decoration;

/// <summary>The open world rectangle over the cake as it is drawn, from the plate's rim and the
/// base band up past the cream's top, side to side: cream spread, base laid and toppings dropped
/// anywhere on it count. A point on an edge is outside.</summary>
internal static class CakeZone
{
    public const float Left = -1.55f, Right = 1.55f, Bottom = -1.85f, Top = 1f;
    // A topping let go here lands: the cake's picture and the room above it where the tall
    // toppings stand.
    private const float DropLeft = -1.75f, DropRight = 1.75f, DropBottom = -1.95f, DropTop = 2f;

    public static bool Contains(Vector3 p) => p.X > Left && p.X < Right && p.Y > Bottom && p.Y < Top;

    public static bool TakesDrop(Vector3 p) => p.X > DropLeft && p.X < DropRight && p.Y > DropBottom && p.Y < DropTop;
}
