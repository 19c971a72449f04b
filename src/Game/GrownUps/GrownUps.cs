namespace LittleBaker.Game.GrownUps;

/// <summary>
/// The grown-ups' cards over the title and the finale: the check that stands before everything that
/// leaves the game or changes it, the privacy notice, the thank-you card and the grown-ups' corner.
/// Only one card shows at a time, over a veil that keeps the screen behind from answering. Nothing
/// here opens a link or changes a setting except a grown-up's own press after the check.
/// </summary>
public sealed class GrownUps : Behaviour
{
    public const string ObjectName = "GrownUps";

    /// <summary>Covers the screen behind the cards: presses there reach nothing.</summary>
    public SceneObject? veil;
    public SceneObject? gate;
    public GateKey[] keys = [];
    /// <summary>The numbers asked for, in figures.</summary>
    public TextPart[] asked = [];
    public SceneObject? notice;
    /// <summary>The notice's way to the web page, shown only when there is one.</summary>
    public SceneObject? noticeWeb;
    /// <summary>The notice's lines that say where the photos and the kept settings go.</summary>
    public TextPart? photosLine;
    public TextPart? keptLine;
    public SceneObject? thanks;
    public SceneObject? corner;
    private const string VersionName = "CornerVersion";
    public SceneObject[] musicLevels = [];
    public SceneObject[] effectsLevels = [];
    /// <summary>The corner's switches: guiding hand, help button, fullscreen, sticky finger, voice, keep.</summary>
    public Sprite[] switches = [];
    /// <summary>The keep row; hidden where nothing can be kept (headless runs).</summary>
    public SceneObject? keepRow;

    private static readonly Color4 AskedColour = new(0.55f, 0.27f, 0.1f, 1f);
    private static readonly Color4 AnsweredColour = new(0.55f, 0.27f, 0.1f, 0.3f);
    private static readonly Color4 NextColour = new(0.85f, 0.2f, 0.35f, 1f);
    private const float VolumeStep = 0.2f;

    private GateRiddle? riddle;
    private GrownUpsErrand errand;
    private bool veilUntilLift;

    /// <summary>Some card shows: the check, the notice, the thank-you card or the corner.</summary>
    public bool Showing { get; private set; }

    /// <summary>The check being asked, while the gate card shows (tests answer it as a grown-up would).</summary>
    public GateRiddle? Riddle => gate is { ActiveSelf: true } ? riddle : null;

    public bool CornerShowing => corner is { ActiveSelf: true };

    /// <summary>How many times the check has been passed on this screen.</summary>
    public int Passes { get; private set; }

    /// <summary>The grown-ups' cards of the current screen, where it has them.</summary>
    public static GrownUps? Of(Engine engine) => engine.Find(ObjectName)?.GetBehaviour<GrownUps>();

    /// <summary>Whether a grown-ups' card shows now (the host gives back the system pointer then).</summary>
    public static bool IsOpen(Engine engine) => Of(engine) is { Showing: true };

    /// <summary>The rate buttons: behind the check, the store page or, with none, a thank-you card.
    /// A screen without the cards opens nothing.</summary>
    public static void Rate(Engine engine)
    {
        if (Of(engine) is { } g) g.Ask(GrownUpsErrand.Rate);
        else engine.Log.Write("rate: no grown-ups' check on this screen, nothing opened");
    }

    /// <summary>The privacy button: the notice inside the game, at once.</summary>
    public static void Privacy(Engine engine)
    {
        if (Of(engine) is { } g) g.ShowNotice();
        else engine.Log.Write("privacy: no privacy notice on this screen");
    }

    protected override void OnCreate() => HideAll();

    protected override void OnUpdate(float deltaTime)
    {
        if (!veilUntilLift || Engine.Input.PrimaryHeld) return;
        veilUntilLift = false;
        if (!Showing) veil?.SetActive(false);
    }

    public void Ask(GrownUpsErrand what)
    {
        if (what == GrownUpsErrand.PrivacyPage && !LinkSettings.IsUsable(LinkSettings.For(Engine).PrivacyPage)) return;
        errand = what;
        riddle = new GateRiddle(Engine.Random);
        Show(gate);
        ShowRiddle();
    }

    public void ShowNotice()
    {
        Show(notice);
        noticeWeb?.SetActive(LinkSettings.IsUsable(LinkSettings.For(Engine).PrivacyPage));
        if (photosLine != null)
            photosLine.Value = IPhotoSaver.For(Engine)?.Folder is { Length: > 0 } folder
                ? "They go to " + folder + "."
                : "They go to your pictures folder.";
        if (keptLine != null)
            keptLine.Value = ISettingsStore.For(Engine) is { } store
                ? "one small file: " + store.Where + "."
                : "one small file in your config folder.";
    }

