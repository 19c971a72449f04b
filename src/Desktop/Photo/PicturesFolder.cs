namespace LittleBaker.Desktop.Photo;

/// <summary>
/// Where photos go: LB_PICTURES when set (tests and tools), else the pictures folder named in the
/// user's XDG user-dirs file, else ~/Pictures. Only the documented forms of that file's value are
/// taken ("$HOME/sub/dir" or an absolute path); anything else falls back to ~/Pictures.
/// </summary>
internal static class PicturesFolder
{
    public const string Override = "LB_PICTURES";

    public static string Find() => Find(Environment.GetEnvironmentVariable);

    public static string Find(Func<string, string?> env)
    {
        if (env(Override) is { Length: > 0 } over) return Path.GetFullPath(over);
        var home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h)
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        string? named = null;
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(file)) named = FromUserDirs(File.ReadAllText(file), home);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is as good as none.
        }
        return named ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures folder a user-dirs file names, or null when it names none we accept.</summary>
    public static string? FromUserDirs(string text, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var value = line[key.Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            value = value.Replace("\\\"", "\"", StringComparison.Ordinal);
            found = value;
        }
        if (found == null || found.Contains('\0') || found.Contains('$') && !found.StartsWith("$HOME", StringComparison.Ordinal))
            return null;
        string path;
        if (found.StartsWith("$HOME/", StringComparison.Ordinal)) path = Path.Combine(home, found["$HOME/".Length..]);
        // "$HOME" alone switches the folder off; then our own default is used.
        else if (found.StartsWith('/')) path = found;
        else return null;
        path = Path.GetFullPath(path);
        return path == Path.GetFullPath(home) ? null : path;
    }
}
