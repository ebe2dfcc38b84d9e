namespace Countersteer.Leaderboard;

/// <summary>What a player name and a board id may hold.</summary>
public static class Validation
{
    /// <summary>Letters, digits, spaces and a few marks, 1 to 24 after trimming; returns why not, or null.</summary>
    public static string? CheckName(string? name, out string trimmed)
    {
        trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0) return "a name is required";
        if (trimmed.Length > Limits.MaxNameLength) return $"a name is at most {Limits.MaxNameLength} characters";
        foreach (var c in trimmed)
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '_' or '.' or '\'')) return "a name holds only letters, digits, spaces and - _ . '";
        return null;
    }

    /// <summary>Lower-case letters, digits and underscores, 1 to 64.</summary>
    public static bool IsBoardId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > Limits.MaxBoardIdLength) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '_') return false;
        return true;
    }
}
