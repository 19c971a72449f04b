namespace LittleBaker.Game.Frame;

/// <summary>
/// Keeps a thing in view that the screen's rules send away: once <see cref="of"/> has been shown,
/// <see cref="shows"/> (a still picture of it, inactive until then) is shown too and stays. The
/// rules go on moving <see cref="of"/>, which draws nothing of its own; nothing they read changes.
/// </summary>
public sealed class StandsIn : Behaviour
{
    /// <summary>What the rules show and then move.</summary>
    public SceneObject? of;
    /// <summary>What the child sees instead, where it is put in the content.</summary>
    public SceneObject? shows;

    protected override void OnUpdate(float deltaTime)
    {
        if (of == null || shows == null || shows.ActiveSelf || !of.ActiveInHierarchy) return;
        shows.SetActive(true);
        // It has just come into view: its own emitters start now, not when the screen was built.
        StartEmitters(shows);
    }

    private static void StartEmitters(SceneObject o)
    {
        if (o.Particles is { PlayOnCreate: true } p) p.Play();
        for (int i = 0; i < o.Children.Count; i++) StartEmitters(o.Children[i]);
    }
}
