using System.Numerics;
using System.Runtime.CompilerServices;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Input;

/// <summary>What the game tells the key and pad pointer about the scene under it. The game attaches
/// one to its engine; an engine without one gets no pull and a plain finger.</summary>
public interface IPointerGuide
{
    /// <summary>The design-screen point the pointer is gently drawn to: the thing to use next while
    /// the finger is up, the place to take it to while it is down; null for none.</summary>
    Vector2? PullTarget(Vector2 pointer, bool fingerDown);

    /// <summary>A press here picks up something that is carried (not a button): the sticky finger
    /// keeps hold of it until the next press.</summary>
    bool CanCarry(Vector2 pointer);

    /// <summary>What the finger went down on is still being carried: false once the game has taken
    /// it (dropped on its target, put away), so a sticky finger lets go by itself.</summary>
    bool StillCarried();

    private static readonly ConditionalWeakTable<Engine, IPointerGuide> Guides = new();

    public static void Attach(Engine engine, IPointerGuide guide) => Guides.AddOrUpdate(engine, guide);

    public static IPointerGuide? For(Engine engine) => Guides.TryGetValue(engine, out var guide) ? guide : null;
}
