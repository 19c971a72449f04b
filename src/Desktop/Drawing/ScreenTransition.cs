using System.Numerics;
using LittleBaker.Game.Frame;
using LittleBaker.Platform.Scene;
using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// Screen changes that never cut. A hand-over tells when its load comes, so an iris of frosting
/// closes over its last moments and opens over the new screen's first. Any other load (a button
/// that loads at once) wipes the old screen's last picture off the new one behind a frosting
/// edge. Each frame is drawn into a window-sized picture; a frame that loads a screen goes into a
/// second one, so the frame before it is at hand for the wipe, and the first goes once nothing
/// needs it (a window's worth of memory less between screen changes). It only draws: the game's
/// frames and loads come as they would without it.
/// </summary>
internal sealed class ScreenTransition : IDisposable
{
    /// <summary>Closing, and again opening: the whole iris is twice this.</summary>
    public const float IrisSeconds = 0.2f;
    public const float WipeSeconds = 0.4f;
    /// <summary>A new screen whose pictures are still on their way stays covered this long at most.</summary>
    public const float MostWaitForArt = 0.12f;
    /// <summary>A screen a press loads at once may be made only then (<see cref="ArtWarmer.MadeWhenPressed"/>):
    /// the old screen stays up until the new one's pictures are all in, this long at most.</summary>
    public const float MostWaitForWipe = 0.5f;
    /// <summary>The first screen waits longer: before it there is nothing to show but the cover.</summary>
    public const float MostWaitAtStart = 3f;

    private static readonly Color Cream = new(0xFF, 0xF4, 0xE0, 0xFF);
    private static readonly Color Rim = new(0xF4, 0x9A, 0xB8, 0xFF);
    private static readonly Color Sprinkle1 = new(0xFF, 0xFF, 0xFF, 0xFF);
    private static readonly Color Sprinkle2 = new(0x8E, 0xD8, 0xC8, 0xFF);
    private static readonly Color Sprinkle3 = new(0xFF, 0xD2, 0x6A, 0xFF);

    private RenderTexture2D first, second;
    private bool firstIsCurrent = true;
    private int width, height;
    private TransitionClock clock = new();
    private int begunLoads = -1;

