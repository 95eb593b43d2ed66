using System.Text;
using Framework.Data.Serialization;
using Game.Core;

namespace TablePacker;

/// <summary>
/// Turns a table source (the text form with "#" comment lines) into the two shipped copies: the built-in
/// text table and the packed table in a <see cref="ConfigurationHolder"/> data asset.
/// </summary>
public static class PackedTable
{
    /// <summary>The tables under content/Config, by their base name.</summary>
    public static readonly string[] Tables = ["LevelConfiguration", "GlobalConfiguration"];

    public static string SourceFile(string name) => name + ".src.csv";

    public static string TextFile(string name) => name + ".csv";

    public static string PackedFile(string name) => name + "Packed.json";

    /// <summary>The shipped text form: the source without its comment lines, with "\n" line ends.</summary>
    public static string StripComments(string source)
    {
        var text = new StringBuilder();
        foreach (var line in source.Split(["\r\n", "\n", "\r"], StringSplitOptions.None))
            if (!line.StartsWith('#') && line.Length > 0)
                text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <exception cref="FormatException">A row holds an empty cell, which the packed form cannot store.</exception>
    public static byte[] PackRow(string[] cells, int rowNumber)
    {
        var holder = new BinaryDataHolder();
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i].Length == 0)
                throw new FormatException($"row {rowNumber}, cell {i} is empty: a packed table cannot hold an empty cell (a length of 0 ends the row)");
            holder.WriteString(cells[i]);
        }
        holder.WriteString(null);
        return holder.GetBytesClamped();
    }

    public static byte[] Pack(IReadOnlyList<string[]> rows) => rows.SelectMany((row, i) => PackRow(row, i + 1)).ToArray();

    /// <summary>The data asset's JSON, one packed row per line so that a changed row shows as a changed line.</summary>
    public static string HolderJson(IReadOnlyList<string[]> rows, string sourceName)
    {
        var json = new StringBuilder();
        json.Append("// Written by tools/TablePacker from ").Append(sourceName).Append(": do not edit, edit the source and run the packer.\n");
        json.Append("{\n  \"type\": \"ConfigurationHolder\",\n  \"ByteData\": [\n");
        for (var i = 0; i < rows.Count; i++)
        {
            json.Append("    ").Append(string.Join(", ", PackRow(rows[i], i + 1)));
            json.Append(i < rows.Count - 1 ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        return json.ToString();
    }

    /// <summary>Rewrites both shipped copies of every table in <paramref name="configFolder"/>; returns the files written.</summary>
    public static List<string> Build(string configFolder)
    {
        var written = new List<string>();
        foreach (var name in Tables)
        {
            var source = Path.Combine(configFolder, SourceFile(name));
            var text = StripComments(File.ReadAllText(source));
            List<string[]> rows;
            try
            {
                rows = ConfigReader.ParseCSVText(text, skipFirstLine: true);
                var json = HolderJson(rows, SourceFile(name));
                written.Add(Write(Path.Combine(configFolder, TextFile(name)), text));
                written.Add(Write(Path.Combine(configFolder, PackedFile(name)), json));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}: {e.Message}", e);
            }
        }
        return written;
    }

    private static string Write(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
