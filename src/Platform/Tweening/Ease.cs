/*
 * Turns linear progress into eased progress and converts between easing values and their content
 * names. Evaluate picks one formula per EaseType; the bounce cases share OutBounce, mirrored or
 * halved as needed. Nothing is stored between calls, and p is not clamped, so the caller keeps it
 * in [0, 1]: some curves take roots or fractional powers that give NaN outside it. Results may
 * leave [0, 1] for the spring, back and elastic curves.
 */
namespace LittleBaker.Platform.Tweening;

/// <summary>Eased progress for progress p in [0, 1]: value = start + (end - start) * Evaluate(p).
/// The curves are Robert Penner's easing equations, normalised to a duration and change of 1
/// (Back overshoot 1.70158, times 1.525 for in-out; Elastic period 0.3, amplitude equal to the
/// change), plus a "spring" curve that overshoots and settles.</summary>
public static class Ease
{
    private const float BackS = 1.70158f;
    private const float Period = 0.3f;

    public static float Evaluate(EaseType ease, float p)
    {
        switch (ease)
        {
            case EaseType.Linear: return p;
            case EaseType.Spring:
                // The fading sine is added to p and the sum scaled by a factor falling from 2.2 to
                // 1. At p = 0.5 this gives about (0.157 + 0.5) * 1.6 = 1.05, already past the end;
                // at p = 1 the sine term is zero and the result is 1.
                return (MathF.Sin(p * MathF.PI * (0.2f + 2.5f * p * p * p)) * MathF.Pow(1f - p, 2.2f) + p) * (1f + 1.2f * (1f - p));

            case EaseType.EaseInQuad: return p * p;
            case EaseType.EaseOutQuad: return -p * (p - 2);
            case EaseType.EaseInOutQuad: return p < 0.5f ? 2 * p * p : -2 * p * p + 4 * p - 1;

            case EaseType.EaseInCubic: return p * p * p;
            case EaseType.EaseOutCubic: { var q = p - 1; return q * q * q + 1; }
            // In the second half q runs from -1 to 0, so p = 0.75 gives 0.5 * -0.125 + 1 = 0.9375.
            // Both halves give 0.5 at the middle.
            case EaseType.EaseInOutCubic: { if (p < 0.5f) return 4 * p * p * p; var q = 2 * p - 2; return 0.5f * q * q * q + 1; }

            case EaseType.EaseInQuart: return p * p * p * p;
            case EaseType.EaseOutQuart: { var q = p - 1; return 1 - q * q * q * q; }
            // Here q runs only from -0.5 to 0, hence the factor 8 in both halves: 8 * 0.0625 = 0.5
            // where they meet.
            case EaseType.EaseInOutQuart: { if (p < 0.5f) return 8 * p * p * p * p; var q = p - 1; return 1 - 8 * q * q * q * q; }

            case EaseType.EaseInQuint: return p * p * p * p * p;
            case EaseType.EaseOutQuint: { var q = p - 1; return q * q * q * q * q + 1; }
            case EaseType.EaseInOutQuint: { if (p < 0.5f) return 16 * p * p * p * p * p; var q = 2 * p - 2; return 0.5f * q * q * q * q * q + 1; }

            case EaseType.EaseInSine: return 1 - MathF.Cos(p * MathF.PI / 2);
            case EaseType.EaseOutSine: return MathF.Sin(p * MathF.PI / 2);
            case EaseType.EaseInOutSine: return -0.5f * (MathF.Cos(MathF.PI * p) - 1);

            // The power alone would give 2^-10, about 0.001, at p = 0; the exact test makes the
            // curve start at 0. EaseOutExpo does the same at its end.
            case EaseType.EaseInExpo: return p == 0 ? 0 : MathF.Pow(2, 10 * (p - 1));
            case EaseType.EaseOutExpo: return p == 1 ? 1 : 1 - MathF.Pow(2, -10 * p);
            case EaseType.EaseInOutExpo:
                if (p == 0) return 0;
                if (p == 1) return 1;
                return p < 0.5f ? 0.5f * MathF.Pow(2, 20 * p - 10) : 0.5f * (2 - MathF.Pow(2, -20 * p + 10));

            case EaseType.EaseInCirc: return 1 - MathF.Sqrt(1 - p * p);
            case EaseType.EaseOutCirc: { var q = p - 1; return MathF.Sqrt(1 - q * q); }
            case EaseType.EaseInOutCirc:
                if (p < 0.5f) return 0.5f * (1 - MathF.Sqrt(1 - 4 * p * p));
                { var q = 2 * p - 2; return 0.5f * (MathF.Sqrt(1 - q * q) + 1); }

            case EaseType.EaseInBounce: return 1 - OutBounce(1 - p);
            case EaseType.EaseOutBounce: return OutBounce(p);
            // Each half is a whole bounce at half height: p = 0.25 gives 0.5 * (1 -
            // OutBounce(0.5)) = 0.5 * 0.234375, about 0.117.
            case EaseType.EaseInOutBounce: return p < 0.5f ? 0.5f * (1 - OutBounce(1 - 2 * p)) : 0.5f * OutBounce(2 * p - 1) + 0.5f;

            // Negative until p reaches about 0.63, which is the pull backwards: p = 0.5 gives 0.25
            // * -0.351, about -0.088.
            case EaseType.EaseInBack: return p * p * ((BackS + 1) * p - BackS);
            case EaseType.EaseOutBack: { var q = p - 1; return q * q * ((BackS + 1) * q + BackS) + 1; }
            case EaseType.EaseInOutBack:
            {
                const float s = BackS * 1.525f;
                var q = p * 2;
                if (q < 1) return 0.5f * (q * q * ((s + 1) * q - s));
                // Moves q from [1, 2] to [-1, 0], so the second half ends at 0.5 * 2 = 1.
                q -= 2;
                return 0.5f * (q * q * ((s + 1) * q + s) + 2);
            }

            case EaseType.EaseInElastic:
            {
                if (p == 0 || p == 1) return p;
                // A quarter period shifts the sine so that it is -1 at q = 0, which brings the
                // curve to 1 at its end.
                const float s = Period / 4;
                var q = p - 1;
                return -(MathF.Pow(2, 10 * q) * MathF.Sin((q - s) * (2 * MathF.PI) / Period));
            }
            case EaseType.EaseOutElastic:
            {
                if (p == 0 || p == 1) return p;
                const float s = Period / 4;
                // Swings past the end early and fades: p = 0.15 gives 2^-1.5 * 1 + 1, about 1.35.
                return MathF.Pow(2, -10 * p) * MathF.Sin((p - s) * (2 * MathF.PI) / Period) + 1;
            }
            case EaseType.EaseInOutElastic:
            {
                if (p == 0 || p == 1) return p;
                const float s = Period / 4;
                var q = 2 * p - 1;
                if (q < 0) return -0.5f * (MathF.Pow(2, 10 * q) * MathF.Sin((q - s) * (2 * MathF.PI) / Period));
                return MathF.Pow(2, -10 * q) * MathF.Sin((q - s) * (2 * MathF.PI) / Period) * 0.5f + 1;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
    }

    private static float OutBounce(float p)
    {
        // Four arcs of one parabola, split at 1, 2 and 2.5 over 2.75. Since 7.5625 is 2.75
        // squared, the first arc reaches 1 at its border; the later ones are centred on their low
        // points of 0.75, 0.9375 and 0.984375 and touch 1 at their edges.
        if (p < 1 / 2.75f) return 7.5625f * p * p;
        if (p < 2 / 2.75f) { p -= 1.5f / 2.75f; return 7.5625f * p * p + 0.75f; }
        if (p < 2.5f / 2.75f) { p -= 2.25f / 2.75f; return 7.5625f * p * p + 0.9375f; }
        p -= 2.625f / 2.75f;
        return 7.5625f * p * p + 0.984375f;
    }

    /// <summary>Parses a content name such as "easeOutExpo" or "linear" (exact case).</summary>
    public static bool TryParse(string name, out EaseType ease)
    {
        // A failed parse leaves Linear in the out value, so only the returned bool tells a bad
        // name from "linear".
        ease = EaseType.Linear;
        // Turns away names already in Pascal case and numeric text, which Enum.TryParse would
        // otherwise accept.
        if (string.IsNullOrEmpty(name) || !char.IsLower(name[0])) return false;
        var pascal = char.ToUpperInvariant(name[0]) + name[1..];
        return Enum.TryParse(pascal, ignoreCase: false, out ease) && Enum.IsDefined(ease);
    }

    /// <summary>
    /// Gives the form TryParse reads: EaseOutExpo becomes "easeOutExpo". An undefined value comes
    /// out as its number, which TryParse rejects.
    /// </summary>
    public static string NameOf(EaseType ease)
    {
        var s = ease.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }
}
