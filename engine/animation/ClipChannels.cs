namespace Engine;

/// <summary>For each curve of a clip, the first channel it drives in a binding table and how many (0: not bound).</summary>
internal sealed class ClipChannels(int[] first, int[] count)
{
    public int[] First { get; } = first;

    public int[] Count { get; } = count;
}
