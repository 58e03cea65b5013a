using DeviceSafearea;

namespace Brisa.Host.Screen;

/// <summary>The class-wide values of the safe-area adaptation for one launch (behind <c>SafeAreaAdapter</c> and <c>SafeAreaAdapterUtil</c>).</summary>
public sealed class SafeAreaState
{
    internal bool ConformX;
    internal bool ConformY = true;
    internal int DiffLen = 10;
    internal double UpZoom, DownZoom, LeftZoom, RightZoom;
    internal bool SetStatusBar;
    internal int ScreenSizeChanges;

    internal DeviceSafeareaConfig? DeviceTable;
    internal Brisa.Engine.Assets.AssetBundle? DeviceTableBundle;

    internal bool NotchKnown, HasNotch;
    internal bool EmulatorKnown, IsEmulator;
    internal bool EmulatorFailureLogged, NotchFailureLogged;
    internal bool BadSafeAreaLogged;
}
