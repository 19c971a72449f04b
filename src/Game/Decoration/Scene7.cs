namespace LittleBaker.Game.Decoration;

/// <summary>The decorating screen: menu panels switched by tabs, the chosen cream and base numbers
/// that the knife and the base pieces read, toppings and the panda put on the cake, and the next
/// button at the ninth tab press. Whatever ends up under <see cref="cake"/> is the decorated cake
/// that travels on.</summary>
public sealed class Scene7 : ScreenScript
{
    // Where the open menu panel rests, and where the closed ones wait off screen (local x).
    private const float BoxInX = -3.8f;
    private const float BoxOutX = -8f;
    private const int TabPressesForNext = 9;

    public SceneObject? Handindication;
    public List<SceneObject> cake_cream = new();
    public int cakeCreamNum;
    public List<SceneObject> cake_base = new();
    public int cakeBaseNum;
    public List<SceneObject> flower_top = new();
    public int flowerTopNum;
    public List<SceneObject> lolipop_top = new();
    public int lolipopTopNum;
    public List<SceneObject> horn_top = new();
    public int hornTopNum;
    public List<SceneObject> bunty_top = new();
    public int buntyTopNum;
    public List<SceneObject> balone_top = new();
    public int baloneTopNum;
    public List<SceneObject> horse_top = new();
    public int horseTopNum;
    public List<SceneObject> iceCream_top = new();
    public int iceCreamTopNum;
    public List<SceneObject> selectiomMenue = new();
    public int selectionMenueNum;
    public SceneObject? cake;
    public SceneObject? panda;
    public SceneObject? pMirror;
    public SceneObject? next;
    public int count;

    protected override void OnStart() => pandaSelection();

    /// <summary>The mirror slides in for the first cake only.</summary>
    public void pandaSelection()
    {
        if (GameManager.Instance.cake != 1) return;
        Engine.Tweens.MoveTo(pMirror.OrStop("pMirror"), new TweenArgs { X = 4.12f, Time = 1f, Ease = EaseType.Linear, Space = Space.World });
    }

    /// <summary>A menu tab: every panel slides out, then the chosen one slides back in.</summary>
    public void movingSelectionBox(int num)
    {
        count++;
        var asked = At(selectiomMenue, num);
        foreach (var box in selectiomMenue)
        {
            // A panel asked for by an earlier, quicker tab may still be waiting out its delay: it
            // would slide in over the one asked for now. The one asked for again keeps its way in.
            if (box != asked) Engine.Tweens.Stop(box);
            Engine.Tweens.MoveTo(box, new TweenArgs { X = BoxOutX, Time = 0.3f, Ease = EaseType.Linear, Space = Space.Local });
        }
        hints.Update(this);
        if (asked is not { } chosen) return;
        Engine.Tweens.MoveTo(chosen, new TweenArgs { X = BoxInX, Time = 1f, Delay = 0.4f, Ease = EaseType.Linear, Space = Space.Local });
    }

    /// <summary>A cream button: the hand starts pointing from the knife to the cake.</summary>
    public void btnCakeCream(int num)
    {
        var hand = Handindication.OrStop("Handindication");
        hand.SetActive(true);
        var top = cake.OrStop("cake").Position;
        Engine.Tweens.MoveTo(hand, new TweenArgs
        {
            X = top.X, Y = top.Y + 0.5f, Time = 0.7f, Ease = EaseType.Linear, Loop = LoopType.PingPong, Space = Space.Local,
        });
        cakeCreamNum = num;
        Log(LogLines.Line("selected num", num));
        hints.Update(this);
    }

    public void btnCakeBase(int num)
    {
        cakeBaseNum = num;
        Log(LogLines.Line("Selected num", num));
    }

    public void flowerSelecct(int num) => ShowTopping(flower_top, num);

    public void lolipopSelecct(int num)
    {
        Log("working");
        HideAll(lolipop_top);
        Log("workk");
        PutOnCake(lolipop_top, num);
    }

    public void hornSelecct(int num) => ShowTopping(horn_top, num);
    public void buntySelecct(int num) => ShowTopping(bunty_top, num);
    public void baloneSelecct(int num) => ShowTopping(balone_top, num);
    public void horseSelecct(int num) => ShowTopping(horse_top, num);
    public void iceCreamSelecct(int num) => ShowTopping(iceCream_top, num);

    public void panda_select()
    {
        var p = panda.OrStop("panda");
        p.SetActive(true);
        p.SetParent(cake.OrStop("cake"), keepWorld: true);
        Effects.TaskComplete(this);
    }

    protected override void OnUpdate(float deltaTime)
    {
        hints.Update(this);
        tileDrop.Update(this);
        dragGhost.Update(this, tileDrop, deltaTime);
        // Two tabs let go in the same frame count twice before this check: the ninth press must
        // not be skipped over.
        if (count < TabPressesForNext) return;
        count = 0;
        next.OrStop("next").SetActive(true);
    }

    private readonly DecorationHints hints = new();
    private readonly TileDrop tileDrop = new();
    private readonly DragGhost dragGhost = new();

    /// <summary>The topping a topping button's release call shows, or nothing.</summary>
    internal SceneObject? ToppingFor(string method, int num) => method switch
    {
        nameof(flowerSelecct) => At(flower_top, num),
        nameof(lolipopSelecct) => At(lolipop_top, num),
        nameof(hornSelecct) => At(horn_top, num),
        nameof(buntySelecct) => At(bunty_top, num),
        nameof(baloneSelecct) => At(balone_top, num),
        nameof(horseSelecct) => At(horse_top, num),
        nameof(iceCreamSelecct) => At(iceCream_top, num),
        nameof(panda_select) => panda,
        _ => null,
    };

    /// <summary>Whether a menu panel rests where the tabs bring it, in full view.</summary>
    internal static bool IsOpen(SceneObject box) => MathF.Abs(box.LocalPosition.X - BoxInX) < 0.001f;

    public void Nxtbtn() => BeginHandOver();

    /// <summary>The decorated cake, with everything chosen on it, survives the load.</summary>
    public void func()
    {
        Engine.MakePersistent(cake.OrStop("cake"));
        Engine.LoadScreen(9);
    }

    private void ShowTopping(List<SceneObject> list, int num)
    {
        HideAll(list);
        PutOnCake(list, num);
    }

    private static void HideAll(List<SceneObject> list)
    {
        foreach (var o in list) o.SetActive(false);
    }

    // A hidden topping that already sits on the cake stays there, inactive.
    private void PutOnCake(List<SceneObject> list, int num)
    {
        if (At(list, num) is not { } topping) return;
        topping.SetActive(true);
        topping.SetParent(cake.OrStop("cake"), keepWorld: true);
        Effects.TaskComplete(this);
    }

    /// <summary>Element <paramref name="num"/> - 1, or nothing when the number is outside the list.</summary>
    internal static SceneObject? At(List<SceneObject> list, int num) =>
        num >= 1 && num <= list.Count ? list[num - 1] : null;
}
