using System.Globalization;

namespace Game.Core;

/// <summary>
/// Reads the text form of a configuration table: ";"-separated cells, no quoting (every double quote is
/// dropped), the heading line skipped on request, empty lines dropped, empty cells kept.
/// </summary>
public static class ConfigReader
{
    private static readonly string[] lineBreaks = ["\r\n", "\n", "\r"];

    public static List<string[]> ParseCSVText(string text, bool skipFirstLine)
    {
        var rows = new List<string[]>();
        var lines = text.Split(lineBreaks, StringSplitOptions.None);
        for (var i = skipFirstLine ? 1 : 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            rows.Add(lines[i].Replace("\"", "").Split(';'));
        }
        return rows;
    }

    public static List<string[]> ParseFile(string path, bool skipFirstLine) => ParseCSVText(File.ReadAllText(path), skipFirstLine);

    /// <summary>True for exactly "x"; <paramref name="valid"/> says whether the cell was "x" or "-".</summary>
    public static bool ReadBoolFromString(string cell, out bool valid)
    {
        valid = cell is "x" or "-";
        return cell == "x";
    }

    /// <summary>The decimal integer in the cell, or 0 with <paramref name="valid"/> false.</summary>
    public static int ReadIntFromString(string cell, out bool valid)
    {
        valid = int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value);
        return valid ? value : 0;
    }
}
