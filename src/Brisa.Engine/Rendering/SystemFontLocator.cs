using System.Diagnostics;

namespace Brisa.Engine.Rendering;

/// <summary>Finds a font installed on this machine that covers Chinese as well as Latin text.</summary>
public static class SystemFontLocator
{
    /// <summary>Known locations, best first. Fonts with Latin letters come before those without.</summary>
    public static readonly IReadOnlyList<string> CjkCandidates =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "C:\\Windows\\Fonts\\msyh.ttc",
        "C:\\Windows\\Fonts\\simhei.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    /// <summary>The first CJK font found, or null. Falls back to asking fontconfig.</summary>
    public static string? FindCjkFont()
    {
        foreach (var path in CjkCandidates)
        {
            if (File.Exists(path)) return path;
        }
        return AskFontconfig();
    }

    private static string? AskFontconfig()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", ":lang=zh-cn"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            // fontconfig answers with its best Latin font when nothing covers Chinese.
            bool looksCjk = output.Contains("cjk", StringComparison.OrdinalIgnoreCase)
                || output.Contains("wqy", StringComparison.OrdinalIgnoreCase)
                || output.Contains("hei", StringComparison.OrdinalIgnoreCase)
                || output.Contains("droid", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && looksCjk && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fc-match is not installed
        }
    }
}