    /// <summary>Where the frame is drawn; call before the scene is drawn.</summary>
    public void Begin(Engine engine)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (w != width || h != height) Resize(w, h);
        // A frame that loads may begin a wipe: the frame before it stays in the other picture
        // until the wipe is done.
        bool loaded = engine.ScreenLoads != begunLoads;
        begunLoads = engine.ScreenLoads;
        if (loaded && !clock.Wiping) firstIsCurrent = !firstIsCurrent;
        ref var current = ref firstIsCurrent ? ref first : ref second;
        if (current.Id == 0) current = ColourTarget.Load(width, height, windowOrder: true);
        Raylib.BeginTextureMode(current);
        FrameRows.BeginTopDown(width, height);
    }

    /// <summary>Shows the frame with the transition over it. <paramref name="artReady"/>: every
    /// picture the frame asked for was there; <paramref name="screenWhole"/>: every picture the
    /// screen can show is.</summary>
    public void End(Engine engine, Letterbox box, bool artReady, bool screenWhole = true)
    {
        Raylib.EndTextureMode();
        FrameRows.End();
        var state = clock.Frame(engine.ScreenLoads, engine.Time, LoadDue(engine), artReady, screenWhole);
        var current = firstIsCurrent ? first : second;
        var old = firstIsCurrent ? second : first;

        // The pictures are copied as they are, alpha and all, as the scene was drawn before.
        bool copy = CanCopy(artReady);
        if (!copy)
        {
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        // Under a closed cover (the start's first frames) the frame is not copied out: the cover
        // paints every pixel of the window over it.
        if (state.Wipe != null || !Closed(state.Cover)) Blit(current, 0, width, copy);
        if (state.Wipe is { } p)
        {
            float edge = Smooth(p) * (width + Scallop * 4) - Scallop * 2;
            if (edge < width) Blit(old, Math.Max(0, (int)edge), width, copy);
            if (!copy) Raylib.EndBlendMode();
            Frosting(edge);
        }
        else if (!copy)
        {
            Raylib.EndBlendMode();
        }
        if (state.Cover > 0) Iris(state.Cover, box);
        // Screenshots read the frame straight after this: nothing may wait in the batch.
        Rlgl.DrawRenderBatchActive();
        if (!clock.Wiping && old.Id != 0)
        {
            Raylib.UnloadRenderTexture(old);
            if (firstIsCurrent) second = default;
            else first = default;
        }
    }

    /// <summary>When the running hand-over loads the next screen, in game time.</summary>
    private static double? LoadDue(Engine engine)
    {
        var all = engine.AllBehaviours;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ScreenScript { IsRemoved: false, HandOverEndsAt: { } at }) return at;
        return null;
    }

    private const float Scallop = 14f;

    /// <summary>The wipe's edge: a band of frosting with a scalloped front and sprinkles.</summary>
    private void Frosting(float edge)
    {
        if (edge <= -Scallop * 2 || edge >= width + Scallop * 2) return;
        Raylib.DrawRectangle((int)edge, 0, (int)Scallop, height, Cream);
        int k = 0;
        for (float y = -Scallop; y < height + Scallop; y += Scallop * 1.6f, k++)
        {
            Raylib.DrawCircleV(new Vector2(edge, y), Scallop * 0.9f, Cream);
            Raylib.DrawCircleV(new Vector2(edge + Scallop, y + Scallop * 0.8f), Scallop * 0.35f, Rim);
            var c = (k % 3) switch { 0 => Sprinkle1, 1 => Sprinkle2, _ => Sprinkle3 };
            Raylib.DrawCircleV(new Vector2(edge - Scallop * 0.3f, y + Scallop * 0.2f), 3f, c);
        }
    }

    private float IrisRadius(float cover) => (1 - Smooth(cover)) * new Vector2(width, height).Length() * 0.62f;

    private bool Closed(float cover) => cover > 0 && IrisRadius(cover) < 1;

    /// <summary>A round hole in a frosting cover; 1 is closed.</summary>
    private void Iris(float cover, Letterbox box)
    {
        var centre = box.Offset + box.ViewSize / 2;
        float far = new Vector2(width, height).Length();
        float r = IrisRadius(cover);
        if (r < 1)
        {
            Raylib.DrawRectangle(0, 0, width, height, Cream);
        }
        else
        {
            Raylib.DrawRing(centre, r, far * 1.2f, 0, 360, 96, Cream);
            Raylib.DrawRing(centre, r, r + Scallop * 0.6f, 0, 360, 96, Rim);
        }
        // Sprinkles ride the rim; when closed they sit in a ring round the middle.
        float ring = MathF.Max(r + Scallop * 1.6f, box.ViewSize.Y * 0.12f);
        for (int k = 0; k < 18; k++)
        {
            float a = k * MathF.Tau / 18 + cover * 1.3f;
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring;
            var c = (k % 3) switch { 0 => Rim, 1 => Sprinkle2, _ => Sprinkle3 };
            Raylib.DrawCircleV(at, MathF.Max(3f, box.ViewSize.Y * 0.008f), c);
        }
    }

    /// <summary>Whether a frame can be copied to the window as it is: the window's pixels are the picture's.</summary>
    // The software renderer's first framebuffer copy costs ~50 ms, once: until the window has shown
    // a frame with every picture (under the start's cover) it presents by a textured quad, so that
    // cost is not the start-up's.
    private bool presentedWhole;

    private bool CanCopy(bool artReady)
    {
        if (!presentedWhole)
        {
            presentedWhole = artReady;
            return false;
        }
        return Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
    }

    private void Blit(RenderTexture2D target, int fromX, int toX, bool copy)
    {
        if (copy)
        {
            FrameCopy.Columns(target, fromX, toX, height);
            return;
        }
        // The pictures are stored top row first, as the window is.
        var source = new Rectangle(fromX, 0, toX - fromX, height);
        Raylib.DrawTextureRec(target.Texture, source, new Vector2(fromX, 0), Color.White);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private void Resize(int w, int h)
    {
        Unload();
        width = w;
        height = h;
        clock.Resized();
    }

    private void Unload()
    {
        if (first.Id != 0) Raylib.UnloadRenderTexture(first);
        if (second.Id != 0) Raylib.UnloadRenderTexture(second);
        first = second = default;
    }

    public void Dispose() => Unload();
}
