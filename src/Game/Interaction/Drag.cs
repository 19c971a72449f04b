namespace LittleBaker.Game.Interaction;

/// <summary>Makes ingredients and tools follow the finger on the cooking screens, puts them back
/// where they started when the finger is lifted, and holds the per-object rules of those screens:
/// where the hint arrow goes, stirring, pouring and mixing.</summary>
public sealed class Drag : Behaviour
{
    // Pan on the stove screen and bowl on the batter screen; every bound is strict.
    private static readonly Zone PanZone = new(-2.59f, -0.33f, -1.53f, 0.4f);
    // Over the mouth of the bowl as it is drawn: for the flour, the part the sifter's shelf does
    // not cover; for the mixer, the whole mouth of the bowl where it stands under the chocolate.
    private static readonly Zone PourZone = new(-1.4f, 0.8f, 0.66f, 1.98f);
    private static readonly Zone MixZone = new(-1.6f, 2.2f, 0.66f, 1.98f);

    private static readonly Vector3 OutOfView = new(20, 20, 20);
    private const float FlourBar = 0.2f;

    public Vector3 screenPoint;
    public Vector3 offset;
    public Vector3 POS;
    public SceneObject? melt_chocolate;
    public List<SceneObject> floor = new();
    public ParticleEmitter? flor;
    public SceneObject? bar;
    public SceneObject? fire;

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    // The flour's task-complete effect has been played for the current full pot; without this it
    // would replay its sound on every frame the pot is held away from the bowl.
    private bool flourRewarded;
    // The lighter's flame that a drag lit because the button's own press had already ended.
    private SceneObject? relit;
    private int heldFrames;
    private const int LightAfterFrames = 6;

    protected override void OnStart() => POS = Owner.LocalPosition;

