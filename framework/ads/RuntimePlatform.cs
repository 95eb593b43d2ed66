namespace Framework.Ads;

/// <summary>
/// The platforms a build can run on, as the ad settings name them. The desktop build counts as the
/// development machine's editor platform of its operating system, so it plays the test ads.
/// </summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
    WebGLPlayer = 17,
    WSAPlayerARM = 20,
    PS4 = 25,
    XboxOne = 27,
    tvOS = 31,
    Switch = 32,
    WiiU = 30,
}
