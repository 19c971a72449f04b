using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Frame;

/// <summary>The two reward effects every working screen carries.</summary>
public static class Effects
{
    /// <summary>Particles of "taskpar", then the sound of "taskCmp".</summary>
    public static void TaskComplete(Behaviour self)
    {
        Need(self, "taskpar").ParticlesOf().Play();
        Need(self, "taskCmp").SoundOf().Play();
    }

    /// <summary>The sound of "levelCmp", then the particles of "lvlcmp".</summary>
    public static void LevelComplete(Behaviour self)
    {
        Need(self, "levelCmp").SoundOf().Play();
        Need(self, "lvlcmp").ParticlesOf().Play();
    }

    private static SceneObject Need(Behaviour self, string name) => self.Engine.Find(name) ?? throw new MissingObjectException(name);
}
