namespace Jigsaw.Platform.IO;

/// <summary>
/// Checks for names that come from outside (a server's folder, a pack id, an entry of a bundle) before
/// they become part of a path: such a name may never climb out of, or jump past, the folder it is meant for.
/// </summary>
public static class SafePath
{
    /// <summary>True when the name is one plain path segment: not empty, not "." or "..", no separator, not rooted.</summary>
    public static bool IsPlainName(string? name, out string error)
    {
        if (string.IsNullOrEmpty(name)) { error = "empty name"; return false; }
        if (name is "." or "..") { error = $"name '{name}' is not allowed"; return false; }
        foreach (char c in name)
        {
            if (c is '/' or '\\') { error = $"name '{name}' contains a path separator"; return false; }
            if (c == '\0' || char.IsControl(c)) { error = $"name '{Printable(name)}' contains a control character"; return false; }
        }
        if (name.Length >= 2 && name[1] == ':') { error = $"name '{name}' looks like a drive path"; return false; }
        error = "";
        return true;
    }

    public static bool IsPlainName(string? name) => IsPlainName(name, out _);

    /// <summary>
    /// Resolves a relative path of plain segments ("Packs/12/0V") under root. Refuses rooted paths,
    /// "..", "." and empty segments instead of normalising them away.
    /// </summary>
    public static bool TryResolve(string root, string? relative, out string fullPath, out string error)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relative)) { error = "empty path"; return false; }
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\'))
        { error = $"path '{relative}' is rooted"; return false; }
        var segments = relative.Split('/');
        foreach (var s in segments)
            if (!IsPlainName(s, out var segError)) { error = $"path '{Printable(relative)}' refused: {segError}"; return false; }
        string rootFull = Path.GetFullPath(root);
        string candidate = Path.GetFullPath(Path.Combine(rootFull, Path.Combine(segments)));
        // Belt and braces: after the segment checks this can only fail through links in the name itself.
        string prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal))
        { error = $"path '{relative}' leaves its folder"; return false; }
        fullPath = candidate;
        error = "";
        return true;
    }

    /// <summary>Joins plain names with "/"; false when any of them is not plain.</summary>
    public static bool TryJoin(out string relative, out string error, params string[] names)
    {
        relative = "";
        foreach (var n in names)
            if (!IsPlainName(n, out error)) return false;
        relative = string.Join('/', names);
        error = "";
        return true;
    }

    static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
