using LittleBaker.Platform.Scene;

namespace LittleBaker.Game.Frame;

/// <summary>The two reward effects every working screen carries.</summary>
public static class Effects
{
    /// <summary>Particles of "taskpar", then the sound of "taskCmp".</summary>
    public static void TaskComplete(Behaviour self)
    {
        self.Require("taskpar").ParticlesOf().Play();
        self.Require("taskCmp").SoundOf().Play();
    }

    /// <summary>The sound of "levelCmp", then the particles of "lvlcmp".</summary>
    public static void LevelComplete(Behaviour self)
    {
        self.Require("levelCmp").SoundOf().Play();
        self.Require("lvlcmp").ParticlesOf().Play();
    }
}
