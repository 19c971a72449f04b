namespace LittleBaker.Platform.Content;

/// <summary>A checked screen file, ready to build its objects into an engine any number of times.</summary>
public sealed class ScreenFile
{
    internal ScreenFile(int index, string path, ScreenModel model)
    {
        Index = index;
        FilePath = path;
        Model = model;
    }

    public int Index { get; }
    public string FilePath { get; }
    internal ScreenModel Model { get; }

    /// <summary>Every object name of the file, children included (for content checks).</summary>
    public IEnumerable<string> ObjectNames
    {
        get
        {
            foreach (var o in Model.AllObjects) yield return o.Name;
        }
    }

    /// <summary>Each behaviour of the file with its type and the object it sits on.</summary>
    public IEnumerable<(string ObjectName, Type Type)> Behaviours
    {
        get
        {
            foreach (var o in Model.AllObjects)
            foreach (var b in o.Behaviours)
                yield return (o.Name, b.Type);
        }
    }

    public void Build(Scene.Engine engine) => ScreenBuilder.Build(this, engine);

    /// <summary>Builds the screen as it looks for one look variant: the file's "variants" swaps
    /// for that number, if it has any, replace the pictures they name.</summary>
    public void Build(Scene.Engine engine, int variant) => ScreenBuilder.Build(this, engine, variant);

    /// <summary>The swaps of one look variant (art shown → art shown instead); empty when the file has none.</summary>
    public IReadOnlyDictionary<string, string> ArtSwaps(int variant) =>
        Model.ArtByVariant.TryGetValue(variant, out var m) ? m : new Dictionary<string, string>();
}
