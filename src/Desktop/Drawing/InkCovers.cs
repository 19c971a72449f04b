using Raylib_cs;

namespace LittleBaker.Desktop.Drawing;

/// <summary>
/// The <see cref="InkCover"/> of each large picture that is drawn anew every frame, worked out once
/// per texture: its alpha is read back from the texture (what is drawn, whichever way it was made)
/// and the triangles found on a worker. Until they are ready the picture is drawn as a quad, which
/// gives the same pixels.
/// </summary>
internal sealed class InkCovers
{
    /// <summary>Pictures drawn over less of the window than this share are drawn as quads.</summary>
    public const float LeastWindowShare = 0.25f;
    // Covers of textures long gone are let go all at once past this many.
    private const int Most = 32;

    // A texture id may be reused for another picture; the same name at the same size is the same pixels.
    private readonly Dictionary<(uint Id, string Name, int Width, int Height), Task<InkCover?>> covers = new();

    /// <summary>The cover of <paramref name="name"/>'s texture, or null while it is being worked out
    /// or when the picture is not worth one. Reads the texture back the first time it is asked for.</summary>
    public InkCover? For(string name, Texture2D texture)
    {
        var key = (texture.Id, name, texture.Width, texture.Height);
        if (covers.TryGetValue(key, out var known))
            return known.IsCompletedSuccessfully ? known.Result : null;
        if (covers.Count >= Most) covers.Clear();
        covers[key] = Read(texture) is { } alpha
            ? Task.Run(() => InkCover.Of(alpha, texture.Width, texture.Height))
            : Task.FromResult<InkCover?>(null);
        return null;
    }

    private static unsafe byte[]? Read(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedR8G8B8A8) return null;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height) return null;
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var alpha = new byte[image.Width * image.Height];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = rgba[i * 4 + 3];
            return alpha;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
