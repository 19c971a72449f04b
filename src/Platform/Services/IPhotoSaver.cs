using System.Runtime.CompilerServices;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Services;

/// <summary>Keeps a picture of the game's view for the player: the desktop saves it as a PNG in the
/// user's pictures folder. A host that has one attaches it to its engine; headless runs have none.</summary>
public interface IPhotoSaver
{
    /// <summary>Asks for a picture of the view as it is next drawn, without the given objects.</summary>
    PhotoJob Take(IReadOnlyList<SceneObject> leaveOut);

    /// <summary>The folder the pictures go to, when the saver can say; the privacy notice names it.</summary>
    string? Folder => null;

    private static readonly ConditionalWeakTable<Engine, IPhotoSaver> Savers = new();

    public static void Attach(Engine engine, IPhotoSaver saver) => Savers.AddOrUpdate(engine, saver);

    public static IPhotoSaver? For(Engine engine) => Savers.TryGetValue(engine, out var saver) ? saver : null;
}
