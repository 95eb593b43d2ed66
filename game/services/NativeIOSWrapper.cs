namespace Game.Services;

/// <summary>The iOS hooks; nothing on the platforms this game ships on.</summary>
public static class NativeIOSWrapper
{
    public static void ShowNativeAlert(string title, string message, string ok)
    {
    }

    public static bool RequestReview() => false;
}
