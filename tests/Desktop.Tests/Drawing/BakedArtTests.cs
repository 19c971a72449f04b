using LittleBaker.Desktop.Drawing;
using LittleBaker.Game;
using Raylib_cs;

namespace LittleBaker.Desktop.Tests.Drawing;

[Collection("Console")] // the bake plays the shipped scripts, which choose the game's one cake
public class BakedArtTests
{
    private static unsafe Image Image(nint data, int w, int h) =>
        new() { Data = (void*)data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static byte[] Pattern(string kind, int w, int h)
    {
        var px = new byte[w * h * 4];
        var rnd = new Random(3);
        for (int i = 0; i < w * h; i++)
        {
            int x = i % w, y = i / w;
            (byte r, byte g, byte b, byte a) c = kind switch
            {
                "flat" => (200, 40, 90, 255),
                "clear" => (0, 0, 0, 0),
                "gradient" => ((byte)x, (byte)(x + y), (byte)(2 * y), 255),
                "soft edge" => ((byte)(x * 255 / w), (byte)(x * 255 / w), 0, (byte)(x * 255 / w)),
                "stripes" => x / 3 % 2 == 0 ? ((byte)250, (byte)250, (byte)250, (byte)255) : ((byte)10, (byte)20, (byte)30, (byte)128),
                _ => ((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256)),
            };
            (px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]) = c;
        }
        return px;
    }

