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
}
