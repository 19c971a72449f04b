namespace LittleBaker.Platform.Input;

/// <summary>What the keyboard and every gamepad slot held in one frame, as the host (or a script)
/// read it. A pad that appears in a slot counts from that frame on; one that goes counts no more.</summary>
public sealed class ControlFrame
{
    public const int PadSlots = 4;

    private readonly PadState[] pads = new PadState[PadSlots];

    public ControlKeys Keys { get; set; }

    public IReadOnlyList<PadState> Pads => pads;

    public PadState Pad(int slot) => pads[slot];

    public void SetPad(int slot, PadState state) => pads[slot] = state;

    public void Clear()
    {
        Keys = ControlKeys.None;
        Array.Clear(pads);
    }
}
