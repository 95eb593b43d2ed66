/*
 * Collects channel values for one pass and records which channels were set, so a reader can walk
 * just those through Count and ChannelAt. Begin opens a pass, then Sample or Set fills it. Begin
 * has to come first: at stamp 0, untouched entries would already pass for set.
 */
namespace Engine;

/// <summary>Channel values sampled for one pass, with the list of channels set, reused frame after frame.</summary>
internal sealed class ChannelBuffer
{
    private float[] values = new float[16];
    private int[] stamps = new int[16];
    private int[] set = new int[16];
    private int stamp;

    public int Count { get; private set; }

    public float this[int channel] => values[channel];

    public int ChannelAt(int index) => set[index];

    public void Begin(int channels)
    {
        if (channels > values.Length)
        {
            var size = Math.Max(channels, values.Length * 2);
            Array.Resize(ref values, size);
            Array.Resize(ref stamps, size);
            Array.Resize(ref set, size);
        }
        // Raising the stamp unsets the channels without clearing an array; entries added by a
        // resize hold 0, so they are unset too.
        stamp++;
        Count = 0;
    }

    public bool Has(int channel) => stamps[channel] == stamp;

    public void Set(int channel, float value)
    {
        // A channel is listed on its first Set of the pass and later ones only overwrite its
        // value: setting 3, 5, 3 gives Count 2.
        if (stamps[channel] != stamp)
        {
            stamps[channel] = stamp;
            set[Count++] = channel;
        }
        values[channel] = value;
    }

    /// <summary>Samples every bound curve of the clip at clip time <paramref name="time"/>.</summary>
    public void Sample(AnimationClip clip, ClipChannels channels, float time)
    {
        var curves = clip.Curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var count = channels.Count[i];
            if (count == 0)
                continue;
            var value = curves[i].Curve.Evaluate(time);
            var first = channels.First[i];
            for (var c = 0; c < count; c++)
                Set(first + c, value);
        }
    }
}
