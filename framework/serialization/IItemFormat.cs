using System.Collections;

namespace Framework.Data.Serialization;

/// <summary>How a format frames the items of an array or a list; what the items hold is the same in both formats.</summary>
internal interface IItemFormat
{
    void WriteItems(ICollection items);

    /// <summary>The number of items to read when the format stores it; -1 when items run to the end of the value.</summary>
    int ReadItemCount();

    /// <summary>Whether another item follows; <paramref name="left"/> is what <see cref="ReadItemCount"/> gave.</summary>
    bool NextItem(ref int left);
}