    // Each pattern leans on other parts of the format: long runs, small and luma differences,
    // the colour index, literal colours with and without alpha.
    [Theory]
    [InlineData("flat", 64, 16)]
    [InlineData("clear", 9, 7)]
    [InlineData("gradient", 120, 70)]
    [InlineData("soft edge", 33, 5)]
    [InlineData("stripes", 50, 3)]
    [InlineData("noise", 31, 29)]
    [InlineData("noise", 1, 1)]
    public void The_reader_gives_back_exactly_what_the_window_library_wrote(string kind, int w, int h)
    {
        var pixels = Pattern(kind, w, h);
        var path = Path.Combine(Path.GetTempPath(), $"lb-qoi-{Guid.NewGuid():N}.qoi");
        try
        {
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                Assert.True(Raylib.ExportImage(Image(handle.AddrOfPinnedObject(), w, h), path));
            }
            finally
            {
                handle.Free();
            }
            var back = Qoi.Decode(File.ReadAllBytes(path));
            Assert.NotNull(back);
            Assert.Equal((w, h), (back.Value.Width, back.Value.Height));
            Assert.Equal(pixels, back.Value.Pixels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The window reads baked pictures into memory of its own (given back once uploaded); it must
    // give exactly the array reader's pixels, and nothing for a file that is not what the index says.
    // A picture stored smaller reads at the size it is stored; the array reader (the window's
    // icon) wants the raster itself and reads nothing.
    [Theory]
    [InlineData("whole", true, true)]
    [InlineData("stored smaller", true, false)]
    [InlineData("cut short", false, false)]
    [InlineData("another size", false, false)]
    [InlineData("not qoi", false, false)]
    [InlineData("gone", false, false)]
    public void A_baked_picture_reads_into_its_own_memory_as_written_or_not_at_all(string damage, bool reads, bool wholeReads)
    {
        const int w = 40, h = 23;
        var pixels = Pattern("noise", w, h);
        var dir = Directory.CreateTempSubdirectory("lb-baked-");
        try
        {
            var path = Path.Combine(dir.FullName, "cake.qoi");
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                Assert.True(Raylib.ExportImage(Image(handle.AddrOfPinnedObject(), w, h), path));
            }
            finally
            {
                handle.Free();
            }
            var bytes = File.ReadAllBytes(path);
            if (damage == "cut short") File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            if (damage == "not qoi") File.WriteAllBytes(path, [0xFF, 0xD8, 0xFF, 0xE0, .. bytes[4..]]);
            if (damage == "gone") File.Delete(path);
            var item = new BakedArt.Item("cake", false, w, damage == "another size" ? h + 1 : h, 1f, "cake.qoi");
            if (damage == "stored smaller") item = new BakedArt.Item("cake", false, w * 8, h * 8, 1f, "cake.qoi", w, h);
            File.WriteAllLines(Path.Combine(dir.FullName, BakedArt.IndexFile), [BakedArt.Line(item)]);
            var baked = BakedArt.Open(dir.FullName)!;
            Assert.Equal(item, baked.TryFind("cake", false, 1, 1, out var back) ? back : default);
            using var read = baked.ReadPixels(item);
            Assert.Equal(reads, read != null);
            Assert.Equal(wholeReads, baked.Pixels(item) != null);
            if (read != null)
            {
                Assert.False(read.Managed);
                Assert.True(read.Span.SequenceEqual(pixels));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'q', (byte)'o', (byte)'i', (byte)'f', 0, 0, 0, 4, 0, 0, 0, 4, 4, 0, 0xFE, 1, 2, 3, 0, 0, 0, 0, 0, 0, 0, 1 })]
    public void Anything_but_a_whole_image_reads_as_nothing(byte[] data) => Assert.Null(Qoi.Decode(data));

    [Theory]
    [InlineData(false, 100, 50, 100, 50, true)]
    [InlineData(false, 100, 50, 119, 59, true)]
    [InlineData(false, 100, 50, 121, 50, false)]
    [InlineData(false, 100, 50, 100, 61, false)]
    [InlineData(true, 20, 20, 200, 200, true)]
    public void A_bake_serves_sizes_up_to_a_size_step_larger_and_particles_at_every_size(bool mip, int bw, int bh, int w, int h, bool found)
    {
        var items = BakedArt.Read([BakedArt.Line(new BakedArt.Item("cake", mip, bw, bh, 2f, "cake.qoi"))]);
        var dir = Directory.CreateTempSubdirectory("lb-baked-");
        try
        {
            File.WriteAllLines(Path.Combine(dir.FullName, BakedArt.IndexFile), items.Values.Select(BakedArt.Line));
            var baked = BakedArt.Open(dir.FullName)!;
            Assert.Equal(found, baked.TryFind("cake", mip, w, h, out _));
            Assert.False(baked.TryFind("cake", !mip, 1, 1, out _));
            Assert.True(baked.TryAspect("cake", out var aspect) && aspect == 2f);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Near the bake's size, every size a picture passes through is drawn from the bake itself:
    // rounded up to a bucket, 150 px would be 153 px, the next octave, a second raster of the same
    // pixels. Past a size step a larger raster is made; particles always come from their bake.
    [Theory]
    [InlineData(false, 128, 128, 20f, 20f, 128, 128)]
    [InlineData(false, 128, 128, 128f, 128f, 128, 128)]
    [InlineData(false, 128, 128, 150f, 140f, 128, 128)]
    [InlineData(false, 128, 128, 153f, 153f, 128, 128)]
    [InlineData(false, 128, 128, 160f, 20f, 182, 128)]
    [InlineData(false, 77, 91, 80f, 105f, 77, 91)]
    [InlineData(true, 39, 39, 91f, 91f, 39, 39)]
    public void A_size_within_the_bake_s_reach_is_the_bake_s_own(bool mip, int bw, int bh, float w, float h, int rw, int rh)
    {
        var dir = Directory.CreateTempSubdirectory("lb-baked-");
        try
        {
            File.WriteAllLines(Path.Combine(dir.FullName, BakedArt.IndexFile), [BakedArt.Line(new BakedArt.Item("cake", mip, bw, bh, (float)bw / bh, "cake.qoi"))]);
            var baked = BakedArt.Open(dir.FullName)!;
            Assert.Equal((rw, rh), ArtCache.RasterSize(baked, "cake", mip, w, h));
            Assert.Equal((SizeBuckets.Bucket(w), SizeBuckets.Bucket(h)), ArtCache.RasterSize(baked, "other", mip, w, h));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_bake_makes_every_picture_once_and_again_only_what_is_stale_or_broken()
    {
        var dir = Directory.CreateTempSubdirectory("lb-bake-");
        try
        {
            var root = GameSetup.FindContentRoot();
            Assert.Equal(0, ArtBaker.Run(root, dir.FullName));
            var baked = BakedArt.Open(dir.FullName)!;
            Assert.True(baked.TryFind("bg-title", false, 1280, 720, out var title));
            Assert.NotNull(baked.Pixels(title));
            // Every picture a screen lists is baked at least as large as listed, the window
            // reads the lists back, and what the second cake shows late in play is among them.
            Assert.NotNull(baked.Screens);
            foreach (var (screen, list) in baked.Screens!)
                foreach (var p in list)
                    Assert.True(baked.TryFind(p.Art, p.Mipmapped, (int)MathF.Ceiling(p.Width), (int)MathF.Ceiling(p.Height), out _), $"screen {screen}: {p}");
            Assert.Contains(baked.Screens![5], p => p.Art == "batter-mix-berry-6");
            // The camera's flash, a soft gradient a window large, is stored a few texels across;
            // the title's background, which has edges, at its size.
            Assert.True(baked.TryFind("photo-flash", false, 1280, 720, out var flash));
            Assert.True(flash.Stored.W * 4 <= flash.Width && flash.Stored.H * 4 <= flash.Height, flash.ToString());
            Assert.Equal((title.Width, title.Height), title.Stored);
            using (var small = baked.ReadPixels(flash)) Assert.Equal(flash.Stored.W * flash.Stored.H * 4, small!.Length);
            var files = Directory.GetFiles(dir.FullName, "*.qoi");
            Assert.Equal(baked.Count, files.Length);
            var stamps = files.ToDictionary(f => f, File.GetLastWriteTimeUtc);

            // A file that is not what it should be (another format, cut short) is made again; a
            // picture no screen uses any more goes; a bake from before pictures were stored
            // smaller (the flash at its whole size) is stored smaller.
            var broken = Path.Combine(dir.FullName, title.File);
            File.WriteAllBytes(broken, [0xFF, 0xD8, 0xFF, 0xE0]);
            File.WriteAllBytes(Path.Combine(dir.FullName, "gone@8x8.qoi"), [1]);
            var older = Path.Combine(dir.FullName, flash.File);
            var whole = new SvgRasterizer(Path.Combine(root, "art")).Rasterize("photo-flash", flash.Width, flash.Height);
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(whole, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                Assert.True(Raylib.ExportImage(Image(handle.AddrOfPinnedObject(), flash.Width, flash.Height), older));
            }
            finally
            {
                handle.Free();
            }
            Assert.Equal(0, ArtBaker.Run(root, dir.FullName));
            var again = BakedArt.Open(dir.FullName)!;
            Assert.NotNull(again.Pixels(title));
            Assert.True(again.TryFind("photo-flash", false, 1280, 720, out var flashAgain));
            Assert.Equal(flash, flashAgain);
            Assert.Equal<(int, int)?>(flash.Stored, Qoi.Size(File.ReadAllBytes(older)));
            Assert.False(File.Exists(Path.Combine(dir.FullName, "gone@8x8.qoi")));
            foreach (var (f, t) in stamps)
                if (f != broken && f != older) Assert.Equal(t, File.GetLastWriteTimeUtc(f));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
