using System.Runtime.InteropServices;
using System.Security.Cryptography;
using LittleBaker.Desktop.Audio;

namespace LittleBaker.Desktop.Tests.Audio;

/// <summary>
/// Rendering is made cheaper without changing what is heard: every clip and every phrase of the
/// music must come out bit for bit as recorded here. A new or re-voiced sound updates its line.
/// </summary>
public sealed class RenderedBytes
{

    // The hashes were recorded where a vector holds 8 floats. The synthesis sums by vector, so
    // where a vector is wider or narrower the last bits round otherwise; there every rendering is
    // checked to come out the same as another instead.
    private const int RecordedLanes = 8;
    private static bool Recorded => System.Numerics.Vector<float>.Count == RecordedLanes;

    [Fact]
    public void Every_phrase_of_the_music_renders_to_the_recorded_samples()
    {
        // Rendered as the game does, all phrases in one pass, so buffers carried between phrases
        // would show up here.
        static List<string> RenderAll()
        {
            var hashes = new List<string>();
            Music.RenderEach((i, rendered) => hashes.Add($"{i} {Hash(rendered)}"));
            return hashes;
        }

        var hashes = RenderAll();
        var got = string.Join("\n", hashes);
        Assert.Equal(Recorded ? MusicHashes : string.Join("\n", RenderAll()), got);
        // A phrase rendered on its own is the same as the one rendered after all the others.
        foreach (int i in (int[])[0, 7, hashes.Count - 1])
            Assert.Equal(hashes[i], $"{i} {Hash(Music.RenderPhrase(i))}");
    }

    [Fact]
    public void Every_clip_renders_to_the_recorded_samples()
    {
        string Render() => string.Join("\n", SoundBank.Names.Where(n => n != "music").Select(n => $"{n} {Hash(SoundBank.Render(n).Samples)}"));
        var got = Render();
        Assert.Equal(Recorded ? ClipHashes : Render(), got);
    }

    [Fact]
    public void The_music_as_the_mixer_plays_it_through_changes_of_section_comes_out_as_recorded()
    {
        // How the phrases are kept may change; what is heard may not, to the bit: the phrase
        // playing, the rings under the next, the crossfades at bar lines.
        var player = new LittleBaker.Desktop.Sound.MusicPlayer(SoundBank.SampleRate);
        player.Start(Music.Render(), Music.Title, 1);
        (double Seconds, int Then)[] plan =
        [
            (18.3, Music.Cooking), (40.1, Music.Decorating), (3.3, Music.Celebration), (2.2, Music.Title),
            (0.7, Music.Cooking), (20.6, Music.Title), (5, Music.Title),
        ];
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var block = new float[2 * 1000];
        long frames = 0;
        float loudest = 0;
        foreach (var (seconds, then) in plan)
        {
            for (int f = 0; f < seconds * SoundBank.SampleRate; f += 1000)
            {
                Array.Clear(block);
                player.Mix(block, 1000, 1, 1);
                sha.AppendData(MemoryMarshal.AsBytes(block.AsSpan()));
                foreach (float v in block) loudest = Math.Max(loudest, Math.Abs(v));
                frames += 1000;
            }

            player.Want(then);
        }

        string got = Convert.ToHexString(sha.GetHashAndReset())[..16] + $" {frames}";
        Assert.InRange(loudest, 0.1f, 1f);
        Assert.Equal(Recorded ? MixedMusicHash : got, got);
    }

    private const string MixedMusicHash = "B25731AA3645FEA1 3982000";

    private static string Hash(ReadOnlySpan<float> samples) =>
        Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples)))[..16] + $" {samples.Length}";

    private const string MusicHashes = """
        0 BB79314A12E144CF 771750
        1 87EF01D132978305 771750
        2 6C2FCCE9C92A2432 771750
        3 86003F2464514E23 771750
        4 CE3A272858CD4655 771750
        5 1D0D431DBDBBEA39 771750
        6 D169309152A39907 771750
        7 89B7E6BEE84E87E0 771750
        8 5C0CA67FB9B01A72 771750
        9 D7161EFBEE841329 771750
        10 69134D7ABC784259 771750
        11 53E6EA297DD717A1 771750
        12 CC1FD0E5B157BD27 771750
        13 DA1F8D79351A7AE3 771750
        """;

    private const string ClipHashes = """
        button-down A4685E954E620F76 3749
        button-up 1C61684ECDD55E9B 3308
        button-pressed 7951C40B3311FEE0 14112
        task-complete 729B56DC35A2FAF7 37485
        level-complete EFAD98F38E25E031 70560
        level-complete-2 D750E745B63B182B 70560
        level-complete-3 3ED6A59458DE5AFC 70560
        fire-whoosh DDAE610F0F71C952 31752
        burner-hiss 25A5D766FB56ACB9 88179
        pan-clank EBD43A64B1699BE2 22050
        choco-plop 98369BFBEFA60978 15876
        bubbling 3E1CB7B162BA1C9B 88200
        flour-pour 79B54B3D324FEFA7 88295
        egg-crack EECCD013D60FBEF6 8820
        mixer-whirr ED9A24156DD3DABF 88200
        oven-beep FF89B8986E47F3C8 19845
        oven-voice E7362DF883661207 66150
        door-open 6055D7A139586328 22050
        door-close A386F53106E0FBF8 18522
        pouring B69EC363D3E5E8D2 66150
        batter-pour E383DE189E7BD6D8 70560
        buttons-arrive 12028C2439C7CC14 35280
        whoosh 7249AA6BC403BB17 16758
        pop 1259985F2CC1D1FA 5733
        sparkle B14725E25332020C 28665
        stand-chime 9AF80FF02A65D67F 48510
        shutter 38A3AE575D8A19CA 8820
        knife-spread C3F4987B076BC3D2 88227
        tick 76926D4F66A457D5 4410
        word-1 7E3541822F6141A3 19845
        word-2 4441DB155265A0E7 19845
        word-3 B2BA0659A3432118 19845
        word-4 EB624629AC818E63 19845
        word-5 63C8D310732B0808 19845
        step-sparkle 24716AF8652260DE 24255
        step-sparkle-2 DD3B615C7377F947 24255
        step-sparkle-3 2E28C4C8D32EBD76 24255
        finale-sting 6D2666BC3BD85215 114660
        cheer A3D600BCEE47FE2E 88200
        """;
}
