using System.Numerics;
using LittleBaker.Desktop.Drawing;
using LittleBaker.Desktop.Hosting;
using LittleBaker.Game.Guide;
using LittleBaker.Platform.Input;
using LittleBaker.Platform.Scene;
using LittleBaker.Platform.Services;
using Raylib_cs;

namespace LittleBaker.Desktop.Input;

/// <summary>
/// The keyboard and every gamepad as the game's pointer, beside the mouse: whichever was used
/// last has the pointer. The mouse is read through <see cref="DeviceInput"/> while it has it; the
/// arrow keys, Enter, the numpad's 0 and the pads go through <see cref="PointerControls"/>. Pads are
/// looked for every frame, so one plugged in while the game runs works at once.
/// </summary>
internal sealed class ControllerInput
{
    private readonly ControlFrame frame = new();
    private Vector2? lastMouse;

    public PointerControls Controls { get; } = new();

    /// <summary>Fills the engine's input for the coming frame of <paramref name="seconds"/>; Y or
    /// Select ask the help, a long Start switches fullscreen, and steering keeps the idle hand away
    /// as a touch does.</summary>
    public void Read(DeviceInput devices, Engine engine, Letterbox box, float seconds, GuideHelp? guide, WindowSettings settings)
    {
        var input = engine.Input;
        var mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool mouseUsed = mouseDown || Raylib.GetTouchPointCount() > 0
            || (lastMouse is { } was && Vector2.DistanceSquared(was, mouse) > 0.25f);
        lastMouse = mouse;
        if (mouseUsed) Controls.MouseTookOver();

        if (Controls.InCharge)
        {
            devices.Ignore();
            input.BackHeld = Raylib.IsKeyDown(KeyboardKey.Escape);
        }
        else
        {
            devices.Read(input, box);
        }

        // A held mouse button keeps the pointer for the mouse: the keys and pads wait.
        if (mouseDown && !Controls.InCharge) frame.Clear();
        else Fill(frame);
        Controls.Sticky = GameSettings.For(engine).StickyFinger;
        Controls.Update(frame, seconds, input, IPointerGuide.For(engine));
        if (Controls.Active) guide?.Hand.Steered();
        if (Controls.HelpAsked) guide?.Ask();
        if (Controls.FullscreenAsked) settings.ToggleFullscreen();
    }

    private static void Fill(ControlFrame frame)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var keys = ControlKeys.None;
        if (Raylib.IsKeyDown(KeyboardKey.Up)) keys |= ControlKeys.Up;
        if (Raylib.IsKeyDown(KeyboardKey.Down)) keys |= ControlKeys.Down;
        if (Raylib.IsKeyDown(KeyboardKey.Left)) keys |= ControlKeys.Left;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) keys |= ControlKeys.Right;
        // Alt+Enter is the fullscreen key, not a press.
        if (!alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter))) keys |= ControlKeys.Enter;
        if (Raylib.IsKeyDown(KeyboardKey.Kp0)) keys |= ControlKeys.KeypadZero;
        frame.Keys = keys;

        for (int slot = 0; slot < ControlFrame.PadSlots; slot++)
        {
            if (!Raylib.IsGamepadAvailable(slot))
            {
                frame.SetPad(slot, PadState.Unplugged);
                continue;
            }
            var b = PadButtons.None;
            if (Down(slot, GamepadButton.RightFaceDown)) b |= PadButtons.A;
            if (Down(slot, GamepadButton.RightFaceRight)) b |= PadButtons.B;
            if (Down(slot, GamepadButton.RightFaceLeft)) b |= PadButtons.X;
            if (Down(slot, GamepadButton.RightFaceUp)) b |= PadButtons.Y;
            if (Down(slot, GamepadButton.MiddleLeft)) b |= PadButtons.Select;
            if (Down(slot, GamepadButton.MiddleRight)) b |= PadButtons.Start;
            if (Down(slot, GamepadButton.LeftFaceUp)) b |= PadButtons.Up;
            if (Down(slot, GamepadButton.LeftFaceDown)) b |= PadButtons.Down;
            if (Down(slot, GamepadButton.LeftFaceLeft)) b |= PadButtons.Left;
            if (Down(slot, GamepadButton.LeftFaceRight)) b |= PadButtons.Right;
            // The pad's y axis runs down.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
            frame.SetPad(slot, new PadState(true, stick, b));
        }
    }

    private static bool Down(int slot, GamepadButton button) => Raylib.IsGamepadButtonDown(slot, button);
}
