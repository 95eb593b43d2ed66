using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>A headless engine with no languages registered, on a device whose language the test chooses.</summary>
internal sealed class LocalizationWorld : IDisposable
{
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    public LocalizationWorld(string systemLanguage = "en-US")
    {
        Host = new HeadlessHost();
        Localization.ResetForTests();
        CultureInfo.CurrentUICulture = new CultureInfo(systemLanguage);
    }

    public HeadlessHost Host { get; }

    /// <summary>Registers a pack whose every key has the given forms.</summary>
    public static void Register(string name, params (string Key, string[] Forms)[] texts) =>
        Localization.AddLocale(Pack(name, texts));

    public static LocalePack Pack(string name, params (string Key, string[] Forms)[] texts) =>
        new() { Name = name, ByteData = Packed(texts) };

    /// <summary>The packed form: per key the key, its forms, then a length of 0.</summary>
    public static byte[] Packed(params (string Key, string[] Forms)[] texts)
    {
        var bytes = new List<byte>();
        foreach (var (key, forms) in texts)
        {
            AddString(bytes, key);
            foreach (var form in forms)
                AddString(bytes, form);
            AddLength(bytes, 0);
        }
        return bytes.ToArray();
    }

    public static void AddString(List<byte> bytes, string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        AddLength(bytes, utf8.Length);
        bytes.AddRange(utf8);
    }

    public static void AddLength(List<byte> bytes, int length)
    {
        var four = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, length);
        bytes.AddRange(four);
    }

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = uiCulture;
        Localization.ResetForTests();
        Host.Dispose();
    }
}
