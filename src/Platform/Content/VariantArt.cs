using LittleBaker.Platform.Parts;
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Content;

/// <summary>Puts one look variant's pictures on a freshly built object: its sprite, the sprite's
/// named images, its particles and the image keys of its animation.</summary>
internal static class VariantArt
{
    public static void Apply(SceneObject o, IReadOnlyDictionary<string, string> swaps)
    {
        string Swap(string art) => swaps.TryGetValue(art, out var other) ? other : art;

        if (o.Sprite is { } sp)
        {
            sp.Art = Swap(sp.Art);
            for (int i = 0; i < sp.Images.Count; i++) sp.Images[i] = Swap(sp.Images[i]);
        }
        if (o.Particles is { } pe)
            for (int i = 0; i < pe.Arts.Count; i++) pe.Arts[i] = Swap(pe.Arts[i]);
        if (o.Animator is { } an)
        {
            var tracks = an.Clip.Tracks;
            for (int t = 0; t < tracks.Count; t++)
            {
                var track = tracks[t];
                if (track.Property != AnimatedProperty.Image || !track.Keys.Exists(k => swaps.ContainsKey(k.Image))) continue;
                // Tracks are shared by every build of the file, so the swapped one is a copy.
                var copy = new AnimationTrack { Path = track.Path, Property = track.Property };
                foreach (var k in track.Keys)
                    copy.Keys.Add(new Keyframe { Time = k.Time, Value = k.Value, Image = Swap(k.Image), Step = k.Step });
                tracks[t] = copy;
            }
        }
    }
}
