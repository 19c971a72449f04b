namespace LittleBaker.Game.Frame;

/// <summary>
/// The proudest moment of the game: as the child's cake lands on its stand the view leans in on
/// it, a light opens behind it, confetti bursts from both sides, a sting plays and children cheer;
/// the view is back where it was before the finale's buttons arrive. It only adds to the screen:
/// the cake's slide and the buttons' drop keep their own times.
/// </summary>
public sealed class FinaleReveal : Behaviour
{
    /// <summary>Seconds after the screen starts: the cake's slide takes 2 s.</summary>
    public float revealAt = 2f;
    /// <summary>The view's half-height at the closest, as a share of its own.</summary>
    public float zoom = 0.8f;
    public float zoomInTime = 0.7f;
    /// <summary>Seconds after the screen starts by which the view is whole again (the buttons come at 5 s).</summary>
    public float zoomOutBy = 4.6f;
    public float zoomOutTime = 0.9f;
    /// <summary>Where the view leans, in the world: the cake on its stand.</summary>
    public Vector2 focus = new(-3.15f, -1.6f);
    /// <summary>The light behind the cake: grows in at the reveal and turns slowly.</summary>
    public SceneObject? glow;
    public float glowSize = 1f;
    public float glowTurn = 12f;
    public List<SceneObject> bursts = new();
    public SoundSource? sting;
    public SoundSource? cheer;

    private double startedAt;
    private bool revealed;
    private float halfHeight;
    private Vector3 home;

    /// <summary>The reveal has happened.</summary>
    public bool Revealed => revealed;

    protected override void OnStart()
    {
        startedAt = Engine.Time;
        halfHeight = Engine.MainCamera.HalfHeight;
        home = Engine.MainCamera.Position;
        if (glow != null) glow.LocalScale = Vector3.Zero;
    }

    protected override void OnUpdate(float deltaTime)
    {
        float t = (float)(Engine.Time - startedAt);
        if (!revealed && t >= revealAt - 1e-4f) Reveal();
        if (!revealed) return;
        float since = t - revealAt;

        var camera = Engine.MainCamera;
        float k = Lean(t);
        float hh = halfHeight * (1 - (1 - zoom) * k);
        camera.HalfHeight = hh;
        // The closer view stays inside the whole one, so nothing outside the scene shows.
        float roomX = (halfHeight - hh) * camera.Aspect, roomY = halfHeight - hh;
        var at = new Vector3(
            home.X + Math.Clamp(focus.X - home.X, -roomX, roomX) * k,
            home.Y + Math.Clamp(focus.Y - home.Y, -roomY, roomY) * k,
            home.Z);
        camera.Position = at;

        if (glow != null)
        {
            float grow = Math.Clamp(since / 0.6f, 0, 1);
            // A little past full size and back, like a light switched on with a smile.
            float s = glowSize * (grow < 1 ? EaseOutBack(grow) : 1 + 0.03f * MathF.Sin(since * 2.2f));
            glow.LocalScale = new Vector3(s, s, 1);
            glow.LocalEulerAngles = new Vector3(0, 0, -glowTurn * since);
        }
    }

    /// <summary>How far the view leans in at <paramref name="t"/> seconds after the start: 0 to 1.</summary>
    public float Lean(float t)
    {
        float inK = Math.Clamp((t - revealAt) / zoomInTime, 0, 1);
        float outK = Math.Clamp((zoomOutBy - t) / zoomOutTime, 0, 1);
        return Smooth(MathF.Min(inK, outK));
    }

    private void Reveal()
    {
        revealed = true;
        sting?.Play();
        cheer?.Play();
        for (int i = 0; i < bursts.Count; i++) bursts[i].Particles?.Play();
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float y = x - 1;
        return 1 + c3 * y * y * y + c1 * y * y;
    }
}