    public void Do(GrownUpsAction what)
    {
        var s = GameSettings.For(Engine);
        switch (what)
        {
            case GrownUpsAction.Close: HideAll(); return;
            case GrownUpsAction.Corner: Ask(GrownUpsErrand.Corner); return;
            case GrownUpsAction.PrivacyPage: Ask(GrownUpsErrand.PrivacyPage); return;
        }
        // Everything below changes settings: only from the corner, which only the check opens.
        if (!CornerShowing) return;
        switch (what)
        {
            case GrownUpsAction.MusicDown: s.MusicVolume = Step(s.MusicVolume, -1); break;
            case GrownUpsAction.MusicUp: s.MusicVolume = Step(s.MusicVolume, +1); break;
            case GrownUpsAction.EffectsDown: s.EffectsVolume = Step(s.EffectsVolume, -1); break;
            case GrownUpsAction.EffectsUp: s.EffectsVolume = Step(s.EffectsVolume, +1); break;
            case GrownUpsAction.GuideHand: s.GuideHand = !s.GuideHand; break;
            case GrownUpsAction.HelpButton: s.HelpButton = !s.HelpButton; break;
            case GrownUpsAction.Fullscreen: s.Fullscreen = !s.Fullscreen; break;
            case GrownUpsAction.StickyFinger: s.StickyFinger = !s.StickyFinger; break;
            case GrownUpsAction.Voice: s.Voice = !s.Voice; break;
            case GrownUpsAction.Keep:
                if (ISettingsStore.For(Engine) is { } store) store.Keeping = !store.Keeping;
                break;
        }
        ShowCorner();
    }

    // ---- the check ----

    public void KeyDown(int key) => Answer(r => r.Down(key));

    public void KeyHeld(int key, float seconds) => Answer(r => r.Hold(key, seconds));

    public void KeyUp(int key) => Answer(r => r.Up(key));

    private void Answer(Action<GateRiddle> step)
    {
        if (Riddle is not { } r) return;
        int round = r.Round;
        int held = r.Holding.Key;
        step(r);
        if (r.Round != round && held >= 0 && held < keys.Length) keys[held].Answered();
        switch (r.State)
        {
            case GateState.Failed:
                // A child's miss ends it: back to the game, and nothing opened. The veil stays
                // until the finger is lifted, so the press that missed cannot fall through to
                // whatever lies under the card.
                HideAll();
                if (Engine.Input.PrimaryHeld && veil != null)
                {
                    veil.SetActive(true);
                    veilUntilLift = true;
                }
                break;
            case GateState.Passed:
                Passes++;
                Passed();
                break;
            default:
                if (r.Round != round) ShowRiddle();
                else ShowFill();
                break;
        }
    }

    private void Passed()
    {
        var links = LinkSettings.For(Engine);
        switch (errand)
        {
            case GrownUpsErrand.Rate when LinkSettings.IsUsable(links.StorePage):
                HideAll();
                Engine.OpenLink(links.StorePage!);
                break;
            case GrownUpsErrand.Rate:
                Show(thanks);
                break;
            case GrownUpsErrand.PrivacyPage:
                HideAll();
                if (LinkSettings.IsUsable(links.PrivacyPage)) Engine.OpenLink(links.PrivacyPage!);
                break;
            case GrownUpsErrand.Corner:
                Show(corner);
                ShowCorner();
                break;
        }
    }

    private void ShowRiddle()
    {
        if (riddle == null) return;
        for (int i = 0; i < keys.Length && i < GateRiddle.KeyCount; i++)
        {
            keys[i].Forget();
            if (keys[i].label is { } label) label.Value = GateRiddle.Words[riddle.NumberOn(i) - 1];
        }
        for (int i = 0; i < asked.Length && i < GateRiddle.Rounds; i++)
        {
            asked[i].Value = riddle.Asked[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            asked[i].Color = i < riddle.Round ? AnsweredColour : i == riddle.Round ? NextColour : AskedColour;
        }
        ShowFill();
    }

    private void ShowFill()
    {
        if (riddle == null) return;
        var (held, fill) = riddle.Holding;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].bar is not { } bar) continue;
            float f = i == held ? fill : 0;
            bar.SetActive(f > 0);
            bar.LocalScale = new Vector3(Math.Max(f, 0.001f), 1, 1);
        }
    }

    // ---- the corner ----

    private static float Step(float level, int way)
    {
        float steps = MathF.Round(level / VolumeStep) + way;
        return Math.Clamp(steps * VolumeStep, 0f, 1f);
    }

    private void ShowCorner()
    {
        var s = GameSettings.For(Engine);
        Levels(musicLevels, s.MusicVolume);
        Levels(effectsLevels, s.EffectsVolume);
        var store = ISettingsStore.For(Engine);
        keepRow?.SetActive(store != null);
        bool[] on = [s.GuideHand, s.HelpButton, s.Fullscreen, s.StickyFinger, s.Voice, store?.Keeping == true];
        // Which release this is, for a parent asking for help or checking for a newer one.
        if (Engine.Find(VersionName)?.Text is { } version) version.Value = "LittleBaker " + GameVersion.Text;
        for (int i = 0; i < switches.Length && i < on.Length; i++)
            switches[i].SetImage(switches[i].ImageId(on[i] ? "grownups-switch-on" : "grownups-switch-off"));
    }

    private static void Levels(SceneObject[] levels, float volume)
    {
        int lit = (int)MathF.Round(volume / VolumeStep);
        for (int i = 0; i < levels.Length; i++)
            if (levels[i].Sprite is { } sp) sp.SetImage(sp.ImageId(i < lit ? "grownups-level-on" : "grownups-level-off"));
    }

    // ---- cards ----

    private void Show(SceneObject? card)
    {
        HideAll();
        if (card == null) return;
        veil?.SetActive(true);
        card.SetActive(true);
        Showing = true;
    }

    private void HideAll()
    {
        foreach (var c in (SceneObject?[])[gate, notice, thanks, corner, veil]) c?.SetActive(false);
        foreach (var k in keys) k.Forget();
        Showing = false;
        veilUntilLift = false;
    }
}
