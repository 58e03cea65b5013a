namespace Brisa.Engine.Platform;

/// <summary>The platform the application runs on (simulated; settable for tests).</summary>
public enum PlatformKind { WindowsEditor, OSXEditor, WindowsPlayer, OSXPlayer, LinuxPlayer, LinuxEditor, Android, IPhonePlayer, Other }
