namespace LittleBaker.Desktop.Tests.Audio;

/// <summary>The sound report's test for a click (bench/sound_report.py): a second difference over
/// 0.04 that stands 8 times over the RMS of the 6 ms around it. A listener hears that as a tick that
/// no instrument made; crackles, grains and consonants have to be softer than that. A loop is read
/// in a circle, so its seam counts too.</summary>
public static class ClickRule
{
    /// <summary>Where the clicks are, as times in seconds.</summary>
    public static List<string> Find(float[] s, int rate, bool loops)
    {
        int n = s.Length;
        float At(int i) => loops ? s[((i % n) + n) % n] : (i < 0 || i >= n ? 0 : s[i]);
        var d2 = new double[n];
        for (int i = 0; i < n; i++) d2[i] = At(i) - 2 * At(i - 1) + At(i - 2);
        int k = (int)(0.006 * rate);
        var sum = new double[n + 1];
        for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + d2[i] * d2[i];
        var clicks = new List<string>();
        for (int i = 0; i < n; i++)
        {
            int a = Math.Max(0, i - k / 2), b = Math.Min(n, i + k / 2);
            double local = Math.Sqrt((sum[b] - sum[a]) / (b - a));
            if (Math.Abs(d2[i]) > 0.04 && Math.Abs(d2[i]) > 8 * local) clicks.Add($"{i / (double)rate:F4} s");
        }
        return clicks;
    }
}
