using LittleBaker.Platform.Content;

namespace LittleBaker.Game.Interaction;

/// <summary>The on-screen button: a press on its collider calls a method of its target by name when
/// the finger goes down, and another when it is lifted over the button. While held it grows a
/// little, swaps its image and plays sounds. Growth runs on real time so a slowed game still
/// answers the finger at once.</summary>
public sealed class VorelButton : Behaviour
{
    // Rays reach this far; nothing on a screen is deeper.
    private const float MaxRayDistance = 100000000f;
    // A collider this much nearer than the button still counts as level with it.
    private const float CoverMargin = 0.01f;
    private const double TimeEpsilon = 1e-6;
    private const int MouseFinger = -1;

    public Camera? viewCamera;
    [ContentMinimum(0, "a choice number")]
    public int ObjectNumber;
    public string buttonDownSprite = "";
    public string buttonUpSprite = "";
    public string buttonPressedSprite = "";
    public int buttonDownSpriteId = -1;
    public int buttonUpSpriteId = -1;
    public int buttonPressedSpriteId = -1;
    public string buttonDownSound = "";
    public string buttonUpSound = "";
    public string buttonPressedSound = "";
    public SceneObject? targetObject;
    [CallsByName(nameof(targetObject))]
    public string TouchDown = "";
    [CallsByName(nameof(targetObject), nameof(ObjectNumber))]
    public string TouchUp = "";

    /// <summary>A press was completed over the button.</summary>
    public event Action<VorelButton>? ButtonPressedEvent;
    /// <summary>Once a frame while the button is held.</summary>
    public event Action? ButtonAutoFireEvent;
    /// <summary>The button became held.</summary>
    public event Action? ButtonDownEvent;
    /// <summary>The button stopped being held: slid off, or the press was completed.</summary>
    public event Action? ButtonUpEvent;

    public Sprite? sprite;
    /// <summary>A press is being handled; no new press starts while it is set.</summary>
    public bool buttonDown;
    public float targetScale = 1.1f;
    public float scaleTime = 0.05f;
    public float pressedWaitTime = 0.3f;

    private Vector3 defaultScale = Vector3.One;
    private bool cancelled;

    /// <summary>The press under way was called off before its release: nothing is called.</summary>
    public bool PressCancelled => cancelled;

    /// <summary>Calls off the press under way: the button lets go at once and its release calls
    /// nothing, wherever the finger is lifted. A new press starts only with a new finger down.</summary>
    public void CancelPress()
    {
        if (buttonDown) cancelled = true;
    }

    protected override void OnStart()
    {
        viewCamera ??= FindCamera();

        sprite = Owner.Sprite;
        if (sprite != null)
        {
            buttonDownSpriteId = ImageIdOf(buttonDownSprite);
            buttonUpSpriteId = ImageIdOf(buttonUpSprite);
            buttonPressedSpriteId = ImageIdOf(buttonPressedSprite);
        }

        if (Owner.Collider == null)
        {
            // A fresh box fits the picture; only its depth is ours.
            var size = sprite?.Size ?? Vector2.One;
            Owner.Collider = new BoxCollider { Size = new Vector3(size.X, size.Y, 0.2f) };
        }

        bool anySound = buttonDownSound.Length > 0 || buttonUpSound.Length > 0 || buttonPressedSound.Length > 0;
        if (anySound && Owner.Sound == null) Owner.Sound = new SoundSource { PlayOnCreate = false };
    }

    /// <summary>A button switched on again forgets a press it was handling.</summary>
    protected override void OnEnable() => buttonDown = false;

