using System.Numerics;

namespace LittleBaker.Platform.Input;

/// <summary>
/// Turns the arrow keys, the finger keys and every gamepad into the game's one pointer, so that
/// every rule of the game sees the same press, drag and release a mouse gives. Pure: the host (or a
/// script) fills a <see cref="ControlFrame"/> and calls <see cref="Update"/> once a frame before
/// the engine steps.
/// <list type="bullet">
/// <item>Moving: the arrow keys, any pad's d-pad and left stick. Each stick has a round dead zone
/// and a soft curve, so a resting or worn stick does not creep and a small tilt is slow. Speed
/// builds up over <see cref="RampSeconds"/> of moving one way (a turn starts slow again), so a
/// short push moves a little and a long one crosses the view.</item>
/// <item>The pull: near the thing the game points at next, the pointer is drawn onto it — firmly
/// when the child lets go of the controls, faintly while they steer, so they can still leave.</item>
/// <item>The finger: Enter, the numpad's 0 or A on any pad. Several pads share the pointer: it is
/// down while any of them holds it. With <see cref="Sticky"/>, a press on something that is carried
/// keeps hold of it until the next press, or until the game takes it; on a button a press is an
/// ordinary tap.</item>
/// <item>B (or Esc) is the back key; Y or Select ask for help; Start held for
/// <see cref="LongPressSeconds"/> asks for fullscreen, once per hold.</item>
/// </list>
/// The pointer is the controls' only while they are in charge: from their first use until the
/// host hands it back to the mouse (<see cref="MouseTookOver"/>).
/// </summary>
public sealed class PointerControls
{
    /// <summary>Stick travel that counts as resting, as a share of full tilt.</summary>
    public const float DeadZone = 0.24f;
    // The last bit of travel counts as full tilt: worn sticks rarely reach 1.
    private const float FullTilt = 0.95f;
    /// <summary>Design pixels a second at full speed: the view's width in about 1.6 s.</summary>
    public const float MaxSpeed = 800f;
    /// <summary>The share of full speed a push starts with.</summary>
    public const float StartShare = 0.3f;
    public const float RampSeconds = 0.6f;
    // Turning by more than about 45 degrees counts as a new push.
    private const float TurnCosine = 0.7f;

    /// <summary>How near (design pixels) the pointer must come for the pull to take it.</summary>
    public const float PullRadius = 130f;
    // Rates (per second) of the pull at rest and while steering; within the inner part of the
    // radius the rate is whole, towards its edge it fades out, so the pull has no hard rim.
    private const float RestPull = 7f;
    private const float SteerPull = 1.5f;
    private const float WholePullShare = 0.6f;
    private const float Arrived = 0.5f;

    public const float LongPressSeconds = 0.8f;

    // Finger sources: the keyboard, then each pad slot.
    private readonly bool[] fingerWas = new bool[ControlFrame.PadSlots + 1];
    private readonly PadButtons[] padWas = new PadButtons[ControlFrame.PadSlots];
    private Vector2 position;
    private float driveTime;
    private Vector2 lastDrive;
    private bool fingerDown;
    private bool latched;
    private bool latchChecked;
    private bool backSet;
    private float startHeld;
    private bool startFired;

    /// <summary>One press picks up, the next puts down (for children who cannot hold a button while moving).</summary>
    public bool Sticky { get; set; }

    /// <summary>The controls own the pointer (position and finger) now.</summary>
    public bool InCharge { get; private set; }

    /// <summary>The controls hold the pointer down (a held key or button, or a sticky hold).</summary>
    public bool FingerDown => fingerDown;

    /// <summary>The sticky finger is holding something until the next press.</summary>
    public bool Carrying => latched;

    /// <summary>The pointer in design pixels, as the controls last set it.</summary>
    public Vector2 Position => position;

    /// <summary>This frame: help was asked for (Y or Select went down).</summary>
    public bool HelpAsked { get; private set; }

    /// <summary>This frame: Start has been held long enough to switch fullscreen.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>This frame the controls were used: moved, a finger, back, help or Start held.</summary>
    public bool Active { get; private set; }

    /// <summary>The back key is held through the controls this frame.</summary>
    public bool Back { get; private set; }

    /// <summary>The mouse moved or pressed: it has the pointer again. Refused while the controls hold
    /// the finger down, so a drag is never dropped half way without its release.</summary>
    public bool MouseTookOver()
    {
        if (fingerDown) return false;
        InCharge = false;
        return true;
    }

