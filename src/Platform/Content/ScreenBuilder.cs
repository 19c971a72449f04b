/*
 * Turns a checked screen model into live engine objects. Build sets the camera and background,
 * then walks the roots through Create, which fills a map from each model object to its scene
 * object. The later passes share that map: picture swaps, behaviours and field values look objects
 * up in it.
 */
using System.Reflection;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Content;

/// <summary>Creates a checked screen's objects: first every object with its parts, then the
/// behaviours, then their fields, so that references can point anywhere in the file.</summary>
internal static class ScreenBuilder
{
    public static void Build(ScreenFile file, Engine engine, int variant = 0)
    {
        var model = file.Model;
        model.ArtByVariant.TryGetValue(variant, out var swaps);
        engine.MainCamera.Position = new System.Numerics.Vector3(model.CameraCentre, -10);
        engine.MainCamera.HalfHeight = model.CameraHalfHeight;
        if (model.Background is { } bg) engine.Background = bg;

        var made = new Dictionary<ObjectModel, SceneObject>();
        foreach (var root in model.Roots) Create(root, null, engine, made);
        // Swaps need the sprites that the parts have just added, and they run before any behaviour
        // exists.
        if (swaps != null)
            foreach (var so in made.Values) VariantArt.Apply(so, swaps);

        var behaviours = new List<(BehaviourModel Model, Behaviour Instance)>();
        foreach (var o in model.AllObjects)
        {
            var so = made[o];
            foreach (var b in o.Behaviours)
            {
                var instance = (Behaviour)Activator.CreateInstance(b.Type)!;
                instance.Enabled = b.Enabled;
                so.AddBehaviour(instance);
                behaviours.Add((b, instance));
            }
        }

        SceneObject ObjectOf(ObjectModel s) => made[s];
        foreach (var (b, instance) in behaviours)
        foreach (var f in b.Fields)
        {
            // The factory runs anew on each build, so a reference resolves to the object made in
            // this build. Behaviours are all attached by now, which lets a field point at one that
            // sits later in the file.
            var value = f.Value(ObjectOf);
            if (f.Member is FieldInfo fi) fi.SetValue(instance, value);
            else ((PropertyInfo)f.Member).SetValue(instance, value);
        }
    }

    private static void Create(ObjectModel s, SceneObject? parent, Engine engine, Dictionary<ObjectModel, SceneObject> made)
    {
        var o = engine.CreateObject(s.Name, parent);
        o.Tag = s.Tag;
        o.SetActive(s.Active);
        o.LocalPosition = s.Position;
        o.LocalEulerAngles = s.Rotation;
        o.LocalScale = s.Scale;
        foreach (var part in s.Parts) part(o);
        made[s] = o;
        foreach (var c in s.Children) Create(c, o, engine, made);
    }
}
