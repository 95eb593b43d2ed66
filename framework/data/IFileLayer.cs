namespace Framework.Data;

/// <summary>One reversible transformation of bytes.</summary>
public interface IFileLayer
{
    /// <summary>Undoes the layer.</summary>
    byte[] Load(byte[] data);

    /// <summary>Applies the layer.</summary>
    byte[] Save(byte[] data);
}