    protected override void OnPress()
    {
        // Something still sliding into place (the tin coming in) is the finger's from the grab on.
        Engine.Tweens.Stop(Owner, TweenKind.Move);
        GlideHome.Cancel(Owner);
        heldFrames = 0;
        offset = Owner.Position - PointerWorld();
        PressRule();
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        var target = PointerWorld() + offset;
        Owner.Position = new Vector3(target.X, target.Y, 0);
        if (Owner.Name == "Lighter") KeepLit();
        if (Owner.Name == "Spoon") Stir();
        if (Owner.Tag == "floor") Pour();
        if (Owner.Name == "Mixer") Mix();
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Engine.CursorVisible = true;
        // Home in a short glide; the rules below act as if it were there already.
        GlideHome.Start(Owner, POS);
        ReleaseRule();
        // A release rule that sends it off (the mixer leaving) starts that from its place.
        if (IsRemoved || Engine.Tweens.HasAny(Owner)) GlideHome.Cancel(Owner);
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld() =>
        Engine.MainCamera.ScreenToWorld(new Vector3(Engine.Input.PointerPosition, screenPoint.Z));

    private void PressRule()
    {
        switch (Owner.Name)
        {
            case "Lighter":
                Arrow(-1.47f, 0.82f, 0).EulerAngles = new Vector3(0, 0, -57.138f);
                break;
            case "pan":
                Arrow(-1.65f, 1.77f, 0);
                break;
            case "Choco":
            case "Spoon":
                Arrow(-1.47f, 2, 0).LocalScale = Vector3.One;
                break;
            case "fpot":
            case "bowl":
                Arrow(0.13f, 2.19f, 0);
                break;
            case "Mixer":
                Arrow(0.13f, 2.19f, 0);
                // The mixer whirrs for as long as it is held.
                Owner.Sound?.Play();
                break;
            case "Egg1":
            case "Egg2":
            case "Egg3":
                Arrow(1.62f, 3.17f, 0);
                break;
            case "Red baowl":
                Arrow(-0.68f, 1.7f, 0);
                break;
            case "baowl":
                Arrow(0.05f, 1.24f, 0).LocalScale = new Vector3(0.75f);
                break;
            case "baowl1":
                Arrow(4.18f, -0.02f, 0).LocalScale = Vector3.One;
                break;
        }
    }

    private void ReleaseRule()
    {
        if (Owner.Tag == "floor") flor.Require("flor").Stop();
        if (relit is { } flame)
        {
            relit = null;
            flame.SetActive(false);
        }
        if (Owner.Name == "Spoon") StopBubbling();
        switch (Owner.Name)
        {
            case "Lighter":
                if (fire == null) Arrow(3.63f, -1.61f, 0).EulerAngles = Vector3.Zero;
                break;
            case "pan":
                Arrow(3.8f, 1.94f, 0);
                break;
            case "Choco":
                Arrow(-4.38f, 0.36f, 0).LocalScale = new Vector3(0.75f);
                break;
            case "Spoon":
                if (melt_chocolate == null) Arrow(-4.41f, -0.81f, 0).LocalScale = new Vector3(0.75f);
                break;
            case "fpot":
                if (!IsFull(FloorLayer(1))) Arrow(-2.75f, 2.57f, 0);
                break;
            case "Egg1":
            case "Egg2":
            case "Egg3":
                Arrow(2.67f, 2.28f, 0);
                break;
            case "bowl":
                Arrow(-3.35f, 1.21f, 0);
                break;
            case "Mixer":
                Owner.Sound?.Stop();
                MixerReleased();
                break;
            case "Red baowl":
                Arrow(2.99f, 1, 0);
                break;
            case "baowl":
                Arrow(-4.03f, -0.05f, 0).LocalScale = Vector3.One;
                break;
            case "baowl1":
                Arrow(0.05f, 1.24f, 0).LocalScale = new Vector3(0.75f);
                break;
        }
    }

    // A lighter picked up again while its button still finishes the last press misses that
    // press's flame: whatever is in the finger burns.
    private void KeepLit()
    {
        // The button lights it a few frames into a grab; only a grab it missed is lit here.
        if (++heldFrames < LightAfterFrames) return;
        // By index: a foreach over the read-only list makes an enumerator every frame.
        var children = Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Tag != "Fire1" || child.ActiveSelf) continue;
            child.SetActive(true);
            relit = child;
        }
    }

    // The pan bubbles only while the spoon stirs in it.
    private void StopBubbling()
    {
        if (Engine.Find("Audio Source (3)")?.Sound is { IsPlaying: true } bubbling) bubbling.Stop();
    }

    // Melts a little on every frame the spoon is in the pan, held still or not.
    private void Stir()
    {
        if (!PanZone.Contains(Owner.Position))
        {
            StopBubbling();
            return;
        }
        Log("working... ");
        var choco = Need("Choco1").SpriteOf();
        // Read once: the frame that takes the chocolate below zero still counts as a melt step,
        // and the melting ends on the frame after it.
        float alpha = choco.Color.A;
        if (alpha >= 0)
        {
            var stirring = Need("Audio Source (3)").SoundOf();
            // Restarting it every frame would leave only a buzz of its first milliseconds.
            if (!stirring.IsPlaying) stirring.Play();
            Need("Audio Source (2)").SoundOf().Stop();
            choco.Color = new Color4(1, 1, 1, alpha - 0.01f);
            var melted = Need("MeltChoco").SpriteOf();
            melted.Color = new Color4(1, 1, 1, melted.Color.A + 0.01f);
            ArrowAt(OutOfView);
        }
        if (alpha < 0)
        {
            Need("taskCmp").SoundOf().Play();
            Need("taskpar").ParticlesOf().Play();
            Need("Audio Source (3)").SoundOf().Stop();
            Owner.Take<Drag>();
            Need("Action").SendCall("spoonmove");
        }
    }

    private void Pour()
    {
        if (PourZone.Contains(Owner.Position))
        {
            var stream = flor.Require("flor");
            if (!stream.IsPlaying) stream.Play();
            // Asked again only once the last ask has run out. Asked every frame, the delayed asks
            // piled up (a hundred waiting at a time), each dropped as it began over the one running,
            // or run with nothing left to change.
            var tweens = Engine.Tweens;
            var inPot = FloorLayer(0);
            var inBowl = FloorLayer(1);
            if (!tweens.HasAny(inPot)) tweens.ScaleTo(inPot, new TweenArgs { Y = 0, Time = 1, Delay = 1.6f, Ease = EaseType.EaseOutExpo });
            if (!tweens.HasAny(inBowl)) tweens.ScaleTo(inBowl, new TweenArgs { Y = 1, Time = 1, Delay = 1.8f, Ease = EaseType.EaseOutExpo });
            // The bar only ever grows: flour poured again after the eggs does not take it back.
            var progress = bar.Require("bar");
            if (progress.LocalScale.X < FlourBar) Engine.Tweens.ScaleTo(progress, new TweenArgs { X = FlourBar, Time = 1, Ease = EaseType.EaseOutExpo });
            // A first egg flicked into the bowl before its button's press could take this drag
            // is gone already: there is nothing left to hand on.
            if (Engine.Find("Egg1") is { } egg)
            {
                egg.Switch<VorelButton>(true);
                egg.Give<Drag>();
            }
            return;
        }

        if (!IsFull(FloorLayer(1)))
        {
            flourRewarded = false;
            return;
        }
        ArrowAt(new Vector3(2.67f, 2.28f, 0));
        if (flourRewarded) return;
        flourRewarded = true;
        Effects.TaskComplete(this);
    }

    private void Mix()
    {
        if (!MixZone.Contains(Owner.Position)) return;
        Need("Health").LocalScale = new Vector3(1.1f, 1, 1);
        var layers = Need("Layers").AnimatorOf();
        if (layers.Enabled) return;
        layers.Enabled = true;
        Effects.TaskComplete(this);
    }

    private void MixerReleased()
    {
        if (Need("Layers").AnimatorOf().Enabled)
        {
            Owner.Take<Drag>();
            Need("Action").SendCall("mixermove");
            ArrowAt(OutOfView);
        }
        else
        {
            Arrow(3.01f, 0.99f, 0);
        }
    }

    // this.Require(name) from a derived behaviour binds to the generic null check, not the lookup.
    private SceneObject Need(string name) => Engine.Find(name) ?? throw new MissingObjectException(name);

    private SceneObject FloorLayer(int index) =>
        index < floor.Count ? floor[index] : throw new MissingObjectException($"floor element {index}");

    private static bool IsFull(SceneObject layer) => (layer.LocalScale - Vector3.One).Length() < 0.00001f;

    /// <summary>Puts the screen's hint arrow at a local position and returns it for a turn or scale.</summary>
    private SceneObject Arrow(float x, float y, float z) => ArrowAt(new Vector3(x, y, z));

    private SceneObject ArrowAt(Vector3 local)
    {
        // The pouring screen names its arrow with a capital letter.
        var arrow = Need(Engine.CurrentScreen == 6 ? "Arrow" : "arrow");
        arrow.LocalPosition = local;
        return arrow;
    }

    private readonly record struct Zone(float MinX, float MaxX, float MinY, float MaxY)
    {
        public bool Contains(Vector3 p) => p.X > MinX && p.X < MaxX && p.Y > MinY && p.Y < MaxY;
    }
}
