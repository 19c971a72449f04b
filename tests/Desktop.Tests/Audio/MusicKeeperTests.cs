using LittleBaker.Desktop.Audio;
using LittleBaker.Desktop.Sound;

namespace LittleBaker.Desktop.Tests.Audio;

public sealed class MusicKeeperTests
{
    [Theory]
    [InlineData(Music.Title, Music.Title, new[] { Music.Title, Music.Cooking })]
    [InlineData(Music.Cooking, Music.Title, new[] { Music.Cooking, Music.Title, Music.Decorating })]
    [InlineData(Music.Decorating, Music.Decorating, new[] { Music.Decorating, Music.Title, Music.Celebration })]
    [InlineData(Music.Celebration, Music.Decorating, new[] { Music.Celebration, Music.Decorating, Music.Title })]
    [InlineData(Music.Celebration, Music.Celebration, new[] { Music.Celebration, Music.Title })]
    [InlineData(Music.Title, Music.Celebration, new[] { Music.Title, Music.Celebration, Music.Cooking })]
    [InlineData(Music.Title, Music.Decorating, new[] { Music.Title, Music.Decorating, Music.Cooking })]
    public void The_wanted_section_comes_first_then_what_plays_the_title_and_the_next(int wanted, int heard, int[] kept)
    {
        Assert.Equal(kept, MusicKeeper.Needed(wanted, heard, 4));
        // Once the wanted one is there, the mixer moves at its next bar line: what it plays is held.
        Assert.Equal(kept.Where(s => s != heard || s == wanted || s == Music.Title || s == (wanted + 1) % 4), MusicKeeper.Needed(wanted, heard, 4, wantedReady: true));
    }

    [Fact]
    public void The_finale_keeps_its_own_phrases_and_the_titles_and_lets_the_rest_go_once_it_plays()
    {
        var track = Music.NewTrack();
        var keeper = new MusicKeeper(track, Music.Title, TimeSpan.Zero);
        keeper.Look();
        Assert.Equal(Present(Music.Title, Music.Cooking), Rendered(track));

        // The mixer plays the cooking's first phrase when the celebration is wanted.
        Volatile.Write(ref track.Heard, Music.Cooking);
        var playing = track.Take(2)!;
        keeper.Want(Music.Celebration);
        keeper.Look();
        // Until the celebration is rendered, and for one look after (the mixer may just be
        // entering another phrase), the cooking stays.
        Assert.Equal(Present(Music.Title, Music.Cooking, Music.Celebration), Rendered(track));
        keeper.Look();
        Assert.Equal(Present(Music.Title, Music.Cooking, Music.Celebration), Rendered(track));
        keeper.Look();
        // The celebration is there, so the mixer moves at its next bar line: the cooking goes, all
        // but the phrase it holds, which is freed once let go.
        Assert.Equal(Present(Music.Title, Music.Celebration), Rendered(track));
        Assert.Equal(1, keeper.Held);
        Assert.NotEqual(0, playing.Samples()[playing.Frames]);
        MusicTrack.Let(playing);
        Volatile.Write(ref track.Heard, Music.Celebration);
        keeper.Look();
        Assert.Equal(0, keeper.Held);
        long kept = track.Phrases.Where(p => p != null).Sum(p => (long)p.Bytes);
        Assert.True(kept < 7 << 20, $"{kept} bytes kept");

        // A phrase rendered again is the same as the first time.
        keeper.Want(Music.Cooking);
        Volatile.Write(ref track.Heard, Music.Cooking);
        keeper.Look();
        Assert.Equal(Music.RenderPhrase(2), track.Phrases[2].Unpack(), new Near(track.Phrases[2].Scale));
    }

    [Fact]
    public void The_next_section_waits_until_the_screen_has_been_up_a_while()
    {
        var track = Music.NewTrack();
        var keeper = new MusicKeeper(track, Music.Title, TimeSpan.FromHours(1));
        keeper.Look();
        Assert.Equal(Present(Music.Title), Rendered(track));
    }

    [Fact]
    public void A_phrase_let_go_is_freed_only_once_nothing_holds_it()
    {
        var track = Tiny();
        var p = track.Take(0)!;
        track.Drop(0);
        Assert.Null(track.Take(0));
        Assert.Equal(1, track.FreeDropped());
        Assert.Equal(0.2f, p.Samples()[0] * p.Scale, 3);
        MusicTrack.Let(p);
        Assert.Equal(0, track.FreeDropped());
        Assert.Throws<ObjectDisposedException>(() => p.Samples());
    }

    [Fact]
    public void The_mixer_holds_the_section_it_leaves_while_it_rings_and_lets_it_go_after()
    {
        var track = Tiny();
        var player = new MusicPlayer(44100);
        player.Start(track, 0, 1);
        Mix(player, 0.05);
        player.Want(1);
        Mix(player, 0.1);
        Assert.Equal(1, player.Section);
        Assert.Equal(1, Volatile.Read(ref track.Heard));
        track.Drop(0);
        // The quiet phrase fades under the loud one for 0.6 s.
        Assert.Equal(1, track.FreeDropped());
        Mix(player, 0.7);
        Assert.Equal(0, track.FreeDropped());
    }

    [Fact]
    public void Phrases_let_go_under_the_mixer_leave_silence_until_they_are_back_and_then_it_plays_on()
    {
        var track = Tiny();
        var player = new MusicPlayer(44100);
        player.Start(track, 1, 1);
        var loud = track.Phrases[1];
        float[] samples = loud.Unpack();
        Mix(player, 0.05);
        track.Drop(1);
        // The phrase playing is held to its end; past it nothing is there to enter.
        float[] a = Mix(player, 0.2);
        Assert.InRange(a[0], 0.59f, 0.61f);
        Assert.Equal(0, track.FreeDropped());
        float[] b = Mix(player, 0.2);
        Assert.All(b, v => Assert.Equal(0f, v));
        Assert.Throws<ObjectDisposedException>(() => loud.Samples());
        Volatile.Write(ref track.Phrases[1], MusicPhrase.Pack(samples));
        float[] c = Mix(player, 0.1);
        Assert.InRange(c[^2], 0.59f, 0.61f);
    }

    private static bool[] Present(params int[] sections)
    {
        var track = Music.NewTrack();
        var present = new bool[track.Phrases.Length];
        foreach (int s in sections)
        {
            foreach (int p in track.Sections[s]) present[p] = true;
        }

        return present;
    }

    private static bool[] Rendered(MusicTrack track) => track.Phrases.Select(p => p != null).ToArray();

    // Two bars of 0.2 in section 0 and one of 0.6 in section 1, bars of a tenth of a second.
    private static MusicTrack Tiny()
    {
        const int bar = 2205, tail = 441;
        float[] Phrase(int bars, float value)
        {
            var p = new float[(bars * bar + tail) * 2];
            for (int i = 0; i < bars * bar; i++) p[2 * i] = p[2 * i + 1] = value;
            return p;
        }

        return new MusicTrack
        {
            Rate = 22050, BarFrames = bar, TailFrames = tail,
            Phrases = [MusicPhrase.Pack(Phrase(2, 0.2f)), MusicPhrase.Pack(Phrase(1, 0.6f))],
            Sections = [[0], [1]],
        };
    }

    private static float[] Mix(MusicPlayer player, double seconds)
    {
        var block = new float[(int)(seconds * 44100) * 2];
        player.Mix(block, block.Length / 2, 1, 1);
        return block;
    }

    private sealed class Near(float step) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= step / 2;

        public int GetHashCode(float v) => 0;
    }
}
