namespace Framework.Data.Serialization;

internal static class Components
{
    /// <summary>A vector read needs at least its component count; extra components are ignored.</summary>
    public static float[] Require(float[] components, int count) =>
        components.Length >= count
            ? components
            : throw new InvalidDataException("Expected " + count + " components, the data holds " + components.Length + ".");
}
