using LittleBaker.Game.Baking;
using LittleBaker.Game.Interaction;
using LittleBaker.Platform.Scene;
using static LittleBaker.Game.Tests.Baking.PointerKit;

namespace LittleBaker.Game.Tests.Baking;

/// <summary>The shipped oven screen: it loads, has what its scripts look up, and plays with the
/// pointer, with the door kept out of use once the baking is over.</summary>
public class OvenContentTests
{
    private static Vector3 At(Engine e, string name) => e.Find(name)!.Position;

    private static Vector3 SwitchAt(Engine e) => At(e, "Buttons");

    [Fact]
    public void The_oven_screen_has_every_name_and_reference_its_scripts_use()
    {
        var e = ScreenFiles.Start(7, "07-oven.json");
        foreach (var name in new[] { "arrow", "door", "Buttons", "baowl", "OvenTrigger", "CakeTarget", "NextButton", "Timer",
                                     "taskpar", "taskCmp", "lvlcmp", "levelCmp" })
            Assert.NotNull(e.Find(name));
        var s = e.Find("Action")!.GetBehaviour<Scene6>()!;
        Assert.Equal(2, s.button.Count);
        Assert.Equal(3, s.fan.Count);
        Assert.All(s.fan, f => Assert.False(f.GetBehaviour<Rotation>()!.Enabled));
        Assert.False(s.light!.GetBehaviour<BlinkEffect>()!.Enabled);
        Assert.Equal(2, s.door.Count);
        Assert.Same(e.Find("door"), s.door[1]);
        Assert.All(new object?[] { s.baowl, s.beans, s.textTimer, s.cakeInOven, s.MixInOven, s.nextbutton,
                                   s.buttonBeep, s.ovenVoice, s.doorOpen, s.doorClose }, Assert.NotNull);
        // "cover" and the baked cake are found by name only once the door is shut and the tin is in.
        Assert.Single(e.FindAll("cover"));
        Assert.Equal(2, e.FindAll("baowl1").Count);
        Assert.NotNull(e.Find("OvenTrigger")!.GetBehaviour<CollisionScript3>()!.a1);
        Assert.Same(s, e.Find("CakeTarget")!.GetBehaviour<CollisionScript3a>()!.s6);
        Assert.Empty(e.Errors);
    }

    [Fact]
    public void The_whole_bake_plays_with_the_pointer_and_the_door_stays_open_afterwards()
    {
        var e = ScreenFiles.Start(7, "07-oven.json");
        var s = e.Find("Action")!.GetBehaviour<Scene6>()!;
        e.StepSeconds(2.2);

        // Buttons hidden behind the open door do nothing yet.
        e.Tap(SwitchAt(e));
        Assert.Equal(0, s.Countdown);
        var tinHome = At(e, "baowl");
        e.DragTo(tinHome, new Vector3(0.5f, 0.9f, 0));
        Assert.True(e.Find("baowl1")!.ActiveSelf);
        e.Tap(At(e, "door"));
        Assert.Null(e.Find("door"));
        e.Tap(SwitchAt(e));
        e.StepFrames(10);
        Assert.Equal(20, s.Countdown);
        e.StepSeconds(20.5);
        Assert.Equal(0, s.Countdown);
        Assert.Equal("0", s.textTimer!.Value);

        e.Tap(new Vector3(0.5f, 2.2f, 0));
        Assert.NotNull(e.Find("door"));
        var cake = e.Find("baowl1")!;
        Assert.NotNull(cake.GetBehaviour<Drag>());
        e.DragTo(cake.Position, new Vector3(4.4f, -0.8f, 0));
        e.StepSeconds(3.2);
        Near(new Vector3(4.09f, -2.5f, 0), At(e, "NextButton") with { Z = 0 });

        // Tapped again after baking, the open door stays open over the baked cake, and the
        // switch behind it does nothing.
        e.Tap(At(e, "door"));
        Assert.NotNull(e.Find("door"));
        Assert.Null(e.Find("DoorClosed"));
        e.Tap(SwitchAt(e));
        e.StepSeconds(1.5);
        Assert.Equal(0, s.Countdown);
        Assert.Equal("0", s.textTimer!.Value);
        Assert.NotNull(e.Find("door"));

        e.Tap(new Vector3(4.09f, -2.5f, 0));
        e.StepSeconds(6.2);
        Assert.NotNull(e.Find("Next screen"));
        Assert.Empty(e.Errors);
    }
}
