namespace LittleBaker.Game.Frame;

/// <summary>Keeps the first music object alive across every screen and removes later copies, so
/// the music never restarts or doubles. Playback itself is the object's sound part.</summary>
public sealed class BgSoundController : Behaviour
{
    // One engine runs on one thread; holding the controller per thread lets test engines run side
    // by side without removing each other's music.
    [ThreadStatic] private static BgSoundController? instance;

    public static BgSoundController? Instance => instance;

    /// <summary>Forgets the holder, as a fresh start of the application would (tests only).</summary>
    internal static void ResetForTests() => instance = null;

    protected override void OnCreate()
    {
        // A holder of an engine that was thrown away (tests start many) holds no music here.
        if (instance != null && instance != this && !instance.IsRemoved && instance.Engine == Engine)
        {
            Engine.Destroy(Owner);
            return;
        }
        instance = this;
        Engine.MakePersistent(Owner);
    }
}
