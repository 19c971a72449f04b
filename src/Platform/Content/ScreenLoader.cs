/*
 * Reads screen JSON files into models that ScreenBuilder can build, collecting problems in a list
 * instead of stopping at the first. LoadAll reads a folder in parallel and merges the results in
 * file order; each file goes through Load, Parse and a Context that walks the JSON. Parts and
 * field values are stored as delegates that run at build time, after the JSON document is gone.
 * Contexts of a file and its includes share one set of pending references, names and calls.
 * Objects and includes must be read before variants, and references are resolved last, since each
 * step needs what the earlier ones gathered.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Physics;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Tweening;

namespace LittleBaker.Platform.Content;

/// <summary>Reads and checks screen files. Every problem of a file is collected and reported
/// together; a file with any problem is never built.</summary>
public sealed class ScreenLoader
{
    /// <summary>
    /// MaxDepth keeps its default of 64, so deeper nesting fails here as malformed JSON before the
    /// recursive walks over objects and children meet it.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Keys are compared by exact case. A key newly read in Load or Object must be added to the
    /// matching set as well, or CheckKeys reports it as unknown and the file fails.
    /// </summary>
    private static readonly HashSet<string> ScreenKeys = new() { "screen", "camera", "background", "include", "objects", "variants" };
    private static readonly HashSet<string> ObjectKeys = new()
    {
        "name", "id", "tag", "active", "position", "rotation", "scale", "sprite", "text", "sound", "particles",
        "animator", "collider", "mesh", "meshCollider", "camera", "behaviours", "children",
    };

    /// <summary>
    /// LoadAll uses this one catalog from several threads at once, so the delegates set on it
    /// (ArtProblem, ArtExists, ClipExists) must bear being called side by side.
    /// </summary>
    private readonly ContentCatalog catalog;

    // Measured on the shipped content (11 files) on a busy machine: 3-4 threads read it as fast as 15
    // with about 80 ms less processor time.
    private const int SideBySide = 4;

    public ScreenLoader(ContentCatalog catalog) => this.catalog = catalog;

    /// <summary>Loads every screen file of a folder and checks that each index in
    /// <paramref name="required"/> has exactly one file. <paramref name="read"/> hears each file
    /// read without a problem of its own as soon as it is, on the thread that read it (the whole
    /// folder may still fail); it must not throw.</summary>
    public IReadOnlyList<ScreenFile> LoadAll(string screensDirectory, IEnumerable<int> required, Action<ScreenFile>? read = null)
    {
        var errors = new List<ContentError>();
        var files = new List<ScreenFile>();
        var byIndex = new Dictionary<int, string>();
        string[] paths;
        try
        {
            // The search does not go into subfolders. A JSON file in the folder itself is read as
            // a screen and needs a screen number, so a file meant purely as an include belongs in
            // a subfolder.
            paths = Directory.GetFiles(screensDirectory, "*.json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException([new ContentError(screensDirectory, "$", "the screens folder cannot be read: " + ex.Message)]);
        }
        // The order in which a folder is listed is not guaranteed. Sorting by ordinal value makes
        // the order of the errors, and the choice of which of two clashing files counts as the
        // first, the same on each run.
        var ordered = paths.Order(StringComparer.Ordinal).ToArray();
        // The files are read side by side (most of a first reading is the runtime's first use of this
        // code, paid per thread in parallel); their problems are then reported in file order as before.
        // A few at a time: beyond that the threads mostly wait on each other for that first use, and
        // burn processor time the window's opening wants.
        var outside = new string?[ordered.Length];
        // One slot per file: each iteration writes its own index and no other, so these arrays
        // need no lock. The shared errors, files and byIndex are touched by the calling thread
        // after the loop has ended.
        var loaded = new ScreenFile?[ordered.Length];
        var fileErrors = new List<ContentError>[ordered.Length];
        var thrown = new System.Runtime.ExceptionServices.ExceptionDispatchInfo?[ordered.Length];
        Parallel.For(0, ordered.Length, new ParallelOptions { MaxDegreeOfParallelism = SideBySide }, i =>
        {
            fileErrors[i] = new List<ContentError>();
            try
            {
                outside[i] = LeadsOutside(ordered[i], screensDirectory);
                if (outside[i] == null) loaded[i] = Load(ordered[i], screensDirectory, fileErrors[i]);
                // The listener hears a file before the folder-wide checks below, so it can be told
                // of two files with the same screen number, or of a file whose folder is then
                // refused.
                if (loaded[i] is { } file && fileErrors[i].Count == 0) read?.Invoke(file);
            }
            catch (Exception ex)
            {
                // Held per file so that one failure does not cut the others short, and so that the
                // caller gets the exception itself with its stack, not the AggregateException that
                // Parallel.For would wrap it in.
                thrown[i] = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex);
            }
        });
        // Single-threaded merge in sorted order. For each file the order matters: a thrown
        // exception ends the whole load, a file outside the folder has no result, and then its own
        // errors are added before its model is looked at.
        for (int i = 0; i < ordered.Length; i++)
        {
            var path = ordered[i];
            // Whatever a file's reading threw comes out as it did when the files were read in turn.
            thrown[i]?.Throw();
            if (outside[i] is { } real)
            {
                errors.Add(new ContentError(Path.GetFileName(path), "$", $"the file leads outside the content folder (to {real})"));
                continue;
            }
            errors.AddRange(fileErrors[i]);
            var result = loaded[i];
            if (result == null) continue;
            // The first file in sorted order keeps the number. With 03-a.json and 03-b.json both
            // giving screen 3, the second is reported and its model is left out.
            if (byIndex.TryGetValue(result.Index, out var other))
            {
                errors.Add(new ContentError(Path.GetFileName(path), "$.screen", $"screen {result.Index} is also defined by {other}"));
                continue;
            }
            byIndex[result.Index] = Path.GetFileName(path);
            files.Add(result);
        }
        // A file that is there but failed has said so; it is not also a missing screen.
        var failed = new HashSet<int>();
        // This holds the number of each file present, whether it loaded or not. Those that loaded
        // are already in byIndex, so the two tests below leave just the numbers for which no file
        // name exists.
        foreach (var path in paths)
            if (FileIndex(Path.GetFileName(path), out var n)) failed.Add(n);
        foreach (var index in required)
            if (!byIndex.ContainsKey(index) && !failed.Contains(index))
                errors.Add(new ContentError(screensDirectory, "$", $"no file for screen {index} (expected {index:00}-name.json)"));
        // All or nothing: one problem anywhere in the folder means that no file is returned, and
        // the exception carries the full list.
        if (errors.Count > 0) throw new ContentException(errors);
        return files;
    }

    /// <summary>Loads one screen file; includes are looked up under <paramref name="screensDirectory"/>
    /// (the file's own folder when null).</summary>
    public ScreenFile Load(string path, string? screensDirectory = null)
    {
        var errors = new List<ContentError>();
        // The inner Load gives null exactly when it added an error, so either a whole file comes
        // back or the exception has at least one entry.
        var file = Load(path, screensDirectory ?? Path.GetDirectoryName(Path.GetFullPath(path))!, errors);
        if (errors.Count > 0 || file == null) throw new ContentException(errors);
        return file;
    }

    private ScreenFile? Load(string path, string screensDirectory, List<ContentError> errors)
    {
        // The caller's list may already hold entries, so success is judged by whether it grew
        // during this call, not by whether it is empty.
        int before = errors.Count;
        var name = Path.GetFileName(path);
        var ctx = new Context(name, errors, catalog);
        // The document is disposed when this method returns, long before a build. Each value that
        // a part or field delegate needs must therefore be converted while reading; a delegate
        // that kept a JsonElement would fail when the screen is built.
        using var doc = Parse(path, name, errors);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            ctx.Error("$", "the file must hold a JSON object");
            return null;
        }
        ctx.CheckKeys(root, "$", ScreenKeys);

        var model = new ScreenModel();
        // The kind is tested first because TryGetInt32 throws on anything but a number. A value
        // such as 3.5 is a number but no Int32, and falls to the error below.
        if (root.TryGetProperty("screen", out var screen) && screen.ValueKind == JsonValueKind.Number && screen.TryGetInt32(out var index))
        {
            model.Index = index;
            // Number and name must agree: screen 3 in 03-oven.json passes, since FileIndex reads 3
            // from the name, while screen 4 there is reported. LoadAll relies on the name when it
            // decides whether a required screen is missing.
            if (!FileIndex(name, out var fromName) || fromName != index)
                ctx.Error("$.screen", $"screen {index} does not match the file name (expected {index:00}-name.json)");
        }
        else ctx.Error("$.screen", "a whole number is required");

        if (root.TryGetProperty("camera", out var cam))
        {
            if (cam.ValueKind != JsonValueKind.Object) ctx.Error("$.camera", "an object is required");
            else
            {
                ctx.CheckKeys(cam, "$.camera", new HashSet<string> { "x", "y", "halfHeight" });
                // A key that is left out falls back to 0, 0 and a half height of 4. Without a
                // camera object these lines are skipped and the model keeps the values it was
                // created with.
                model.CameraCentre = new Vector2(ctx.Float(cam, "x", "$.camera", 0), ctx.Float(cam, "y", "$.camera", 0));
                model.CameraHalfHeight = ctx.Float(cam, "halfHeight", "$.camera", 4);
                if (model.CameraHalfHeight <= 0) ctx.Error("$.camera.halfHeight", "must be above 0");
            }
        }
        if (root.TryGetProperty("background", out var bg)) model.Background = ctx.Colour(bg, "$.background");

        // The file's own objects come before those of its includes in the model, so when both use
        // the same id it is the included object that is reported as the duplicate.
        if (root.TryGetProperty("objects", out var objects)) ctx.Objects(objects, "$.objects", null, model);
        else ctx.Error("$.objects", "an array of objects is required");

        if (root.TryGetProperty("include", out var includes))
        {
            if (includes.ValueKind != JsonValueKind.Array) ctx.Error("$.include", "an array of file names is required");
            else
            {
                int i = 0;
                foreach (var inc in includes.EnumerateArray())
                {
                    // The index moves on for a bad entry too, so the path in an error matches the
                    // entry's place in the JSON array.
                    var at = $"$.include[{i++}]";
                    if (inc.ValueKind != JsonValueKind.String) { ctx.Error(at, "a file name is required"); continue; }
                    LoadInclude(inc.GetString()!, at, screensDirectory, ctx, model);
                }
            }
        }

        // This must follow the objects and the includes: a swap is accepted only for art recorded
        // in UsedArt, and that set is complete just now.
        if (root.TryGetProperty("variants", out var variants)) ctx.Variants(variants, "$.variants", model);

        // Done once for the main file and its includes together, so a reference can go from either
        // to the other and can point at objects further down.
        ctx.ResolveReferences(model);
        if (errors.Count > before) return null;
        return new ScreenFile(model.Index, path, model);
    }

    /// <summary>
    /// Adds the objects of another file to the same model, as if they stood in the main one.
    /// Includes go one level deep: an included file may hold nothing but "objects", so an "include"
    /// inside it is an unknown key and no cycle can arise.
    /// </summary>
    private void LoadInclude(string relative, string at, string screensDirectory, Context ctx, ScreenModel model)
    {
        // Includes stay inside the screens folder: a content file never reaches elsewhere.
        var baseDir = Path.GetFullPath(screensDirectory);
        var full = Path.GetFullPath(Path.Combine(baseDir, relative));
        // GetFullPath has already folded away any "..": with a base of /c/screens, "../art/a.json"
        // becomes /c/art/a.json and fails the prefix test. The separator at the end of the prefix
        // keeps out a sibling such as /c/screens-old. An absolute path is refused even when it
        // points inside the folder.
        if (!full.StartsWith(baseDir + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            ctx.Error(at, $"include \"{relative}\" must be a path inside the screens folder");
            return;
        }
        if (!File.Exists(full))
        {
            ctx.Error(at, $"include \"{relative}\" does not exist");
            return;
        }
        // The prefix test above compares spellings and does not see links; this one compares where
        // the file really lies.
        if (LeadsOutside(full, screensDirectory) is { } real)
        {
            ctx.Error(at, $"include \"{relative}\" leads outside the content folder (to {real})");
            return;
        }
        // Errors found in the include carry its own relative name, with forward slashes, while
        // going into the same list as those of the main file.
        var incCtx = ctx.ForFile(relative.Replace('\\', '/'));
        using var doc = Parse(full, incCtx.File, ctx.Errors);
        if (doc == null) return;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) { incCtx.Error("$", "the file must hold a JSON object"); return; }
        incCtx.CheckKeys(root, "$", new HashSet<string> { "objects" });
        if (root.TryGetProperty("objects", out var objects)) incCtx.Objects(objects, "$.objects", null, model);
        else incCtx.Error("$.objects", "an array of objects is required");
    }

    /// <summary>Where a file really is when a link takes it outside the content folder (the
    /// screens folder's parent), else null.</summary>
    private static string? LeadsOutside(string path, string screensDirectory)
    {
        // The allowed root is the parent of the screens folder: for /game/content/screens it is
        // /game/content, so a link to /game/content/shared/a.json is accepted and one to
        // /tmp/a.json is returned as outside. Root and file are both resolved, so a content folder
        // that is itself reached through a link still matches its files. The slash added to the
        // root stops /game/content2 from passing as /game/content.
        var root = Path.GetDirectoryName(Path.GetFullPath(screensDirectory).TrimEnd('/')) ?? screensDirectory;
        var realRoot = ArtFiles.RealPath(root) ?? root;
        var real = ArtFiles.RealPath(path);
        if (real == null) return null;
        return real.StartsWith(realRoot.TrimEnd('/') + "/", StringComparison.Ordinal) ? null : real;
    }

    /// <summary>
    /// Gives a document that the caller must dispose, or null after adding at least one error.
    /// Unusable files, bad UTF-8, malformed JSON and repeated keys are caught here, so the code
    /// that walks the elements need not think of them.
    /// </summary>
    private static JsonDocument? Parse(string path, string name, List<ContentError> errors)
    {
        string text;
        try
        {
            text = ContentFile.Utf8Text(ContentFile.Read(path));
        }
        catch (ContentFileException ex)
        {
            errors.Add(new ContentError(name, "$", ex.Reason));
            return null;
        }
        catch (InvalidTextException ex)
        {
            errors.Add(new ContentError(name, $"line {ex.Line}, column {ex.Column}", ex.Problem));
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "$";
            errors.Add(new ContentError(name, where, "malformed JSON: " + JsonChecks.Reason(ex)));
            return null;
        }
        int before = errors.Count;
        // A repeated key rejects the whole file, because a lookup by name would see one of the two
        // values and drop the other unseen. The document is then disposed here, as the caller gets
        // nothing to dispose.
        JsonChecks.DuplicateKeys(doc.RootElement, "$", (at, message) => errors.Add(new ContentError(name, at, message)));
        if (errors.Count == before) return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>
    /// Reads the number before the first dash: "07-oven.json" gives 7. A name without a dash, or
    /// one that starts with it, gives false, and NumberStyles.None turns away signs and spaces. The
    /// index has meaning only when the result is true.
    /// </summary>
    public static bool FileIndex(string fileName, out int index)
    {
        index = -1;
        int dash = fileName.IndexOf('-');
        return dash > 0 && int.TryParse(fileName.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>Walks the JSON of one file, collecting errors and building models.</summary>
    private sealed class Context
    {
        /// <summary>
        /// References met so far, waiting until all objects are known. Bind hands the found object
        /// to the value factory that is waiting for it. ResolveReferences works through the list
        /// and empties it.
        /// </summary>
        private readonly List<(ObjectModel Owner, string At, string File, string Reference, Type Wanted, Action<ObjectModel> Bind)> references;
        /// <summary>
        /// Plain object names used by spreads and animation events. At least one object of the
        /// screen must bear each name; several may.
        /// </summary>
        private readonly List<(string Name, string At, string File)> targetNames;
        // Calls by name the content sets up: checked against the target's methods once every object is known.
        private List<(ObjectModel Owner, string? Reference, string? TargetName, string Method, bool WithNumber, string At, string File)> calls = new();

        /// <summary>
        /// A top-level file starts with lists of its own, so files read in parallel share no
        /// context state.
        /// </summary>
        public Context(string file, List<ContentError> errors, ContentCatalog catalog)
            : this(file, errors, catalog, new(), new(), new()) { }

        private Context(string file, List<ContentError> errors, ContentCatalog catalog,
            List<(ObjectModel, string, string, string, Type, Action<ObjectModel>)> refs, List<(string, string, string)> targets,
            HashSet<string> usedArt)
        {
            File = file;
            Errors = errors;
            Catalog = catalog;
            references = refs;
            targetNames = targets;
            UsedArt = usedArt;
        }

        /// <summary>Every art name the file's objects (and its includes') refer to.</summary>
        public HashSet<string> UsedArt { get; }

        public string File { get; }
        public List<ContentError> Errors { get; }
        public ContentCatalog Catalog { get; }

        /// <summary>
        /// A context for an include differs in the file name used for errors; the lists and the art
        /// set are the same instances. The calls list is not a constructor argument and has to be
        /// handed over here, or calls found in an include would sit in a list that CheckCalls does
        /// not look at.
        /// </summary>
        public Context ForFile(string file) => new(file, Errors, Catalog, references, targetNames, UsedArt) { calls = calls };

        /// <summary>
        /// Records and returns, without throwing. Callers carry on with a fallback value so that
        /// one run shows as many problems as possible; Load then refuses the file because the list
        /// has grown.
        /// </summary>
        public void Error(string at, string message) => Errors.Add(new ContentError(File, at, message));

        /// <summary>
        /// The element must already be known to be an object, as EnumerateObject throws on other
        /// kinds.
        /// </summary>
        public void CheckKeys(JsonElement e, string at, HashSet<string> allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (!allowed.Contains(p.Name)) Error($"{at}.{p.Name}", $"unknown key \"{p.Name}\"");
        }

        // ---- objects ----

        public void Objects(JsonElement array, string at, ObjectModel? parent, ScreenModel model)
        {
            // Serves both the top-level array and "children". An entry that is no object is
            // reported and skipped, and its neighbours are still read under their true index.
            if (array.ValueKind != JsonValueKind.Array) { Error(at, "an array of objects is required"); return; }
            int i = 0;
            foreach (var e in array.EnumerateArray())
            {
                var here = $"{at}[{i++}]";
                var o = Object(e, here, parent, model);
                if (o == null) continue;
                if (parent == null) model.Roots.Add(o);
                else parent.Children.Add(o);
            }
        }

        /// <summary>
        /// Null comes back only for an entry that is not an object. With any other problem the
        /// model is kept, so that its parts and children are checked in the same run.
        /// </summary>
        private ObjectModel? Object(JsonElement e, string at, ObjectModel? parent, ScreenModel model)
        {
            if (e.ValueKind != JsonValueKind.Object) { Error(at, "an object is required"); return null; }
            CheckKeys(e, at, ObjectKeys);
            var o = new ObjectModel { JsonPath = at, File = File };
            if (e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0)
                o.Name = name.GetString()!;
            else Error($"{at}.name", "a name is required");
            // Path is the chain of names from the root: a Bowl under Table is "Table/Bowl", which
            // a reference writes as "#Table/Bowl". It is built after the name is read and before
            // the children, who extend it.
            o.Path = parent == null ? o.Name : parent.Path + "/" + o.Name;
            if (e.TryGetProperty("id", out var id))
            {
                if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0) Error($"{at}.id", "a non-empty string is required");
                else
                {
                    o.Id = id.GetString();
                    // The object is not in AllObjects yet, so it cannot clash with itself.
                    // Included files fill the same model, which makes an id unique over the whole
                    // screen and not just within its file.
                    foreach (var other in model.AllObjects)
                        if (other.Id == o.Id) { Error($"{at}.id", $"duplicate id \"{o.Id}\" (also {other.File} {other.JsonPath})"); break; }
                }
            }
            if (e.TryGetProperty("tag", out var tag)) o.Tag = String(tag, $"{at}.tag") ?? o.Tag;
            if (e.TryGetProperty("active", out var active)) o.Active = Bool(active, $"{at}.active");
            if (e.TryGetProperty("position", out var pos)) o.Position = Vector(pos, $"{at}.position", 0f);
            // A plain number is a turn about z: 30 becomes (0, 0, 30). An array gives the angles
            // for x, y and, if present, z.
            if (e.TryGetProperty("rotation", out var rot))
                o.Rotation = rot.ValueKind == JsonValueKind.Number ? new Vector3(0, 0, Number(rot, $"{at}.rotation")) : Vector(rot, $"{at}.rotation", 0f);
            // A plain number scales all three axes, so 2 becomes (2, 2, 2). In an array a missing
            // z is 1, so that [2, 3] becomes (2, 3, 1) and does not flatten the object.
            if (e.TryGetProperty("scale", out var scale))
                o.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector3(Number(scale, $"{at}.scale")) : Vector(scale, $"{at}.scale", 1f);
            // Added before the children are read, so a parent stands ahead of its descendants.
            // ScreenBuilder creates behaviours in this order.
            model.AllObjects.Add(o);

            if (e.TryGetProperty("sprite", out var sprite)) SpritePart(sprite, $"{at}.sprite", o);
            if (e.TryGetProperty("text", out var text)) TextPartOf(text, $"{at}.text", o);
            if (e.TryGetProperty("sound", out var sound)) SoundPart(sound, $"{at}.sound", o);
            if (e.TryGetProperty("particles", out var particles)) ParticlesPart(particles, $"{at}.particles", o);
            if (e.TryGetProperty("animator", out var animator)) AnimatorPart(animator, $"{at}.animator", o);
            if (e.TryGetProperty("collider", out var collider)) ColliderPart(collider, $"{at}.collider", o);
            if (e.TryGetProperty("mesh", out var mesh)) MeshPart(mesh, $"{at}.mesh", o);
            // The delegate takes the mesh from the object when the screen is built. Parts run in
            // the order they were added, so the mesh part above has to come first; otherwise the
            // collider would take whatever the object held before it.
            if (e.TryGetProperty("meshCollider", out var mc) && Bool(mc, $"{at}.meshCollider"))
                o.Parts.Add(static so => so.MeshCollider = new MeshCollider { SharedMesh = so.Mesh });
            if (e.TryGetProperty("camera", out var camera))
            {
                if (camera.ValueKind != JsonValueKind.Object) Error($"{at}.camera", "an object is required");
                else
                {
                    CheckKeys(camera, $"{at}.camera", new HashSet<string> { "halfHeight" });
                    float hh = Float(camera, "halfHeight", $"{at}.camera", 4f);
                    o.HasCamera = true;
                    o.Parts.Add(so => so.Camera = new Camera { HalfHeight = hh });
                }
            }
            if (e.TryGetProperty("behaviours", out var behaviours)) Behaviours(behaviours, $"{at}.behaviours", o);
            if (e.TryGetProperty("children", out var children)) Objects(children, $"{at}.children", o, model);
            return o;
        }

        // ---- look variants ----

        private bool readingVariants;

        /// <summary>"variants": { "2": { "shown-art": "art-shown-instead" } }: the pictures a screen
        /// shows instead when it is built for look variant 2. Only art the file uses can be swapped,
        /// so a stale or misspelt entry is caught here rather than silently showing the wrong thing.</summary>
        public void Variants(JsonElement e, string at, ScreenModel model)
        {
            if (!IsObject(e, at)) return;
            // While this is set, ArtName checks names without recording them. Otherwise a
            // replacement picture would count as one the screen shows, and a later entry could
            // swap it although no object uses it.
            readingVariants = true;
            foreach (var v in e.EnumerateObject())
            {
                var here = $"{at}.{v.Name}";
                // "2" is accepted; "0", "-1" and "1.5" are not. Variant 0 is the default of
                // ScreenBuilder.Build, and as it cannot be defined here, that build shows the
                // pictures as the objects name them.
                if (!int.TryParse(v.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
                {
                    Error(here, "a variant is a whole number from 1");
                    continue;
                }
                if (!IsObject(v.Value, here)) continue;
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var swap in v.Value.EnumerateObject())
                {
                    var from = swap.Name;
                    var to = ArtName(swap.Value, $"{here}.{from}");
                    // The replacement has been checked by now, so an entry with both names wrong
                    // gets both errors. A picture used by an included file counts as shown too.
                    if (!UsedArt.Contains(from)) Error($"{here}.{from}", $"\"{from}\" is not a picture this screen shows");
                    else if (to != null) map[from] = to;
                }
                model.ArtByVariant[number] = map;
            }
            readingVariants = false;
        }

        // ---- parts ----

        private void SpritePart(JsonElement e, string at, ObjectModel o)
        {
            // Like the other part readers, this one converts and checks everything now and leaves
            // a delegate behind. The delegate creates the part on the object, so one checked file
            // can be built many times, each build with its own sprite and its own list of images.
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string> { "art", "size", "pivot", "color", "order", "flipX", "images", "extend", "spread" });
            var art = e.TryGetProperty("art", out var a) ? ArtName(a, $"{at}.art") : null;
            var size = e.TryGetProperty("size", out var s) ? Vec2(s, $"{at}.size") : Vector2.One;
            var pivot = e.TryGetProperty("pivot", out var p) ? Vec2(p, $"{at}.pivot") : new Vector2(0.5f, 0.5f);
            var colour = e.TryGetProperty("color", out var c) ? Colour(c, $"{at}.color") : Color4.White;
            int order = e.TryGetProperty("order", out var or) ? Int(or, $"{at}.order") : 0;
            bool flip = e.TryGetProperty("flipX", out var f) && Bool(f, $"{at}.flipX");
            var images = e.TryGetProperty("images", out var im) ? Names(im, $"{at}.images", art: true) : new List<string>();
            var (extendX, extendY) = e.TryGetProperty("extend", out var ex) ? Extend(ex, $"{at}.extend") : (SpriteExtend.None, SpriteExtend.None);
            var spread = e.TryGetProperty("spread", out var sr) ? Spread(sr, $"{at}.spread") : null;
            // The Has flags stand for parts that do not exist yet. Carries reads them to check
            // references before anything is built, so a part reader that adds a part others may
            // refer to must set its flag.
            o.HasSprite = true;
            o.Parts.Add(so =>
            {
                var sp = new Sprite { Art = art ?? "", Size = size, Pivot = pivot, Color = colour, SortingOrder = order, FlipX = flip, ExtendX = extendX, ExtendY = extendY, Spread = spread };
                sp.Images.AddRange(images);
                so.Sprite = sp;
            });
        }

        /// <summary>
        /// Null means either a reported problem or a value that is no object, and leaves the sprite
        /// without a spread. The brush is 0.5 when not given and must be above 0.
        /// </summary>
        private SpreadReveal? Spread(JsonElement e, string at)
        {
            if (!IsObject(e, at)) return null;
            CheckKeys(e, at, new HashSet<string> { "by", "at", "brush" });
            var by = e.TryGetProperty("by", out var b) ? String(b, $"{at}.by") : null;
            if (string.IsNullOrEmpty(by)) { Error($"{at}.by", "the name of the object that spreads is required"); return null; }
            var point = e.TryGetProperty("at", out var p) ? Vec2(p, $"{at}.at") : Vector2.Zero;
            float brush = Float(e, "brush", at, 0.5f);
            if (brush <= 0) { Error($"{at}.brush", "must be above 0"); return null; }
            // The spreading object is found by its plain name, not by "#id" or path. It may come
            // later in the file or in an include, so the name is put aside and checked at the end.
            targetNames.Add((by, $"{at}.by", File));
            return new SpreadReveal { By = by, At = point, Brush = brush };
        }

        private void TextPartOf(JsonElement e, string at, ObjectModel o)
        {
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string> { "value", "size", "color", "outline", "align", "order" });
            var value = e.TryGetProperty("value", out var v) ? String(v, $"{at}.value") ?? "" : "";
            float size = Float(e, "size", at, 1f);
            var colour = e.TryGetProperty("color", out var c) ? Colour(c, $"{at}.color") : Color4.White;
            // With no outline given the colour is fully transparent, so its alpha of 0 stands for
            // no outline.
            var outline = e.TryGetProperty("outline", out var oc) ? Colour(oc, $"{at}.outline") : new Color4(0, 0, 0, 0);
            var align = TextAlign.Center;
            if (e.TryGetProperty("align", out var al)) align = EnumValue<TextAlign>(al, $"{at}.align");
            int order = e.TryGetProperty("order", out var or) ? Int(or, $"{at}.order") : 0;
            o.HasText = true;
            o.Parts.Add(so => so.Text = new TextPart { Value = value, FontSize = size, Color = colour, OutlineColor = outline, Align = align, SortingOrder = order });
        }

        private void SoundPart(JsonElement e, string at, ObjectModel o)
        {
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string> { "clip", "loop", "volume", "playOnCreate" });
            // An empty or missing clip is allowed, and the source is then created with an empty
            // clip name.
            var clip = e.TryGetProperty("clip", out var c) ? ClipName(c, $"{at}.clip") ?? "" : "";
            bool loop = e.TryGetProperty("loop", out var l) && Bool(l, $"{at}.loop");
            float volume = Float(e, "volume", at, 1f);
            bool play = e.TryGetProperty("playOnCreate", out var p) && Bool(p, $"{at}.playOnCreate");
            o.HasSound = true;
            // Volume is set before the source joins its object, so building a screen plays nothing.
            o.Parts.Add(so => so.Sound = new SoundSource { Clip = clip, Loop = loop, PlayOnCreate = play, Volume = volume });
        }

        /// <summary>
        /// The largest burst and particle cap a file may ask for. The clamp where the emitter is
        /// created writes the same 4096 as a literal, so a change here needs one there.
        /// </summary>
        private const int MaxParticles = 4096;
        private const float MaxRate = 10000;
        /// <summary>
        /// Bounds an emitter's duration and longest lifetime, and also the length of an animation.
        /// </summary>
        private const float MaxSeconds = 3600;

        private void ParticlesPart(JsonElement e, string at, ObjectModel o)
        {
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string>
            {
                "arts", "burst", "rate", "duration", "looping", "playOnCreate", "lifetime", "speed", "direction", "spread",
                "gravity", "drag", "area", "size", "spin", "colorStart", "colorEnd", "order", "max", "soundWhileEmitting",
                "alongMotion",
            });
            var arts = e.TryGetProperty("arts", out var a) ? Names(a, $"{at}.arts", art: true) : new List<string>();
            int burst = e.TryGetProperty("burst", out var b) ? Int(b, $"{at}.burst") : 0;
            // The value is set back to 0 after the error, so reading goes on with one that is in
            // range. 4096 passes and 4097 is reported.
            if (burst < 0 || burst > MaxParticles) { Error($"{at}.burst", $"{burst} is out of range (0 to {MaxParticles} at once)"); burst = 0; }
            // Past these an emitter spends the frame making particles that the cap throws away.
            float rate = Bounded(e, "rate", at, 0, 0, MaxRate), duration = Bounded(e, "duration", at, 1, 0, MaxSeconds);
            float direction = Float(e, "direction", at, 90);
            float spread = Float(e, "spread", at, 360), drag = Float(e, "drag", at, 0), spin = Float(e, "spin", at, 0);
            bool looping = e.TryGetProperty("looping", out var lp) && Bool(lp, $"{at}.looping");
            bool play = e.TryGetProperty("playOnCreate", out var pc) && Bool(pc, $"{at}.playOnCreate");
            bool withSound = e.TryGetProperty("soundWhileEmitting", out var sw) && Bool(sw, $"{at}.soundWhileEmitting");
            bool along = e.TryGetProperty("alongMotion", out var am) && Bool(am, $"{at}.alongMotion");
            var life = e.TryGetProperty("lifetime", out var lf) ? Vec2(lf, $"{at}.lifetime") : Vector2.One;
            var speed = e.TryGetProperty("speed", out var sp) ? Vec2(sp, $"{at}.speed") : new Vector2(1, 2);
            var gravity = e.TryGetProperty("gravity", out var g) ? Vec2(g, $"{at}.gravity") : Vector2.Zero;
            var area = e.TryGetProperty("area", out var ar) ? Vec2(ar, $"{at}.area") : Vector2.Zero;
            var size = e.TryGetProperty("size", out var sz) ? Vec2(sz, $"{at}.size") : new Vector2(0.3f, 0.1f);
            var c0 = e.TryGetProperty("colorStart", out var cs) ? Colour(cs, $"{at}.colorStart") : Color4.White;
            var c1 = e.TryGetProperty("colorEnd", out var ce) ? Colour(ce, $"{at}.colorEnd") : Color4.Clear;
            int order = e.TryGetProperty("order", out var or) ? Int(or, $"{at}.order") : 100;
            int max = e.TryGetProperty("max", out var mx) ? Int(mx, $"{at}.max") : 64;
            if (max < 1 || max > MaxParticles) Error($"{at}.max", $"must be between 1 and {MaxParticles}");
            // Both ends may be equal, and 0 is allowed: [0.5, 0.5] passes, [0.5, 0.2] fails
            // because the longest is below the shortest.
            if (life.X < 0 || life.Y < life.X || life.Y > MaxSeconds) Error($"{at}.lifetime", $"[shortest, longest] from 0 to {MaxSeconds} seconds is required");
            o.HasParticles = true;
            // Pairs are split here: speed [1, 2] becomes SpeedMin 1 and SpeedMax 2, while size
            // [0.3, 0.1] is a start and an end, so it may fall. The default end colour is clear,
            // which lets particles fade out.
            o.Parts.Add(so =>
            {
                var pe = new ParticleEmitter
                {
                    Burst = burst, Rate = rate, Duration = duration, Looping = looping, PlayOnCreate = play,
                    LifetimeMin = life.X, LifetimeMax = life.Y, SpeedMin = speed.X, SpeedMax = speed.Y,
                    Direction = direction, Spread = spread, Gravity = gravity, Drag = drag, Area = area,
                    SizeStart = size.X, SizeEnd = size.Y, SpinMax = spin, ColorStart = c0, ColorEnd = c1,
                    SortingOrder = order, MaxParticles = Math.Clamp(max, 1, 4096), SoundWhileEmitting = withSound,
                    AlongMotion = along,
                };
                pe.Arts.AddRange(arts);
                so.Particles = pe;
            });
        }

        private void AnimatorPart(JsonElement e, string at, ObjectModel o)
        {
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string> { "enabled", "length", "loop", "tracks", "events" });
            // Enabled unless the file says otherwise: a missing key gives true, unlike the other
            // switches here, which are off when missing.
            bool enabled = !e.TryGetProperty("enabled", out var en) || Bool(en, $"{at}.enabled");
            float length = Float(e, "length", at, 1f);
            if (length <= 0 || length > MaxSeconds) Error($"{at}.length", $"must be above 0 and at most {MaxSeconds} seconds");
            bool loop = e.TryGetProperty("loop", out var lp) && Bool(lp, $"{at}.loop");
            var tracks = new List<AnimationTrack>();
            if (e.TryGetProperty("tracks", out var ts))
            {
                if (ts.ValueKind != JsonValueKind.Array) Error($"{at}.tracks", "an array is required");
                else
                {
                    int i = 0;
                    foreach (var t in ts.EnumerateArray()) { var tr = Track(t, $"{at}.tracks[{i++}]"); if (tr != null) tracks.Add(tr); }
                }
            }
            var events = new List<AnimationEvent>();
            if (e.TryGetProperty("events", out var es))
            {
                if (es.ValueKind != JsonValueKind.Array) Error($"{at}.events", "an array is required");
                else
                {
                    int i = 0;
                    foreach (var ev in es.EnumerateArray())
                    {
                        var here = $"{at}.events[{i++}]";
                        if (!IsObject(ev, here)) continue;
                        CheckKeys(ev, here, new HashSet<string> { "time", "method", "target", "arg" });
                        var method = ev.TryGetProperty("method", out var m) ? String(m, $"{here}.method") : null;
                        if (string.IsNullOrEmpty(method)) { Error($"{here}.method", "a method name is required"); continue; }
                        var target = ev.TryGetProperty("target", out var tg) ? String(tg, $"{here}.target") ?? "" : "";
                        // A missing arg stays null and is not the same as 0. The call is checked
                        // as one with a number whenever arg is given, even as 0.
                        int? arg = ev.TryGetProperty("arg", out var ag) ? Int(ag, $"{here}.arg") : null;
                        events.Add(new AnimationEvent { Time = Float(ev, "time", here, 0), Method = method, Target = target, Argument = arg });
                        // An empty target means the animator's own object, which CheckCalls takes
                        // from the owner. Just a named target is also put aside for the check that
                        // such an object exists.
                        calls.Add((o, null, target, method, arg != null, $"{here}.method", File));
                        if (target.Length > 0) targetNames.Add((target, $"{here}.target", File));
                    }
                }
            }
            o.HasAnimator = true;
            o.Parts.Add(so =>
            {
                var clip = new AnimationClip { Length = length, Loop = loop };
                // Each build gets its own clip and lists, but the track objects in them are the
                // ones read here. A change made to a track at run time would show in the other
                // builds of the same file.
                clip.Tracks.AddRange(tracks);
                clip.Events.AddRange(events);
                so.Animator = new Animator { Enabled = enabled, Clip = clip };
            });
        }

        /// <summary>
        /// Null, always with an error, when the track is no object or lacks its property or its
        /// keys. A bad key is reported and left out, and the rest of the track is still read.
        /// </summary>
        private AnimationTrack? Track(JsonElement t, string at)
        {
            if (!IsObject(t, at)) return null;
            CheckKeys(t, at, new HashSet<string> { "path", "property", "keys" });
            var path = t.TryGetProperty("path", out var p) ? String(p, $"{at}.path") ?? "" : "";
            if (!t.TryGetProperty("property", out var pr)) { Error($"{at}.property", "a property is required"); return null; }
            var prop = EnumValue<AnimatedProperty>(pr, $"{at}.property");
            var track = new AnimationTrack { Path = path, Property = prop };
            if (!t.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array) { Error($"{at}.keys", "an array of keys is required"); return null; }
            int i = 0;
            foreach (var k in keys.EnumerateArray())
            {
                var here = $"{at}.keys[{i++}]";
                if (k.ValueKind == JsonValueKind.Array)
                {
                    var nums = Numbers(k, here);
                    if (nums.Count < 2) { Error(here, "a key needs a time and at least one value"); continue; }
                    // The first number is the time and up to four values follow. A missing third
                    // value is 1 for scale and 0 otherwise, and a missing fourth is 1: [0.5, 2, 3]
                    // on a scale track gives time 0.5 and (2, 3, 1, 1), on another (2, 3, 0, 1).
                    var v = new Vector4(nums.Count > 1 ? nums[1] : 0, nums.Count > 2 ? nums[2] : 0, nums.Count > 3 ? nums[3] : (prop == AnimatedProperty.Scale ? 1 : 0), nums.Count > 4 ? nums[4] : 1);
                    track.Keys.Add(new Keyframe { Time = nums[0], Value = v });
                }
                else if (k.ValueKind == JsonValueKind.Object)
                {
                    CheckKeys(k, here, new HashSet<string> { "t", "value", "image", "step" });
                    // A key with no "value", such as one that just names an image, keeps zeros in
                    // all four places; the defaults below apply once a value array is given.
                    var value = Vector4.Zero;
                    if (k.TryGetProperty("value", out var vv))
                    {
                        var nums = Numbers(vv, $"{here}.value");
                        // Here the time stands apart in "t", so each value sits one place earlier
                        // than in the array form. {"t": 0.5, "value": [2, 3]} gives the same key
                        // as [0.5, 2, 3].
                        value = new Vector4(nums.Count > 0 ? nums[0] : 0, nums.Count > 1 ? nums[1] : 0, nums.Count > 2 ? nums[2] : (prop == AnimatedProperty.Scale ? 1 : 0), nums.Count > 3 ? nums[3] : 1);
                    }
                    var image = k.TryGetProperty("image", out var img) ? ArtName(img, $"{here}.image") ?? "" : "";
                    bool step = k.TryGetProperty("step", out var st) && Bool(st, $"{here}.step");
                    track.Keys.Add(new Keyframe { Time = Float(k, "t", here, 0), Value = value, Image = image, Step = step });
                }
                else Error(here, "a key is an array [t, values...] or an object");
            }
            // Equal times pass, so two keys can share a moment. Times of 0, 0.5 and 0.3 are
            // reported at the third key, which lies before its neighbour.
            for (int j = 1; j < track.Keys.Count; j++)
                if (track.Keys[j].Time < track.Keys[j - 1].Time) Error($"{at}.keys[{j}]", "keys must be in time order");
            return track;
        }

        private void ColliderPart(JsonElement e, string at, ObjectModel o)
        {
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string> { "type", "center", "size", "offset", "radius", "trigger" });
            // Without a type the collider is a box. A type that is no string becomes null and ends
            // in the default case. The allowed keys are those of all three shapes taken together.
            var type = e.TryGetProperty("type", out var t) ? String(t, $"{at}.type") : "box";
            bool trigger = e.TryGetProperty("trigger", out var tr) && Bool(tr, $"{at}.trigger");
            o.HasCollider = true;
            switch (type)
            {
                case "box":
                {
                    var centre = e.TryGetProperty("center", out var c) ? Vector(c, $"{at}.center", 0f) : Vector3.Zero;
                    // No size at all gives (1, 1, 1), but a size of two numbers gets a depth of
                    // 0.2: [2, 3] becomes (2, 3, 0.2).
                    var size = e.TryGetProperty("size", out var s) ? Vector(s, $"{at}.size", 0.2f) : Vector3.One;
                    o.Parts.Add(so => so.Collider = new BoxCollider { Center = centre, Size = size, IsTrigger = trigger });
                    break;
                }
                case "box2d":
                {
                    var offset = e.TryGetProperty("offset", out var c) ? Vec2(c, $"{at}.offset") : Vector2.Zero;
                    var size = e.TryGetProperty("size", out var s) ? Vec2(s, $"{at}.size") : Vector2.One;
                    o.Parts.Add(so => so.Collider = new BoxCollider2D { Offset = offset, Size = size, IsTrigger = trigger });
                    break;
                }
                case "circle2d":
                {
                    var offset = e.TryGetProperty("offset", out var c) ? Vec2(c, $"{at}.offset") : Vector2.Zero;
                    float radius = Float(e, "radius", at, 0.5f);
                    o.Parts.Add(so => so.Collider = new CircleCollider2D { Offset = offset, Radius = radius, IsTrigger = trigger });
                    break;
                }
                default:
                    Error($"{at}.type", $"unknown collider type \"{type}\" (box, box2d, circle2d)");
                    // Takes back the flag set above, as no delegate was added and a reference to
                    // this collider must not count as met.
                    o.HasCollider = false;
                    break;
            }
        }

        private void MeshPart(JsonElement e, string at, ObjectModel o)
        {
            if (!IsObject(e, at)) return;
            CheckKeys(e, at, new HashSet<string> { "vertices", "normals", "subMeshes" });
            // The vertices are read first because the index check below needs their count.
            var vertices = e.TryGetProperty("vertices", out var v) ? VectorList(v, $"{at}.vertices") : new List<Vector3>();
            var normals = e.TryGetProperty("normals", out var n) ? VectorList(n, $"{at}.normals") : new List<Vector3>();
            var subs = new List<int[]>();
            if (e.TryGetProperty("subMeshes", out var sm))
            {
                if (sm.ValueKind != JsonValueKind.Array) Error($"{at}.subMeshes", "an array of index arrays is required");
                else
                {
                    int i = 0;
                    foreach (var s in sm.EnumerateArray())
                    {
                        var here = $"{at}.subMeshes[{i++}]";
                        var idx = new List<int>();
                        if (s.ValueKind != JsonValueKind.Array) { Error(here, "an array of indices is required"); continue; }
                        foreach (var x in s.EnumerateArray()) idx.Add(Int(x, here));
                        // Three indices make one triangle, so 6 pass and 7 do not. An empty list
                        // passes and leaves that submesh without triangles.
                        if (idx.Count % 3 != 0) Error(here, "triangle indices come in threes");
                        // With 4 vertices the valid indices are 0 to 3. Just the first bad one is
                        // reported, so a mesh with the wrong vertex list does not flood the
                        // errors.
                        foreach (var x in idx) if (x < 0 || x >= vertices.Count) { Error(here, $"index {x} is outside the {vertices.Count} vertices"); break; }
                        subs.Add(idx.ToArray());
                    }
                }
            }
            // Normals may be left out altogether; if there are any, they pair up with the vertices
            // by position.
            if (normals.Count != 0 && normals.Count != vertices.Count) Error($"{at}.normals", "needs one normal per vertex");
            o.Parts.Add(so =>
            {
                var mesh = new Mesh();
                mesh.SetVertices(vertices.ToArray());
                mesh.SetNormals(normals.ToArray());
                for (int i = 0; i < subs.Count; i++) mesh.SetTriangles(subs[i], i);
                so.Mesh = mesh;
            });
        }

        // ---- behaviours ----

        private void Behaviours(JsonElement e, string at, ObjectModel o)
        {
            // Matches each entry to a type from the catalog and each field to a member of it. A
            // behaviour whose type is missing or unknown is skipped, since its fields could not be
            // checked without the type.
            if (e.ValueKind != JsonValueKind.Array) { Error(at, "an array of behaviours is required"); return; }
            int i = 0;
            foreach (var b in e.EnumerateArray())
            {
                var here = $"{at}[{i++}]";
                if (!IsObject(b, here)) continue;
                CheckKeys(b, here, new HashSet<string> { "type", "enabled", "fields" });
                var typeName = b.TryGetProperty("type", out var t) ? String(t, $"{here}.type") : null;
                if (string.IsNullOrEmpty(typeName)) { Error($"{here}.type", "a behaviour type is required"); continue; }
                var type = Catalog.BehaviourType(typeName);
                if (type == null) { Error($"{here}.type", $"unknown behaviour type \"{typeName}\""); continue; }
                var model = new BehaviourModel { Type = type };
                if (b.TryGetProperty("enabled", out var en)) model.Enabled = Bool(en, $"{here}.enabled");
                if (b.TryGetProperty("fields", out var fields))
                {
                    if (!IsObject(fields, $"{here}.fields")) continue;
                    foreach (var f in fields.EnumerateObject())
                    {
                        var fat = $"{here}.fields.{f.Name}";
                        // The fields go into the model in the order of the file, and ScreenBuilder
                        // assigns them in that order, which matters to a property setter that
                        // reads another member.
                        var member = FieldOf(type, f.Name);
                        if (member == null) { Error(fat, $"{type.Name} has no public field \"{f.Name}\""); continue; }
                        var mtype = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
                        var factory = Value(f.Value, fat, mtype, o);
                        if (factory != null) model.Fields.Add(new FieldModel { Member = member, Value = factory });
                        // Tested on the JSON value and not on the factory, which yields nothing
                        // until build time. With a minimum of 1, a value of 0 is reported and 1
                        // passes.
                        if (member.GetCustomAttribute<ContentMinimumAttribute>() is { } least && f.Value.ValueKind == JsonValueKind.Number
                            && f.Value.TryGetInt32(out var number) && number < least.Minimum)
                            Error(fat, $"{number} is not {least.Meaning} (a whole number from {least.Minimum})");
                    }
                    CallsOf(type, fields, $"{here}.fields", o);
                }
                o.Behaviours.Add(model);
            }
        }

        /// <summary>Notes the calls by name that a behaviour's fields set up, for <see cref="CheckCalls"/>.</summary>
        private void CallsOf(Type type, JsonElement fields, string at, ObjectModel owner)
        {
            // Goes over the type's public fields and not the JSON keys, because the attribute that
            // marks a call sits on the field. It names the sibling fields that hold the target
            // and, if there is one, the number.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.GetCustomAttribute<CallsByNameAttribute>() is not { } call) continue;
                // A missing or empty method name means that no call is set up, so there is nothing
                // to check.
                if (!fields.TryGetProperty(f.Name, out var m) || m.ValueKind != JsonValueKind.String || m.GetString() is not { Length: > 0 } method) continue;
                if (!fields.TryGetProperty(call.TargetField, out var t) || t.ValueKind != JsonValueKind.String || t.GetString() is not ['#', ..] reference) continue;
                // A number of 0 counts as no number here: the call is noted as one with a number
                // just when the number field holds a whole number other than 0.
                bool withNumber = call.NumberField != null && fields.TryGetProperty(call.NumberField, out var n)
                    && n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var k) && k != 0;
                calls.Add((owner, reference[1..], null, method, withNumber, $"{at}.{f.Name}", File));
            }
        }

        /// <summary>Every call by name must reach a method of a behaviour the target carries: a
        /// misspelt handler would otherwise leave a button that does nothing, without a word.</summary>
        private void CheckCalls(ScreenModel model)
        {
            foreach (var (owner, reference, targetName, method, withNumber, at, file) in calls)
            {
                List<ObjectModel> targets;
                string shown;
                if (reference != null)
                {
                    // Looks up the same way as ResolveReferences, by id first and then by path.
                    // With no match or several there is no one target to check, and that method
                    // reports such references.
                    targets = model.AllObjects.Where(o => o.Id == reference).ToList();
                    if (targets.Count == 0) targets = model.AllObjects.Where(o => o.Path == reference).ToList();
                    if (targets.Count != 1) continue;
                    shown = "#" + reference;
                }
                else if (string.IsNullOrEmpty(targetName))
                {
                    targets = [owner];
                    shown = $"\"{owner.Name}\"";
                }
                else
                {
                    // Several objects may share a name, and it is enough that one of them can take
                    // the call. If none bears it, the name check in ResolveReferences has already
                    // reported that, so a second error is avoided.
                    targets = model.AllObjects.Where(o => o.Name == targetName).ToList();
                    if (targets.Count == 0) continue;
                    shown = $"\"{targetName}\"";
                }
                if (targets.Any(t => t.Behaviours.Any(b => MethodTable.For(b.Type).Has(method, withNumber)))) continue;
                // Gathered for the message alone: it lists the behaviour types that the targets do
                // carry, each once, to make a misspelt method or a wrong target easy to tell.
                var carried = targets.SelectMany(t => t.Behaviours).Select(b => b.Type.Name).Distinct().ToList();
                var what = withNumber ? "a method taking a number or none" : "a method taking nothing";
                Errors.Add(new ContentError(file, at, carried.Count == 0
                    ? $"\"{method}\" cannot be called: {shown} carries no behaviour"
                    : $"\"{method}\" is not {what} of {shown} ({string.Join(", ", carried)})"));
            }
            calls.Clear();
        }

        /// <summary>
        /// A public instance field wins over a property. Readonly fields are passed over, and a
        /// property needs a public setter. The result is a FieldInfo or a PropertyInfo, which
        /// Behaviours and ScreenBuilder rely on when they cast it. The name must match in case.
        /// </summary>
        private static MemberInfo? FieldOf(Type type, string name)
        {
            var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (f != null && !f.IsInitOnly) return f;
            var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.CanWrite && p.SetMethod!.IsPublic) return p;
            return null;
        }

        /// <summary>
        /// The types a field can point at with "#...". Part and Carries must know the same set: a
        /// type added here alone would be accepted as a reference and then fail in Carries, which
        /// would look for a behaviour.
        /// </summary>
        private static bool IsReferenceType(Type t) =>
            t == typeof(SceneObject) || t == typeof(SoundSource) || t == typeof(ParticleEmitter) || t == typeof(Sprite) ||
            t == typeof(TextPart) || t == typeof(Animator) || t == typeof(Camera) || typeof(Collider).IsAssignableFrom(t) ||
            typeof(Behaviour).IsAssignableFrom(t);

        /// <summary>
        /// Checks a JSON value against a member's type now and returns a factory that yields it at
        /// build time. Null means that an error was recorded. Simple values are converted once and
        /// captured; references and lists do their work inside the factory.
        /// </summary>
        private ValueFactory? Value(JsonElement v, string at, Type type, ObjectModel owner)
        {
            var under = Nullable.GetUnderlyingType(type);
            if (under != null)
            {
                // For a nullable type, JSON null is a value of its own. Anything else is judged as
                // the type underneath, so an int? takes null or a whole number.
                if (v.ValueKind == JsonValueKind.Null) return static _ => null;
                type = under;
            }
            if (type == typeof(int)) { var x = Int(v, at); return _ => x; }
            if (type == typeof(float)) { var x = Number(v, at); return _ => x; }
            if (type == typeof(double)) { var x = (double)Number(v, at); return _ => x; }
            if (type == typeof(bool)) { var x = Bool(v, at); return _ => x; }
            if (type == typeof(string)) { var x = String(v, at) ?? ""; return _ => x; }
            if (type == typeof(Vector2)) { var x = Vec2(v, at); return _ => x; }
            if (type == typeof(Vector3)) { var x = Vector(v, at, 0f); return _ => x; }
            if (type == typeof(Color4)) { var x = Colour(v, at); return _ => x; }
            if (type.IsEnum)
            {
                // Names must match in case here, unlike in EnumValue, which serves the parts.
                // TryParse also takes digits, so IsDefined is needed to turn away a number that no
                // member has.
                if (v.ValueKind != JsonValueKind.String || !Enum.TryParse(type, v.GetString(), false, out var ev) || !Enum.IsDefined(type, ev!))
                {
                    Error(at, $"one of {string.Join(", ", Enum.GetNames(type))} is required");
                    return null;
                }
                return _ => ev;
            }
            if (IsReferenceType(type))
            {
                if (v.ValueKind == JsonValueKind.Null) return static _ => null;
                if (v.ValueKind != JsonValueKind.String || !v.GetString()!.StartsWith('#'))
                {
                    Error(at, $"a reference \"#id\" or \"#path\" to a {type.Name} is required");
                    return null;
                }
                // The object may not have been read yet, so the factory captures this variable
                // while it is still empty. ResolveReferences fills it through the bind delegate,
                // and a build then turns the model into the scene object through objectOf and
                // picks the wanted part.
                ObjectModel? target = null;
                references.Add((owner, at, File, v.GetString()![1..], type, s => target = s));
                return objectOf => target == null ? null : Part(objectOf(target), type);
            }
            var element = ElementType(type);
            if (element != null)
            {
                if (v.ValueKind != JsonValueKind.Array) { Error(at, "an array is required"); return null; }
                var items = new List<ValueFactory>();
                int i = 0;
                bool ok = true;
                // Items go through Value again, so lists of references and lists of lists work
                // too. A bad item does not end the loop, so each one is reported under its own
                // index before the list is given up.
                foreach (var item in v.EnumerateArray())
                {
                    var f = Value(item, $"{at}[{i++}]", element, owner);
                    if (f == null) ok = false;
                    else items.Add(f);
                }
                if (!ok) return null;
                bool array = type.IsArray;
                // The collection is created inside the factory, so each build gets its own, and a
                // behaviour that changes its list does not affect another build. IList and
                // IReadOnlyList members receive a List.
                return objectOf =>
                {
                    if (array)
                    {
                        var arr = Array.CreateInstance(element, items.Count);
                        for (int k = 0; k < items.Count; k++) arr.SetValue(items[k](objectOf), k);
                        return arr;
                    }
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                    foreach (var it in items) list.Add(it(objectOf));
                    return list;
                };
            }
            Error(at, $"fields of type {type.Name} cannot be set from content");
            return null;
        }

        /// <summary>
        /// Null for any type that is neither an array nor one of the three list types, which sends
        /// Value to its closing error.
        /// </summary>
        private static Type? ElementType(Type t)
        {
            if (t.IsArray) return t.GetElementType();
            if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(IList<>) ||
                t.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)))
                return t.GetGenericArguments()[0];
            return null;
        }

        /// <summary>
        /// Picks the wanted part from a live object, as Carries does from the model. For a
        /// behaviour type the first match in the object's order wins, so a field of a base type
        /// gets the first behaviour derived from it. It relies on ScreenBuilder having attached all
        /// behaviours before field values are asked for.
        /// </summary>
        internal static object? Part(SceneObject o, Type type)
        {
            if (type == typeof(SceneObject)) return o;
            if (type == typeof(SoundSource)) return o.Sound;
            if (type == typeof(ParticleEmitter)) return o.Particles;
            if (type == typeof(Sprite)) return o.Sprite;
            if (type == typeof(TextPart)) return o.Text;
            if (type == typeof(Animator)) return o.Animator;
            if (type == typeof(Camera)) return o.Camera;
            if (typeof(Collider).IsAssignableFrom(type)) return o.Collider;
            foreach (var b in o.Behaviours)
                if (type.IsInstanceOfType(b)) return b;
            return null;
        }

        /// <summary>
        /// To be called once, when the main file and its includes have been read. It binds
        /// references, checks plain names, then checks calls, and empties each list as it goes.
        /// </summary>
        public void ResolveReferences(ScreenModel model)
        {
            foreach (var (_, at, file, reference, wanted, bind) in references)
            {
                // Ids come first, and paths are tried only if no id matches, so an object with the
                // id "Bowl" hides a root object named Bowl. Two Cups under Table share the path
                // "Table/Cup", so "#Table/Cup" finds 2 and is reported until one has an id.
                var found = new List<ObjectModel>();
                foreach (var o in model.AllObjects)
                    if (o.Id == reference) found.Add(o);
                if (found.Count == 0)
                    foreach (var o in model.AllObjects)
                        if (o.Path == reference) found.Add(o);
                if (found.Count == 0) { Errors.Add(new ContentError(file, at, $"\"#{reference}\" names no object of this screen")); continue; }
                if (found.Count > 1) { Errors.Add(new ContentError(file, at, $"\"#{reference}\" names {found.Count} objects; give one an id")); continue; }
                var target = found[0];
                // Without this check a reference to an object that lacks the part would pass here
                // and turn into null when the screen is built.
                if (!Carries(target, wanted)) { Errors.Add(new ContentError(file, at, $"\"#{reference}\" has no {wanted.Name}")); continue; }
                bind(target);
            }
            references.Clear();
            foreach (var (name, at, file) in targetNames)
            {
                bool any = false;
                // One match is enough, and the search covers included objects too.
                foreach (var o in model.AllObjects) if (o.Name == name) { any = true; break; }
                if (!any) Errors.Add(new ContentError(file, at, $"no object named \"{name}\" on this screen"));
            }
            targetNames.Clear();
            CheckCalls(model);
        }

        /// <summary>
        /// Answers from the model what Part will later find on the built object, by the flags set
        /// while reading parts. A behaviour counts when its type is the wanted one or derives from
        /// it.
        /// </summary>
        private static bool Carries(ObjectModel o, Type t)
        {
            if (t == typeof(SceneObject)) return true;
            if (t == typeof(SoundSource)) return o.HasSound;
            if (t == typeof(ParticleEmitter)) return o.HasParticles;
            if (t == typeof(Sprite)) return o.HasSprite;
            if (t == typeof(TextPart)) return o.HasText;
            if (t == typeof(Animator)) return o.HasAnimator;
            if (t == typeof(Camera)) return o.HasCamera;
            if (typeof(Collider).IsAssignableFrom(t)) return o.HasCollider;
            foreach (var b in o.Behaviours)
                if (t.IsAssignableFrom(b.Type)) return true;
            return false;
        }

        // ---- values ----

        private bool IsObject(JsonElement e, string at)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Error(at, "an object is required");
            return false;
        }

        /// <summary>
        /// The fallback is for a missing key alone. A key with a wrong value is reported by Number
        /// and gives 0.
        /// </summary>
        public float Float(JsonElement parent, string key, string at, float fallback) =>
            parent.TryGetProperty(key, out var v) ? Number(v, $"{at}.{key}") : fallback;

        // No placement, size, time or colour in a screen comes near this; beyond it the engine's
        // single-precision sums lose their meaning.
        private const float MaxMagnitude = 1_000_000f;

        /// <summary>
        /// Gives 0 after reporting an error, so callers need no check of their own. The kind comes
        /// first because TryGetDouble throws on anything that is not a number, and the finite test
        /// covers a value too large for a double.
        /// </summary>
        private float Number(JsonElement v, string at)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            {
                Error(at, "a number is required");
                return 0;
            }
            // Compared as a double, before the narrowing to float can round it. 1000000 itself
            // passes and 1000001 is reported.
            if (Math.Abs(d) > MaxMagnitude)
            {
                Error(at, $"{v.GetRawText()} is out of range (numbers lie between -{MaxMagnitude:0} and {MaxMagnitude:0})");
                return 0;
            }
            return (float)d;
        }

        /// <summary>A number of a part that must lie in [min, max]: reported with the bounds.</summary>
        private float Bounded(JsonElement parent, string key, string at, float fallback, float min, float max)
        {
            if (!parent.TryGetProperty(key, out var v)) return fallback;
            float x = Number(v, $"{at}.{key}");
            // Both bounds are allowed values. With limits of 0 to 3600 and a fallback of 1, a
            // duration of 3600 is kept, while 4000 is reported and read as 1.
            if (x < min || x > max)
            {
                Error($"{at}.{key}", $"{v.GetRawText()} is out of range ({min} to {max})");
                return fallback;
            }
            return x;
        }

        /// <summary>
        /// A fraction such as 2.5 or a number beyond the range of an int is reported and read as 0.
        /// </summary>
        private int Int(JsonElement v, string at)
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            Error(at, "a whole number is required");
            return 0;
        }

        /// <summary>"mirror" for both axes, or ["mirror", "edge"] for x and y.</summary>
        private (SpriteExtend X, SpriteExtend Y) Extend(JsonElement v, string at)
        {
            // "mirror" gives mirror on both axes, while ["mirror", "edge"] gives mirror for x and
            // edge for y. An array of any other length is an error.
            if (v.ValueKind == JsonValueKind.String)
            {
                var both = ExtendKind(v, at);
                return (both, both);
            }
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
                return (ExtendKind(v[0], $"{at}[0]"), ExtendKind(v[1], $"{at}[1]"));
            Error(at, "\"none\", \"mirror\", \"repeat\" or \"edge\", or a pair of them for x and y, is required");
            return (SpriteExtend.None, SpriteExtend.None);
        }

        private SpriteExtend ExtendKind(JsonElement v, string at)
        {
            // A value that is no string becomes null and so reaches the default case. The names
            // are compared in exact case.
            switch (v.ValueKind == JsonValueKind.String ? v.GetString() : null)
            {
                case "none": return SpriteExtend.None;
                case "mirror": return SpriteExtend.Mirror;
                case "repeat": return SpriteExtend.Repeat;
                case "edge": return SpriteExtend.Edge;
                default:
                    Error(at, "\"none\", \"mirror\", \"repeat\" or \"edge\" is required");
                    return SpriteExtend.None;
            }
        }

        private bool Bool(JsonElement v, string at)
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Error(at, "true or false is required");
            return false;
        }

        /// <summary>
        /// Null means that the error is already recorded; callers replace it with a default or drop
        /// the entry without reporting it again.
        /// </summary>
        private string? String(JsonElement v, string at)
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Error(at, "a string is required");
            return null;
        }

        private T EnumValue<T>(JsonElement v, string at) where T : struct, Enum
        {
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!;
                // Goes through the names instead of parsing the text directly, so digits are
                // refused, while case does not matter: "left" and "Left" are the same.
                foreach (var n in Enum.GetNames<T>())
                    if (string.Equals(n, s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(n);
            }
            Error(at, $"one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))} is required");
            return default;
        }

        private List<float> Numbers(JsonElement v, string at)
        {
            var list = new List<float>();
            if (v.ValueKind != JsonValueKind.Array) { Error(at, "an array of numbers is required"); return list; }
            // A bad entry is reported and kept as 0, so the count and the places of the others
            // stay right and the caller does not add a second error about the length.
            foreach (var x in v.EnumerateArray()) list.Add(Number(x, at));
            return list;
        }

        private Vector2 Vec2(JsonElement v, string at)
        {
            var n = Numbers(v, at);
            // The length is reported just when the value is an array, since Numbers has already
            // complained about any other kind.
            if (n.Count != 2) { if (v.ValueKind == JsonValueKind.Array) Error(at, "[x, y] is required"); return Vector2.Zero; }
            return new Vector2(n[0], n[1]);
        }

        /// <summary>
        /// Two numbers leave z to the caller's default: [1, 2] becomes (1, 2, 0) for a position and
        /// (1, 2, 1) for a scale. Any other count is an error and gives zeros with that same z.
        /// </summary>
        private Vector3 Vector(JsonElement v, string at, float zDefault)
        {
            var n = Numbers(v, at);
            if (n.Count is not (2 or 3)) { if (v.ValueKind == JsonValueKind.Array) Error(at, "[x, y] or [x, y, z] is required"); return new Vector3(0, 0, zDefault); }
            return new Vector3(n[0], n[1], n.Count == 3 ? n[2] : zDefault);
        }

        private List<Vector3> VectorList(JsonElement v, string at)
        {
            var list = new List<Vector3>();
            if (v.ValueKind != JsonValueKind.Array) { Error(at, "an array of [x, y, z] is required"); return list; }
            int i = 0;
            foreach (var x in v.EnumerateArray()) list.Add(Vector(x, $"{at}[{i++}]", 0f));
            return list;
        }

        /// <summary>
        /// Tries a hex string, then an array of four numbers, then one of three with an alpha of 1,
        /// so [1, 0, 0] is opaque. Anything else is reported and read as white.
        /// </summary>
        public Color4 Colour(JsonElement v, string at)
        {
            if (v.ValueKind == JsonValueKind.String && Color4.TryParseHex(v.GetString()!, out var c)) return c;
            if (v.ValueKind == JsonValueKind.Array)
            {
                var n = Numbers(v, at);
                if (n.Count == 4) return new Color4(n[0], n[1], n[2], n[3]);
                if (n.Count == 3) return new Color4(n[0], n[1], n[2], 1);
            }
            Error(at, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] is required");
            return Color4.White;
        }

        private string? ArtName(JsonElement v, string at)
        {
            var s = String(v, at);
            if (s == null) return null;
            // One error at most: the stated problem first, then whether the art exists. Only a
            // name that passes both is recorded as used, and not while variants are read. The name
            // is returned even after an error, as the file is refused anyway.
            if (Catalog.ArtProblem?.Invoke(s) is { } problem) Error(at, problem);
            else if (Catalog.ArtExists != null && !Catalog.ArtExists(s)) Error(at, $"unknown art \"{s}\" (no content/art/{s}.svg)");
            else if (!readingVariants) UsedArt.Add(s);
            return s;
        }

        private string? ClipName(JsonElement v, string at)
        {
            var s = String(v, at);
            if (s == null) return null;
            // An empty name stands for no clip and is let through without asking the catalog.
            if (s.Length > 0 && Catalog.ClipExists != null && !Catalog.ClipExists(s)) Error(at, $"unknown sound \"{s}\"");
            return s;
        }

        private List<string> Names(JsonElement v, string at, bool art)
        {
            var list = new List<string>();
            if (v.ValueKind != JsonValueKind.Array) { Error(at, "an array of names is required"); return list; }
            int i = 0;
            foreach (var x in v.EnumerateArray())
            {
                // The index counts each entry, including one that is dropped because it is no
                // string, so later errors still point at the right place.
                var n = art ? ArtName(x, $"{at}[{i++}]") : String(x, $"{at}[{i++}]");
                if (n != null) list.Add(n);
            }
            return list;
        }
    }
}