    protected override void OnUpdate(float deltaTime)
    {
        if (buttonDown) return;
        var input = Engine.Input;
        if (input.MultiTouch)
        {
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.Phase != TouchPhase.Began || !HitsUncovered(t.Position)) continue;
                StartRoutine(Press(t.FingerId));
                return;
            }
        }
        if (input.PrimaryWentDown && HitsUncovered(input.PointerPosition))
            StartRoutine(Press(MouseFinger));
    }

    private bool HitsUncovered(Vector2 screen)
    {
        var own = Owner.Collider;
        if (own == null || viewCamera == null) return false;
        var ray = viewCamera.ScreenPointToRay(screen);
        if (!PhysicsWorld.Raycast(ray, own, out var distance) || distance > MaxRayDistance) return false;
        if (Engine.Physics.Raycast(ray, out var nearest, MaxRayDistance) && nearest.Distance < distance - CoverMargin)
            return false;
        return true;
    }

    private bool OverButton(Vector2 screen)
    {
        var own = Owner.Collider;
        return own != null && viewCamera != null && PhysicsWorld.Raycast(viewCamera.ScreenPointToRay(screen), own, out _);
    }

    /// <summary>One press, from the finger going down to its release. It is the button's own and
    /// runs on when the button is switched off.</summary>
    private IEnumerator<Wait> Press(int finger)
    {
        buttonDown = true;
        cancelled = false;
        bool held = true;
        defaultScale = Owner.LocalScale;

        if (targetScale != 1f)
            for (var s = new ScaleRun(this, 1f, targetScale); s.Step();) yield return Wait.NextFrame;
        PlayOneShot(buttonDownSound);
        ShowImage(buttonDownSpriteId);

        if (TouchDown.Length > 0 && targetObject != null) targetObject.SendCall(TouchDown);
        ButtonDownEvent?.Invoke();

        while (!cancelled && PointerAt(finger) is Vector2 position)
        {
            bool over = OverButton(position);
            if (!over && held)
            {
                if (targetScale != 1f)
                    for (var s = new ScaleRun(this, targetScale, 1f); s.Step();) yield return Wait.NextFrame;
                PlayOneShot(buttonUpSound);
                ShowImage(buttonUpSpriteId);
                ButtonUpEvent?.Invoke();
                held = false;
            }
            else if (over && !held)
            {
                if (targetScale != 1f)
                    for (var s = new ScaleRun(this, 1f, targetScale); s.Step();) yield return Wait.NextFrame;
                PlayOneShot(buttonDownSound);
                ShowImage(buttonDownSpriteId);
                ButtonDownEvent?.Invoke();
                held = true;
            }
            if (held) ButtonAutoFireEvent?.Invoke();
            yield return Wait.NextFrame;
        }

        if (cancelled)
        {
            Owner.LocalScale = defaultScale;
            ShowImage(buttonUpSpriteId);
            if (held) ButtonUpEvent?.Invoke();
        }
        else if (held)
        {
            if (targetScale != 1f)
                for (var s = new ScaleRun(this, targetScale, 1f); s.Step();) yield return Wait.NextFrame;
            PlayOneShot(buttonPressedSound);
            ShowImage(buttonPressedSpriteId);
            if (targetObject != null && TouchUp.Length > 0)
            {
                if (ObjectNumber != 0) targetObject.SendCall(TouchUp, ObjectNumber);
                else targetObject.SendCall(TouchUp);
            }
            ButtonUpEvent?.Invoke();
            ButtonPressedEvent?.Invoke(this);
            if (Owner.ActiveInHierarchy) yield return Wait.ForRealSeconds(pressedWaitTime);
            ShowImage(buttonUpSpriteId);
        }
        buttonDown = false;
    }

    /// <summary>Where the finger that began the press is now, or null once it is lifted.</summary>
    private Vector2? PointerAt(int finger)
    {
        var input = Engine.Input;
        if (finger == MouseFinger) return input.PrimaryHeld ? input.PointerPosition : null;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != finger) continue;
            return t.Phase is TouchPhase.Ended or TouchPhase.Cancelled ? null : t.Position;
        }
        return null;
    }

    /// <summary>Scales from factor a to factor b of the default scale over scaleTime of real time,
    /// one step a frame: <see cref="Step"/> is false once it has arrived. A value kept in the press
    /// routine, so a press makes no routine of its own for each growth and shrink.</summary>
    private struct ScaleRun
    {
        private readonly VorelButton button;
        private readonly float a;
        private readonly float b;
        private readonly double begin;

        public ScaleRun(VorelButton button, float a, float b)
        {
            this.button = button;
            this.a = a;
            this.b = b;
            begin = button.Engine.RealTime;
        }

        public readonly bool Step()
        {
            var owner = button.Owner;
            double t = button.Engine.RealTime - begin;
            float time = button.scaleTime;
            if (t + TimeEpsilon >= time)
            {
                owner.LocalScale = button.defaultScale * b;
                return false;
            }
            float k = time > 0 ? MathF.Min((float)(t / time), 1f) : 1f;
            owner.LocalScale = button.defaultScale * (a + (b - a) * k);
            return true;
        }
    }

    private Camera FindCamera()
    {
        for (var o = Owner; o != null; o = o.Parent)
            if (o.Camera != null) return o.Camera;
        return Engine.MainCamera;
    }

    private int ImageIdOf(string name) => name.Length == 0 || sprite == null ? -1 : sprite.ImageId(name);

    private void ShowImage(int id)
    {
        if (id != -1) sprite?.SetImage(id);
    }

    private void PlayOneShot(string clip)
    {
        if (clip.Length > 0) Owner.Sound?.PlayOneShot(clip);
    }
}
