namespace LittleBaker.Desktop.Audio;

/// <summary>
/// Every sound of the game, rendered from code on request. Rendering is deterministic (fixed seeds,
/// no shared state), so the host can render each clip once at start-up and keep it.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    // Effects stay under 0.9, music well under them. Per-clip peaks balance the set by ear: noise
    // carries more energy per peak than a pop, so the hissy ones sit lower.
    private static readonly Recipe[] Recipes =
    [
        new("button-down", InterfaceSounds.ButtonDown, 0.6, Kind.OneShot),
        new("button-up", InterfaceSounds.ButtonUp, 0.45, Kind.OneShot),
        new("button-pressed", InterfaceSounds.ButtonPressed, 0.7, Kind.OneShot),
        new("task-complete", InterfaceSounds.TaskComplete, 0.8, Kind.OneShot),
        new("level-complete", InterfaceSounds.LevelComplete, 0.85, Kind.OneShot),
        new("level-complete-2", InterfaceSounds.LevelComplete2, 0.85, Kind.OneShot),
        new("level-complete-3", InterfaceSounds.LevelComplete3, 0.85, Kind.OneShot),
        new("fire-whoosh", KitchenSounds.FireWhoosh, 0.75, Kind.OneShot),
        new("burner-hiss", KitchenSounds.BurnerHiss, 0.45, Kind.Loop),
        new("pan-clank", KitchenSounds.PanClank, 0.8, Kind.OneShot),
        new("choco-plop", KitchenSounds.ChocoPlop, 0.7, Kind.OneShot),
        new("bubbling", KitchenSounds.Bubbling, 0.5, Kind.Loop),
        new("flour-pour", KitchenSounds.FlourPour, 0.6, Kind.Loop),
        new("egg-crack", () => Mastering.Drive(KitchenSounds.EggCrack(), 3), 0.8, Kind.OneShot),
        new("mixer-whirr", KitchenSounds.MixerWhirr, 0.4, Kind.Loop),
        new("oven-beep", OvenSounds.OvenBeep, 0.45, Kind.OneShot),
        new("oven-voice", OvenSounds.OvenVoice, 0.6, Kind.OneShot),
        new("door-open", () => Mastering.Drive(OvenSounds.DoorOpen(), 2.5), 0.8, Kind.OneShot),
        new("door-close", OvenSounds.DoorClose, 0.75, Kind.OneShot),
        new("pouring", KitchenSounds.Pouring, 0.65, Kind.OneShot),
        new("batter-pour", KitchenSounds.BatterPour, 0.7, Kind.OneShot),
        new("buttons-arrive", InterfaceSounds.ButtonsArrive, 0.65, Kind.OneShot),
        new("whoosh", InterfaceSounds.Whoosh, 0.55, Kind.OneShot),
        new("pop", InterfaceSounds.Pop, 0.75, Kind.OneShot),
        new("sparkle", InterfaceSounds.Sparkle, 0.5, Kind.OneShot),
        new("stand-chime", InterfaceSounds.StandChime, 0.6, Kind.OneShot),
        new("shutter", InterfaceSounds.Shutter, 0.7, Kind.OneShot),
        new("knife-spread", KitchenSounds.KnifeSpread, 0.5, Kind.Loop),
        new("tick", InterfaceSounds.Tick, 0.8, Kind.OneShot),
        new("word-1", () => InterfaceSounds.WordLand(72), 0.6, Kind.OneShot),
        new("word-2", () => InterfaceSounds.WordLand(76), 0.6, Kind.OneShot),
        new("word-3", () => InterfaceSounds.WordLand(79), 0.6, Kind.OneShot),
        new("word-4", () => InterfaceSounds.WordLand(84), 0.6, Kind.OneShot),
        new("word-5", () => InterfaceSounds.WordLand(88), 0.65, Kind.OneShot),
        new("step-sparkle", RewardSounds.StepSparkle, 0.6, Kind.OneShot),
        new("step-sparkle-2", RewardSounds.StepSparkle2, 0.6, Kind.OneShot),
        new("step-sparkle-3", RewardSounds.StepSparkle3, 0.6, Kind.OneShot),
        new("finale-sting", RewardSounds.FinaleSting, 0.85, Kind.OneShot),
        new("cheer", RewardSounds.Cheer, 0.75, Kind.OneShot),
        new("music", () => [], 0, Kind.Music),
    ];

    private static readonly Dictionary<string, Recipe> ByName = Index(Recipes);

    private enum Kind
    {
        OneShot,
        Loop,
        Music,
    }

    /// <summary>Every clip name, music included, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Array.ConvertAll(Recipes, r => r.Name));

    public static bool Exists(string name) => name is not null && ByName.ContainsKey(name);

    /// <summary>Renders the named clip afresh; the same name always gives the same samples.</summary>
    /// <exception cref="ArgumentException">No clip has that name.</exception>
    public static SoundClip Render(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ByName.TryGetValue(name, out Recipe? recipe))
        {
            throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));
        }

        if (recipe.Kind == Kind.Music)
        {
            return new SoundClip(name, [], SampleRate, IsMusic: true, Loops: true, Track: Music.Render());
        }

        float[] raw = recipe.Render();
        float[] samples = recipe.Kind == Kind.OneShot
            ? Mastering.OneShot(raw, recipe.Peak)
            : Mastering.Loop(raw, recipe.Peak);
        return new SoundClip(name, samples, SampleRate, IsMusic: false, Loops: recipe.Kind == Kind.Loop);
    }

    /// <summary>True for the clips made to loop (and the music).</summary>
    public static bool Loops(string name) => ByName.TryGetValue(name, out Recipe? r) && r.Kind != Kind.OneShot;

    /// <summary>
    /// The clips that may stand in for <paramref name="name"/> when it is played again: itself and
    /// its variants ("task-complete", "task-complete-2", ...).
    /// </summary>
    public static IReadOnlyList<string> VariantsOf(string name) =>
        Variants.TryGetValue(name, out string[]? v) ? v : [name];

    private static readonly Dictionary<string, string[]> Variants = FindVariants();

    private static Dictionary<string, string[]> FindVariants()
    {
        var found = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var r in Recipes)
        {
            var list = new List<string> { r.Name };
            for (int k = 2; ByName.ContainsKey(r.Name + "-" + k); k++)
            {
                list.Add(r.Name + "-" + k);
            }

            if (list.Count > 1)
            {
                found[r.Name] = [.. list];
            }
        }

        return found;
    }

    private static Dictionary<string, Recipe> Index(Recipe[] recipes)
    {
        var byName = new Dictionary<string, Recipe>(StringComparer.Ordinal);
        foreach (var recipe in recipes)
        {
            byName.Add(recipe.Name, recipe);
        }

        return byName;
    }

    private sealed record Recipe(string Name, Func<float[]> Render, double Peak, Kind Kind);
}
