using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Baking;

/// <summary>What the bowl target and the pouring target do with anything that enters them.</summary>
internal static class DropTarget
{
    /// <summary>Logs the entry, takes the entering object's drag behaviour and sets it down at
    /// <paramref name="place"/>; returns the object so the target can see what it caught.</summary>
    public static SceneObject Catch(Behaviour target, Collider other, Vector3 place)
    {
        var entering = other.Owner;
        target.Log(LogLines.Trigger(target.Owner.Name));
        target.Log(LogLines.Trigger(entering.Name));
        // Taken before the finger is lifted, so the drop is not undone by the release.
        entering.Take<Drag>();
        entering.LocalPosition = place;
        return entering;
    }
}