    /// <summary>Reads one frame of <paramref name="dt"/> seconds and sets the pointer, finger and back
    /// key of <paramref name="input"/> while in charge.</summary>
    public void Update(ControlFrame frame, float dt, InputSnapshot input, IPointerGuide? guide = null)
    {
        var pads = frame.Pads;
        var keys = frame.Keys;

        // Buttons, with this frame's new presses.
        bool anyFinger = false, newFinger = false, back = (keys & ControlKeys.Escape) != 0;
        bool help = false, start = false;
        PadButtons dpad = PadButtons.None;
        Vector2 analog = Vector2.Zero;
        bool keyFinger = (keys & (ControlKeys.Enter | ControlKeys.KeypadZero)) != 0;
        Finger(0, keyFinger, ref anyFinger, ref newFinger);
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            var held = pad.Connected ? pad.Buttons : PadButtons.None;
            var went = held & ~padWas[i];
            padWas[i] = held;
            Finger(i + 1, (held & PadButtons.A) != 0, ref anyFinger, ref newFinger);
            back |= (held & PadButtons.B) != 0;
            help |= (went & (PadButtons.Y | PadButtons.Select)) != 0;
            start |= (held & PadButtons.Start) != 0;
            dpad |= held;
            if (pad.Connected) analog += Shaped(pad.Stick);
        }

        var drive = new Vector2(
            Axis(keys, ControlKeys.Right, ControlKeys.Left, dpad, PadButtons.Right, PadButtons.Left),
            Axis(keys, ControlKeys.Up, ControlKeys.Down, dpad, PadButtons.Up, PadButtons.Down));
        if (drive != Vector2.Zero) drive = Vector2.Normalize(drive);
        else if (analog.LengthSquared() > 1) drive = Vector2.Normalize(analog);
        else drive = analog;
        bool driving = drive != Vector2.Zero;

        HelpAsked = help;
        FullscreenAsked = false;
        if (start)
        {
            startHeld += dt;
            if (!startFired && startHeld + 1e-4f >= LongPressSeconds)
            {
                startFired = true;
                FullscreenAsked = true;
            }
        }
        else
        {
            startHeld = 0;
            startFired = false;
        }

        Active = driving || anyFinger || back || help || start;
        if (!InCharge && (driving || newFinger || back || help || start)) InCharge = true;

        Back = back;
        if (back)
        {
            input.BackHeld = true;
            backSet = true;
        }
        else if (backSet)
        {
            input.BackHeld = false;
            backSet = false;
        }

        if (!InCharge) return;
        // From wherever the pointer is: the help may have moved it since the last frame.
        position = input.PointerPosition;

        // Moving, with speed that builds up while the push lasts; a turn starts slow again, so
        // coming round onto a target is as exact as setting out.
        if (driving)
        {
            if (Vector2.Dot(Vector2.Normalize(drive), lastDrive) < TurnCosine) driveTime = 0;
            lastDrive = Vector2.Normalize(drive);
            driveTime += dt;
            float share = StartShare + (1 - StartShare) * MathF.Min(driveTime / RampSeconds, 1);
            // Screen y runs down.
            position += new Vector2(drive.X, -drive.Y) * (MaxSpeed * share * dt);
        }
        else
        {
            driveTime = 0;
            lastDrive = Vector2.Zero;
        }

        if (guide?.PullTarget(position, fingerDown) is { } target) position = Pulled(position, target, driving, dt);
        position = Vector2.Clamp(position, Vector2.Zero, Camera.DesignSize);
        input.MoveTo(position);

        // The finger. The game learns what a press took hold of in the frame of the press, so a
        // sticky hold asks whether it still carries anything from the next frame on.
        if (latched)
        {
            if (newFinger || (latchChecked && guide != null && !guide.StillCarried())) Lift(input);
            latchChecked = true;
        }
        else if (fingerDown)
        {
            if (!anyFinger) Lift(input);
        }
        else if (newFinger)
        {
            fingerDown = true;
            latched = Sticky && guide != null && guide.CanCarry(position);
            latchChecked = false;
            input.PressAt(position);
        }
    }

    /// <summary>A stick after its dead zone and curve: no length at rest, up to 1 at full tilt.</summary>
    public static Vector2 Shaped(Vector2 stick)
    {
        float m = stick.Length();
        if (!(m > DeadZone)) return Vector2.Zero;
        float k = MathF.Min((m - DeadZone) / (FullTilt - DeadZone), 1);
        return stick / m * (k * k);
    }

    private static Vector2 Pulled(Vector2 at, Vector2 target, bool driving, float dt)
    {
        var way = target - at;
        float d = way.Length();
        if (d >= PullRadius) return at;
        if (d <= Arrived) return target;
        float whole = PullRadius * WholePullShare;
        float fade = d <= whole ? 1 : (PullRadius - d) / (PullRadius - whole);
        float rate = (driving ? SteerPull : RestPull) * fade;
        return at + way * (1 - MathF.Exp(-rate * dt));
    }

    private void Finger(int source, bool down, ref bool any, ref bool went)
    {
        if (down && !fingerWas[source]) went = true;
        any |= down;
        fingerWas[source] = down;
    }

    private void Lift(InputSnapshot input)
    {
        fingerDown = false;
        latched = false;
        input.Release();
    }

    private static float Axis(ControlKeys keys, ControlKeys plusKey, ControlKeys minusKey, PadButtons dpad, PadButtons plus, PadButtons minus)
    {
        float v = 0;
        if ((keys & plusKey) != 0 || (dpad & plus) != 0) v += 1;
        if ((keys & minusKey) != 0 || (dpad & minus) != 0) v -= 1;
        return v;
    }
}
