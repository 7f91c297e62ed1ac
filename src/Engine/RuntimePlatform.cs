namespace Engine;

/// <summary>The kinds of device and player the client can run on.</summary>
public enum RuntimePlatform
{
    Other,
    Android,
    IPhonePlayer,
    WindowsPlayer,
    WindowsEditor,
    OSXPlayer,
    OSXDashboardPlayer,
    OSXEditor,
    WebGLPlayer,
    LinuxPlayer,
    LinuxEditor,
}

public static class RuntimePlatforms
{
    /// <summary>The stand-alone player of the operating system this process runs on.</summary>
    public static RuntimePlatform Detect()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        if (OperatingSystem.IsBrowser()) return RuntimePlatform.WebGLPlayer;
        if (OperatingSystem.IsLinux()) return RuntimePlatform.LinuxPlayer;
        return RuntimePlatform.Other;
    }
}
