using LittleBaker.Game.Interaction;

namespace LittleBaker.Game.Decoration;

/// <summary>A topping dragged off its tile and let go over the cake lands there, as a tap on the
/// tile would put it. A press that a strip took for scrolling drops nothing.</summary>
internal sealed class TileDrop
{
    private static readonly HashSet<string> Toppings =
    [
        nameof(Scene7.flowerSelecct), nameof(Scene7.lolipopSelecct), nameof(Scene7.hornSelecct), nameof(Scene7.buntySelecct),
        nameof(Scene7.baloneSelecct), nameof(Scene7.horseSelecct), nameof(Scene7.iceCreamSelecct), nameof(Scene7.panda_select),
    ];

    private VorelButton? pressed;

    /// <summary>The topping tile the finger went down on, while it is held.</summary>
    public VorelButton? Held => pressed;

    /// <summary>The tile whose topping was dropped on the cake in this frame's let-go, if any.</summary>
    public VorelButton? Dropped { get; private set; }

    public void Update(Scene7 s7)
    {
        Dropped = null;
        var engine = s7.Engine;
        var input = engine.Input;
        if (input.PrimaryWentDown) pressed = ToppingButton(s7, engine.PressedObject);
        if (!input.PrimaryWentUp || pressed is not { } button) return;
        pressed = null;
        if (button.PressCancelled || !button.Owner.ActiveInHierarchy) return;
        var at = engine.MainCamera.ScreenToWorld(new Vector3(input.PointerPosition, 0));
        if (!CakeZone.TakesDrop(at)) return;
        Dropped = button;
        if (button.buttonPressedSound.Length > 0) button.Owner.Sound?.PlayOneShot(button.buttonPressedSound);
        if (button.ObjectNumber != 0) s7.Owner.SendCall(button.TouchUp, button.ObjectNumber);
        else s7.Owner.SendCall(button.TouchUp);
    }

    private static VorelButton? ToppingButton(Scene7 s7, SceneObject? o) =>
        o?.GetBehaviour<VorelButton>() is { Enabled: true } b && b.targetObject == s7.Owner && Toppings.Contains(b.TouchUp) ? b : null;
}
