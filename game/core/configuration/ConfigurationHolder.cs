using Engine;
using Framework.Data.Serialization;

namespace Game.Core;

/// <summary>
/// One configuration table in packed form, shipped as a data asset: rows of cells, each cell an int32
/// little-endian byte count and that many UTF-8 bytes, a count of 0 ending the row. No heading row.
/// </summary>
public class ConfigurationHolder : DataAsset
{
    public byte[] ByteData = [];

    /// <exception cref="FormatException">The data is cut off inside a row or a cell.</exception>
    public List<string[]> Unpack()
    {
        var rows = new List<string[]>();
        var holder = new BinaryDataHolder(ByteData);
        var cells = new List<string>();
        while (holder.HasData)
        {
            string? cell;
            try
            {
                cell = holder.ReadString();
            }
            catch (ArgumentOutOfRangeException e)
            {
                throw new FormatException($"{Describe()}: row {rows.Count + 1} is cut off at byte {holder.Pointer}", e);
            }
            if (cell is null)
            {
                rows.Add(cells.ToArray());
                cells.Clear();
            }
            else
            {
                cells.Add(cell);
            }
        }
        if (cells.Count > 0)
            throw new FormatException($"{Describe()}: the last row has no end marker");
        return rows;
    }

    private string Describe() => AssetPath.Length > 0 ? $"packed table '{AssetPath}'" : "packed table";
}
