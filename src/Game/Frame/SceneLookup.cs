using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Frame;

/// <summary>Lookups that end the handler when the object is missing, as the game's rules ask.</summary>
public static class SceneLookup
{
    /// <summary>The value, or the end of the handler when it is missing.</summary>
    public static T Require<T>(this T? value, string what) where T : class =>
        value ?? throw new MissingObjectException(what);

    public static T OrStop<T>(this T? value, string what) where T : class => value.Require(what);

    /// <summary>Gives the object a behaviour of this type unless it already carries one.</summary>
    public static T Give<T>(this SceneObject o) where T : Behaviour, new() => o.GetBehaviour<T>() ?? o.AddBehaviour<T>();

    /// <summary>Takes the object's behaviour of this type, if it has one.</summary>
    public static void Take<T>(this SceneObject o) where T : Behaviour => o.RemoveBehaviour(o.GetBehaviour<T>());

    /// <summary>Switches the object's behaviour of this type on or off.</summary>
    public static void Switch<T>(this SceneObject o, bool on) where T : Behaviour =>
        (o.GetBehaviour<T>() ?? throw new MissingObjectException($"{typeof(T).Name} on {o.Name}")).Enabled = on;

    // These run every frame in drags and fades: the message is made only when something is missing.
    public static SoundSource SoundOf(this SceneObject o) => o.Sound ?? throw new MissingObjectException($"sound of {o.Name}");
    public static ParticleEmitter ParticlesOf(this SceneObject o) => o.Particles ?? throw new MissingObjectException($"particles of {o.Name}");
    public static Sprite SpriteOf(this SceneObject o) => o.Sprite ?? throw new MissingObjectException($"sprite of {o.Name}");
    public static Animator AnimatorOf(this SceneObject o) => o.Animator ?? throw new MissingObjectException($"animator of {o.Name}");
}
