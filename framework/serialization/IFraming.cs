using System.Collections;
using System.Reflection;

namespace Framework.Data.Serialization;

/// <summary>
/// How a format frames the parts of a composite value (the items of an array or list, the entries of a map,
/// the fields of a record); what the parts hold and how they become the value is the same in both formats.
/// Reading yields the parts in stored order, each read as it is reached.
/// </summary>
internal interface IFraming
{
    void WriteItems(ICollection items);

    IEnumerable<object?> ReadItems();

    void WriteEntries(IDictionary map);

    IEnumerable<(object? Key, object? Value)> ReadEntries();

    void WriteFields(object record, IReadOnlyList<FieldInfo> fields);

    /// <summary>The stored fields by name; a name may be missing from the data (null).</summary>
    IEnumerable<(string? Name, object? Value)> ReadFields();
}
