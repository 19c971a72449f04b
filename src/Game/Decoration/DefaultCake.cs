using LittleBaker.Game.Frame;

namespace LittleBaker.Game.Decoration;

/// <summary>Screens 9 and 10 show the cake the child decorated on screen 8, which carries it on.
/// Started on its own (a script, --screen) such a screen gets screen 8's plain cake in the chosen
/// look instead, where the carry would have left it, so it plays as it does after decorating.</summary>
public static class DefaultCake
{
    private const string Name = "cake";
    private static readonly Vector3 OnDecorate = new(0f, -0.45f, 0f);
    // Where serving leaves the cake for the finale to slide in.
    private static readonly Vector3 LeftForFinale = new(-10f, 2.721661f, 0f);

    /// <summary>Before <see cref="Engine.Start"/>: adds the cake when <paramref name="screen"/> needs one and none is carried.</summary>
    public static void PlaceFor(Engine engine, int screen)
    {
        if (screen is not (9 or 10) || engine.Find(Name) != null) return;
        var cake = engine.CreateObject(Name);
        var art = GameManager.Instance.cake == 2 ? "deco-cake-berry" : "deco-cake";
        cake.Sprite = new Sprite { Art = art, Size = new Vector2(3.5f, 3f), SortingOrder = 10 };
        cake.LocalPosition = screen == 10 ? LeftForFinale : OnDecorate;
        // Marked as screen 8 marks its own, so it dances and shines while serving hands over.
        cake.AddBehaviour<Celebrates>();
        engine.MakePersistent(cake);
    }
}
