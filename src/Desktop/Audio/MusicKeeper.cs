using System.Diagnostics;

namespace LittleBaker.Desktop.Audio;

/// <summary>
/// Keeps the music's phrases that may be heard soon and lets the others go: the sections wanted
/// and playing, the one after the wanted one (the screens go forward) and the title's (home and
/// "play again" come back to it; rendered on the finale, it met the finale's art at the game's
/// highest point). The whole piece kept was 22 MB; the finale keeps 6, the decorating 12. Runs on
/// a thread of its own; the wanted section's first phrase renders first, so the music begins as
/// soon as it can. The next section waits a few seconds into the screen (and, for the cooking,
/// for its second screen, <see cref="Music.AheadFrom"/>): a screen's first moments load its art,
/// and the rendering's working memory on top of that made a peak.
/// </summary>
internal sealed class MusicKeeper
{
    // A section goes only once two looks in a row found it unneeded: the mixer may have entered
    // it a moment before the first.
    private const int LooksBeforeDrop = 2;

    private readonly MusicTrack track;
    private readonly AutoResetEvent nudge = new(false);
    private readonly int[] unneeded;
    private readonly TimeSpan nextAfter;
    private int wanted;
    private int showing = int.MaxValue;
    private int seen = -1;
    private long gateAt = -1;

    public MusicKeeper(MusicTrack track, int section, TimeSpan? nextAfter = null)
    {
        this.track = track;
        wanted = section;
        unneeded = new int[track.Sections.Length];
        this.nextAfter = nextAfter ?? TimeSpan.FromSeconds(4);
    }

    /// <summary>Phrases still held by the mixer after being let go, as of the last look.</summary>
    public int Held { get; private set; }

    public void Start() =>
        new Thread(() =>
        {
            while (true)
            {
                Look();
                nudge.WaitOne(250);
            }
        }) { IsBackground = true, Name = "music rendering" }.Start();

    /// <summary>Any thread: the section the screen wants.</summary>
    public void Want(int section)
    {
        Volatile.Write(ref wanted, section);
        nudge.Set();
    }

    /// <summary>Any thread: the screen showing, which tells when the next section may be made
    /// (<see cref="Music.AheadFrom"/>). Not told, it may be made a while into the section.</summary>
    public void Showing(int screen) => Volatile.Write(ref showing, screen);

    /// <summary>The sections to keep, in the order they are rendered.</summary>
    /// <param name="wantedReady">Some phrase of the wanted section is rendered: the mixer moves
    /// to it at the next bar line and enters no other phrase of the one it plays, whose phrase
    /// playing it holds.</param>
    internal static IEnumerable<int> Needed(int wanted, int heard, int sections, bool wantedReady = false)
    {
        var list = new List<int> { wanted };
        if (!wantedReady && !list.Contains(heard)) list.Add(heard);
        if (!list.Contains(Music.Title)) list.Add(Music.Title);
        if (!list.Contains(Next(wanted, sections))) list.Add(Next(wanted, sections));
        return list;
    }

    private static int Next(int section, int sections) => (section + 1) % sections;

    /// <summary>One look: lets go what is not needed, then renders what is missing.</summary>
    internal void Look()
    {
        int w = Volatile.Read(ref wanted);
        if (w != seen)
        {
            seen = w;
            gateAt = -1;
        }

        if (gateAt < 0 && Volatile.Read(ref showing) >= Music.AheadFrom(w)) gateAt = Stopwatch.GetTimestamp();
        bool nextDue = gateAt >= 0 && Stopwatch.GetElapsedTime(gateAt) >= nextAfter;

        bool ready = track.Sections[w].Any(p => Volatile.Read(ref track.Phrases[p]) != null);
        var needed = Needed(w, Volatile.Read(ref track.Heard), track.Sections.Length, ready).ToList();
        for (int s = 0; s < track.Sections.Length; s++)
        {
            if (needed.Contains(s))
            {
                unneeded[s] = 0;
                continue;
            }

            if (++unneeded[s] < LooksBeforeDrop) continue;
            foreach (int p in track.Sections[s]) track.Drop(p);
        }

        Held = track.FreeDropped();
        var render = needed;
        int next = Next(w, track.Sections.Length);
        if (next != Music.Title && !nextDue) render = needed.Where(s => s != next || s == Volatile.Read(ref track.Heard)).ToList();
        if (Music.RenderMissing(track, render.SelectMany(s => track.Sections[s]), () => Volatile.Read(ref wanted) != w) > 0)
        {
            Memory.MemoryTrace.Mark($"music: {track.Phrases.Count(p => p != null)} phrases kept");
        }
    }
}
