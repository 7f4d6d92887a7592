namespace Chipfall.Content;

/// <summary>
/// One thing wrong with a level file: which file, which field, which cell (for cell layers) and why.
/// Cells are kept as profile coordinates (x, r), 0-based; the text counts rows and columns from 1
/// because that is what an author sees in an editor.
/// </summary>
public sealed class LevelFileProblem
{
    /// <summary>File name as given to the loader, without folders.</summary>
    public readonly string File;
    /// <summary>JSON property the problem is about; "file" and "json" for reading and syntax.</summary>
    public readonly string Field;
    /// <summary>Column of the cell (0 = left), or -1 when the problem is not about one cell.</summary>
    public readonly int X;
    /// <summary>Row of the cell as written in the file (0 = first string = top board row), or -1.</summary>
    public readonly int R;
    public readonly string Message;

    public LevelFileProblem(string file, string field, string message, int x = -1, int r = -1)
    {
        // each problem is one line of `levels check`, whatever the file holds
        File = OneLine(file, 80);
        Field = OneLine(field, 60);
        Message = OneLine(message, 400);
        X = x;
        R = r;
    }

    /// <summary>Text from a file made fit for one line: runs of spaces, tabs and line breaks are one space, and a long text is cut.</summary>
    public static string OneLine(string text, int max)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max + 3));
        bool space = false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { space = true; continue; }
            if (space && sb.Length > 0) sb.Append(' ');
            space = false;
            if (sb.Length >= max) { sb.Append("..."); break; }
            sb.Append(c);
        }
        return sb.ToString();
    }

    public bool HasCell => X >= 0 && R >= 0;

    public override string ToString()
    {
        if (HasCell) return $"{File}: {Field} row {R + 1} col {X + 1}: {Message}";
        if (R >= 0) return $"{File}: {Field} row {R + 1}: {Message}";
        return $"{File}: {Field}: {Message}";
    }
}
