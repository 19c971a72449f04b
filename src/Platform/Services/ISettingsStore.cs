using System.Runtime.CompilerServices;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Services;

/// <summary>Where the grown-ups' settings are kept between runs, when the parent asks for that.
/// The desktop keeps one small file in the user's config folder; headless runs and scripted runs
/// keep nothing and have none attached.</summary>
public interface ISettingsStore
{
    /// <summary>The parent chose to keep the settings: they are written now and after every change.
    /// Switched off, the kept file is removed and the settings last for this session only.</summary>
    bool Keeping { get; set; }

    /// <summary>Where the settings are kept, for the privacy notice.</summary>
    string Where { get; }

    private static readonly ConditionalWeakTable<Engine, ISettingsStore> Stores = new();

    public static void Attach(Engine engine, ISettingsStore store) => Stores.AddOrUpdate(engine, store);

    public static ISettingsStore? For(Engine engine) => Stores.TryGetValue(engine, out var s) ? s : null;
}
