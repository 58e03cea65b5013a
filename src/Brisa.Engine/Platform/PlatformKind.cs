namespace Brisa.Engine.Platform;

/// <summary>The platform the application runs on (simulated; settable for tests).</summary>
public enum PlatformKind { WindowsEditor, OSXEditor, WindowsPlayer, OSXPlayer, LinuxPlayer, LinuxEditor, Android, IPhonePlayer, Other }

/// <summary>Network reachability.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>System language as far as the application distinguishes it.</summary>
public enum SystemLanguage { Chinese, ChineseSimplified, ChineseTraditional, English, Other }

/// <summary>Graphics interface kind.</summary>
public enum GraphicsApi { OpenGLCore, OpenGLES2, OpenGLES3, Other }
