namespace Framework.Data;

/// <summary>Bytes kept in a file through an ordered list of layers. File-system failures reach the caller.</summary>
public class File
{
    public byte[] Bytes = [];

    public string Path;

    public List<IFileLayer> Layers = new();

    public File(string path)
    {
        Path = path;
    }

    public bool Exists => System.IO.File.Exists(Path);

    /// <summary>Reads the file and undoes the layers, last first.</summary>
    public virtual void Load()
    {
        var bytes = System.IO.File.ReadAllBytes(Path);
        for (int i = Layers.Count - 1; i >= 0; i--)
            bytes = Layers[i].Load(bytes);
        Bytes = bytes;
    }

    /// <summary>Applies the layers to a copy of <see cref="Bytes"/> and replaces the file with the result.</summary>
    public virtual void Save()
    {
        var bytes = (byte[])Bytes.Clone();
        foreach (var layer in Layers)
            bytes = layer.Save(bytes);
        System.IO.File.WriteAllBytes(Path, bytes);
    }
}
